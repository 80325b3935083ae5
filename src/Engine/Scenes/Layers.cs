/*
 * Maps names to indices through one static table shared by the whole process, whose slots are
 * filled on first use and never freed.
 */
namespace Zerin.Engine.Scenes;

/// <summary>The names of the 32 render layers; a name not seen before takes the next free index.</summary>
public static class Layers
{
    public const int Default = 0;

    private static readonly string?[] names = new string?[32];

    static Layers()
    {
        names[0] = "Default";
    }

    public static int NameToLayer(string name)
    {
        for (var i = 0; i < names.Length; i++)
        {
            if (names[i] == name)
            {
                return i;
            }
        }
        // A slot is claimed only after the whole table was searched, so a name keeps one index;
        // the first new name gets 1.
        for (var i = 0; i < names.Length; i++)
        {
            if (names[i] is null)
            {
                names[i] = name;
                return i;
            }
        }
        throw new InvalidOperationException("All 32 layers are in use; " + name + " has no room.");
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] ?? string.Empty : string.Empty;
}
