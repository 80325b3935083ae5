/*
 * Checks how the effect player hands out ids and sources. Each play gives a new id that leads to
 * an audio source, and a source that is free again may be reused under a later id, which makes the
 * older one invalid. The tests hold on to ids and sources across plays, stops and the sound
 * switch, and use the one-second clips to decide when a source is free.
 */
namespace Game.View.Tests.Sound;

public sealed class SePlayerTests : IDisposable
{
    private readonly PlayerFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    private SePlayer Se => fixture.Se;

    [Fact]
    public void The_same_effect_twice_stops_the_first_and_gives_a_new_id()
    {
        var first = Se.Play("Click");
        // Kept now, because the first id no longer leads to its source after the second play.
        var firstSource = Se.Sources[first];
        fixture.Host.Step();

        var second = Se.Play("Click");

        Assert.NotEqual(first, second);
        Assert.True(Se.Sources[second].IsPlaying);
        // The stopped source was free again and took the second sound, so the first id is gone.
        Assert.Same(firstSource, Se.Sources[second]);
        Assert.False(Se.Sources.ContainsKey(first));
        Assert.Null(Se.FindSourceOrDefault(first));
    }

    [Fact]
    public void Different_effects_play_side_by_side_on_their_own_sources()
    {
        var a = Se.Play("Click");
        var b = Se.Play("FadeIn");

        Assert.NotSame(Se.Sources[a], Se.Sources[b]);
        Assert.True(Se.Sources[a].IsPlaying && Se.Sources[b].IsPlaying);
        // A playing effect can be found by its name as well as by its id.
        Assert.Same(Se.Sources[b], Se.FindSourceOrDefault("FadeIn"));
    }

    [Fact]
    public void With_sound_off_nothing_plays_and_minus_one_comes_back()
    {
        fixture.Settings.EnableSound(false);

        // The value -1 means that nothing was played, and no source is set aside for it.
        Assert.Equal(-1, Se.Play("Clear"));
        Assert.Empty(Se.Sources);
    }

    [Fact]
    public void An_unknown_name_fails_even_with_sound_off()
    {
        fixture.Settings.EnableSound(false);

        // The name is checked before the sound switch, so a misspelt name shows up even when
        // muted.
        Assert.Throws<KeyNotFoundException>(() => Se.Play("Nope"));
    }

    [Fact]
    public void An_empty_entry_plays_nothing_and_is_reported_by_find_clip()
    {
        Se.Clips["Clear"] = null;

        // A known name with no clip is passed over quietly by Play, whereas looking the clip up
        // reports it.
        Assert.Equal(-1, Se.Play("Clear"));
        var error = Assert.Throws<ArgumentException>(() => Se.FindClip("Clear"));
        Assert.Equal("SE \"Clear\" does not exist.", error.Message);
    }

    [Fact]
    public void Stop_of_an_id_whose_source_was_reused_stops_nothing()
    {
        var old = Se.Play("Click");
        // Longer than the one-second clip, so the click has ended and its source is free for the
        // next effect.
        fixture.Host.AdvanceSeconds(1.2);
        var reused = Se.Play("FadeOut");
        Assert.False(Se.Sources.ContainsKey(old));

        // The old id must not reach the source that now plays another effect under a newer id.
        Se.Stop(old);

        Assert.True(Se.Sources[reused].IsPlaying);
    }

    [Fact]
    public void Ids_only_grow()
    {
        var ids = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            ids.Add(Se.Play(i % 2 == 0 ? "Click" : "Clear"));
            // Shorter than a clip, so plays overlap. The third starts at 1.2 seconds, when the
            // first click has ended but the second sound still runs until 1.6, so ids are tested
            // with both free and busy sources.
            fixture.Host.AdvanceSeconds(0.6);
        }

        Assert.Equal(ids.OrderBy(static id => id), ids);
        // The sorted order above would allow equal ids; this rules them out, so each id is larger
        // than the last.
        Assert.Equal(ids.Count, ids.Distinct().Count());
    }

    [Fact]
    public void Switching_sound_off_forgets_the_sources_and_lets_playing_effects_end()
    {
        var id = Se.Play("Click");
        // Taken before the switch, since the player's own list is emptied by it.
        var source = Se.Sources[id];

        fixture.Settings.EnableSound(false);

        Assert.Empty(Se.Sources);
        Assert.True(source.IsPlaying);
    }
}
