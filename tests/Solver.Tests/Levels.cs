using Game.Domain;
using Game.Levels;

namespace Game.Solver.Tests;

/// <summary>Small levels written in the source form, one string per layer, bottom first.</summary>
public static class Levels
{
    private static int next;

    public static LevelData Make(string size, params string[] layers)
    {
        var id = $"00000000-0000-4000-8000-{Interlocked.Increment(ref next):x12}";
        var text = $"id {id}\nname test\nsize {size}\n";
        for (var z = 0; z < layers.Length; z++)
        {
            text += $"layer {z}\n{layers[z]}\n";
        }

        return LevelFile.Parse("test.level", text).Level;
    }
}
