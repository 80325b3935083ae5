/*
 * Carries the window's size and full-screen flag from one run to the next as a small JSON file.
 * Load and Save must be given the same directory, since each joins it with FileName. Neither lets
 * an I/O, access or, in Load, JSON error reach its caller: they log a warning, and Load falls back
 * to the default state.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game;

/// <summary>The window's size and full-screen flag, remembered in "window.json" in the data directory.</summary>
internal sealed record WindowState
{
    public const string FileName = "window.json";
    public const int MinimumSide = 200;
    public const int MaximumSide = 16384;

    [JsonPropertyName("width")]
    public int Width { get; init; } = View.SceneValues.DesignWidth;

    [JsonPropertyName("height")]
    public int Height { get; init; } = View.SceneValues.DesignHeight;

    [JsonPropertyName("fullScreen")]
    public bool FullScreen { get; init; }

    /// <summary>The remembered state; the design size when the file is missing, unreadable or holds an unusable size.</summary>
    public static WindowState Load(string directory)
    {
        var path = Path.Combine(directory, FileName);
        try
        {
            if (!File.Exists(path))
            {
                return new WindowState();
            }
            var state = JsonSerializer.Deserialize(File.ReadAllText(path), WindowStateJson.Default.WindowState) ?? new WindowState();
            // One side out of range drops both, but the flag is kept: 100 x 800 in full screen
            // comes back as the design size in full screen.
            return state.Width is >= MinimumSide and <= MaximumSide && state.Height is >= MinimumSide and <= MaximumSide
                ? state
                : new WindowState { FullScreen = state.FullScreen };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Game.Application.Logger.Warning("window size: " + FileName + " is unreadable and is ignored: " + e.Message);
            return new WindowState();
        }
    }

    public void Save(string directory)
    {
        var path = Path.Combine(directory, FileName);
        try
        {
            // The text goes to a neighbouring file first and then takes the place of the old one,
            // so a write that breaks off halfway leaves the earlier window.json whole.
            var temporary = path + ".tmp";
            File.WriteAllText(temporary, JsonSerializer.Serialize(this, WindowStateJson.Default.WindowState));
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Game.Application.Logger.Warning("window size: " + FileName + " could not be written: " + e.Message);
        }
    }
}

[JsonSerializable(typeof(WindowState))]
[JsonSourceGenerationOptions(WriteIndented = true)]
internal sealed partial class WindowStateJson : JsonSerializerContext
{
}
