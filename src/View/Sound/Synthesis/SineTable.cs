namespace Game.View.Sound.Synthesis;

/// <summary>A sine looked up in a table with linear interpolation, far cheaper than <see cref="Math.Sin(double)"/> per sample.</summary>
public static class SineTable
{
    private const int Size = 4096;
    private static readonly float[] table = Build();

    /// <summary>Sine of a phase given in cycles (1 is a full turn); any real phase is accepted.</summary>
    public static float Sin(double cycles)
    {
        var position = (cycles - Math.Floor(cycles)) * Size;
        var index = (int)position;
        var fraction = (float)(position - index);
        var a = table[index];
        var b = table[index + 1];
        return a + ((b - a) * fraction);
    }

    private static float[] Build()
    {
        // One extra entry so that interpolation at the last index needs no wrap.
        var values = new float[Size + 1];
        for (var i = 0; i <= Size; i++)
        {
            values[i] = (float)Math.Sin(2 * Math.PI * i / Size);
        }

        return values;
    }
}
