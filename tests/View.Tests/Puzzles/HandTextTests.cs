/*
 * Checks the delayed show, the cancelling hide, the instant switch, the dark tint and the text of
 * the hand counter. The constructor builds a small tree of root, label and background on a host
 * whose steps last 0.1 seconds, and leaves the counter hidden. Each test then calls the counter
 * directly and counts steps to place itself before or after the delay.
 */
namespace Game.View.Tests.Puzzles;

public sealed class HandTextTests : IDisposable
{
    private readonly HeadlessHost host = new(stepSeconds: 0.1);
    private readonly HandText handText;
    private readonly TextRenderer label;
    private readonly SpriteRenderer background;

    public HandTextTests()
    {
        var root = host.Scene.CreateObject("hand");
        label = host.Scene.CreateObject("label", root.Transform).AddComponent<TextRenderer>();
        background = host.Scene.CreateObject("background", label.Transform).AddComponent<SpriteRenderer>();
        handText = root.AddComponent<HandText>();
        handText.Text = label;
        handText.Background = background;
        // One step with the parts already assigned lets the component start up before the counter
        // is put into its hidden starting state.
        host.Step();
        handText.SetVisible(false);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Show_waits_its_delay_before_the_counter_appears()
    {
        handText.Show();
        // Four steps are 0.4 seconds and two more make 0.6, so the two readings enclose the delay.
        host.Step(4);
        var early = (handText.Visible, label.GameObject.ActiveSelf);
        host.Step(2);

        Assert.Equal((false, false), early);
        Assert.True(handText.Visible);
        Assert.True(label.GameObject.ActiveSelf);
    }

    [Fact]
    public void Hiding_during_the_delay_keeps_the_counter_hidden()
    {
        handText.Show();
        host.Step(2);
        handText.Hide();
        // The hide came at 0.2 seconds; a further second would expose a pending show that was not
        // cancelled.
        host.AdvanceSeconds(1);

        Assert.False(handText.Visible);
        Assert.False(label.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetVisible_acts_at_once(bool f)
    {
        // Starting from the opposite value forces the second call to make a real change in both
        // rows.
        handText.SetVisible(!f);
        handText.SetVisible(f);

        Assert.Equal(f, handText.Visible);
        Assert.Equal(f, label.GameObject.ActiveSelf);
    }

    [Fact]
    public void Dark_turns_the_background_gray_and_back_to_white()
    {
        handText.SetDark(true);
        var dark = background.Color;
        handText.SetDark(false);

        Assert.Equal(HandText.DarkColor, dark);
        Assert.Equal(Color.White, background.Color);
    }

    [Fact]
    public void SetText_sets_the_label()
    {
        handText.SetText("hand\n3/5");

        Assert.Equal("hand\n3/5", label.Text);
    }
}
