namespace Game.View.Tests.Sound;

/// <summary>Music and effects each follow their own switch and leave the other player alone.</summary>
public sealed class SeparateSwitchesTests : IDisposable
{
    private readonly PlayerFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void Each_player_follows_its_own_switch(bool music, bool effects)
    {
        fixture.Bgm.Play("Main", 0f);
        fixture.Host.AdvanceSeconds(1);

        fixture.Settings.EnableMusic(music);
        fixture.Settings.EnableEffects(effects);
        var effect = fixture.Se.Play("Click");
        fixture.Host.Step();

        Assert.Equal((music, effects), (fixture.Bgm.IsPlaying, effect != -1));
        // The track asked for is remembered while music is off, and starts again when it comes back.
        fixture.Settings.EnableMusic(true);
        Assert.True(fixture.Bgm.IsPlaying);
        Assert.Equal("Main", fixture.Bgm.PlayingName);
    }
}
