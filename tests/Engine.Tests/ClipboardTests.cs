/*
 * Checks that clipboard text survives unchanged within a host and does not pass on to the next,
 * through both the static Clipboard and the loop's own.
 */
namespace Zerin.Engine.Tests;

/// <summary>The clipboard a screen copies to and pastes from, on the host without a window.</summary>
public sealed class ClipboardTests
{
    [Fact]
    public void A_headless_host_keeps_the_clipboard_in_the_process_and_each_host_has_its_own()
    {
        // Mixed line endings and characters beyond ASCII would reveal any normalising or
        // re-encoding.
        const string level = "id    0f0e0d0c-0b0a-4908-8706-050403020100\nname  橋 ✓\r\nsize  3x1\n\nlayer 0\nS╶ N─ G╴\n";
        string? firstSees;
        using (var first = new HeadlessHost())
        {
            Assert.Null(Clipboard.GetText());
            Clipboard.SetText(level);
            firstSees = first.Loop.Clipboard.GetText();
        }

        using var second = new HeadlessHost();

        Assert.Equal(level, firstSees);
        Assert.Null(Clipboard.GetText());
        // Empty text counts as copied and must come back as empty, unlike the null of an untouched
        // clipboard.
        second.Loop.Clipboard.SetText(string.Empty);
        Assert.Equal(string.Empty, Clipboard.GetText());
    }
}
