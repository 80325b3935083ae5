using Game.Application;

namespace Game.View;

/// <summary>The game's typeface: outlines drawn at the size each label has on the screen, so text reads at any window size.</summary>
public static class SceneFont
{
    public const string FileName = "DejaVuSansCondensed-Bold.ttf";

    /// <summary>The units a line is laid out in; only the outlines' rasterisation depends on the size on the screen.</summary>
    public const int DesignLineHeight = 32;

    /// <summary>The letters any label of the game may hold besides Latin-1.</summary>
    private const string Extras = "−–—‘’“”…•←→↑↓×";

    private static bool installed;

    public static string FilePath => Path.Combine(ApplicationPaths.ResourcesDirectory, "Fonts", FileName);

    /// <summary>Makes the typeface every label's font; without its file the built-in pixel font stays, with a warning.</summary>
    public static void Install()
    {
        if (installed)
        {
            return;
        }
        installed = true;
        var path = FilePath;
        if (!File.Exists(path))
        {
            Logger.Warning("the font " + path + " is missing; labels use the built-in pixel font");
            return;
        }
        var characters = new System.Text.StringBuilder();
        for (var c = 32; c < 127; c++)
        {
            characters.Append((char)c);
        }
        for (var c = 160; c < 256; c++)
        {
            characters.Append((char)c);
        }
        characters.Append(Extras);
        Font.Standard = Font.FromFile(path, DesignLineHeight, characters.ToString());
    }
}
