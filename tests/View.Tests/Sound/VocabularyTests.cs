/*
 * Follows sound names from the library to the players that sound them, first one clip at a time
 * and then through the background loader. xUnit creates the class anew for each case, so each gets
 * its own PlayerFixture and disposes it.
 */
using Game.View.Sound;

namespace Game.View.Tests.Sound;

/// <summary>Every sound name the game plays reaches its player as its synthesised clip.</summary>
public sealed class VocabularyTests : IDisposable
{
    private readonly PlayerFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    public static TheoryData<string> Effects => new(SoundNames.Effects);

    [Theory]
    [MemberData(nameof(Effects))]
    public void Each_effect_plays_its_own_synthesised_clip(string name)
    {
        var clip = SoundLoader.ToClip(SoundLibrary.Get(name));
        fixture.Se.Clips[name] = clip;

        var id = fixture.Se.Play(name);

        var source = fixture.Se.FindSourceOrDefault(id);
        Assert.NotNull(source);
        Assert.Same(clip, source.Clip);
        Assert.Equal(name, source.Clip!.Name);
        Assert.False(clip.IsEmpty);
    }

    [Fact]
    public void The_loader_fills_both_players_with_every_name()
    {
        // Emptying the slots first means that a name found later must have come from the loader.
        foreach (var name in SoundNames.Effects)
        {
            fixture.Se.Clips[name] = null;
        }
        fixture.Bgm.Clips[SoundNames.Main] = null;
        // The music is started before its clip exists; the last assertions require it to be
        // playing that clip after loading.
        fixture.Bgm.Play(SoundNames.Main, 0f);

        var loading = SoundLoader.Load(fixture.Bgm, fixture.Se);
        // The clips render on worker threads; each frame hands over what is ready.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Frames must be stepped for loading to finish; the time limit turns a stall into a failed
        // assertion.
        while (!loading.IsCompleted && clock.Elapsed < TimeSpan.FromMinutes(1))
        {
            fixture.Host.Step();
            Thread.Sleep(2);
        }
        fixture.Host.Step();
        Assert.True(loading.IsCompletedSuccessfully);

        Assert.All(SoundNames.Effects, name => Assert.Equal(name, fixture.Se.Clips[name]!.Name));
        Assert.True(fixture.Bgm.IsPlaying);
        Assert.Equal(SoundNames.Main, fixture.Bgm.Source.Clip!.Name);
    }
}
