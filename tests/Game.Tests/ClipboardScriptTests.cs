/*
 * Drives the clipboard of a headless game in both directions through timed script lines. The first
 * script loads a file, then the test sets new text as the game would, and the second script saves
 * that text and tries a missing file. The assertions come last, on values captured along the way.
 */
namespace Game.Tests;

/// <summary>An input script fills the headless game's clipboard as a player's copy elsewhere does, and reads back what the game put there.</summary>
public sealed class ClipboardScriptTests
{
    [Fact]
    public void A_script_puts_a_file_on_the_clipboard_and_saves_the_clipboard_to_a_file()
    {
        using var game = new HeadlessGame();
        game.Next("Title", "the title screen");
        var pasted = Path.Combine(game.DataDirectory, "shared level.txt");
        var copied = Path.Combine(game.DataDirectory, "copied.txt");
        const string text = "id    0f0e0d0c-0b0a-4908-8706-050403020100\nname  橋 ✓\nsize  3x1\n\nlayer 0\nS╶ N─ G╴\n";
        File.WriteAllText(pasted, text);

        game.Play("0 clipboard " + pasted);
        game.Run(0.5);
        // Captured now, since the next statement replaces the clipboard.
        var onClipboard = Zerin.Engine.Clipboards.Clipboard.GetText();
        Zerin.Engine.Clipboards.Clipboard.SetText("copied by the game: 橋");
        game.Play("0 clipboard-save " + copied, "0.1 clipboard " + Path.Combine(game.DataDirectory, "missing.txt"));
        game.Run(0.5);

        Assert.Equal(text, onClipboard);
        Assert.Equal("copied by the game: 橋", File.ReadAllText(copied));
        // The failed load came after the save and must leave the earlier text in place, with
        // exactly one error reported.
        Assert.Equal("copied by the game: 橋", Zerin.Engine.Clipboards.Clipboard.GetText());
        var error = Assert.Single(game.Errors);
        Assert.Contains("clipboard event failed on " + Path.Combine(game.DataDirectory, "missing.txt"), error, StringComparison.Ordinal);
    }
}
