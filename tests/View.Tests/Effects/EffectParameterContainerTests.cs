/*
 * Pins down the registry that records which owner is playing which effect, together with its
 * default timings. A mark publishes "began" when the owner then holds exactly one key, and
 * clearing a key publishes "ended" when the owner then holds none; further streams report on all
 * owners together. The constructor turns the per-owner events into lines of text in a shared log,
 * and the tests compare that log with the calls they made. Most tests use a registry created
 * directly, and one puts it into a scene to watch its streams end on destruction.
 */
using R3;

namespace Game.View.Tests.Effects;

public sealed class EffectParameterContainerTests : IDisposable
{
    private readonly EffectParameterContainer container = new();
    /// <summary>
    /// Plain objects are enough as owners, as the tests tell them apart by reference only.
    /// </summary>
    private readonly object ownerA = new();
    private readonly object ownerB = new();
    /// <summary>
    /// One line per event in the order heard, such as "began A x"; the key is that of the call
    /// which set the event off.
    /// </summary>
    private readonly List<string> log = new();
    private readonly CompositeDisposable subscriptions = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so this subscription is in place before the first
    /// mark and the log starts out empty.
    /// </summary>
    public EffectParameterContainerTests()
    {
        container.OnEffectPlayBegan.Subscribe(e => log.Add("began " + Name(e.Owner) + " " + e.Key)).AddTo(subscriptions);
        container.OnEffectPlayEnded.Subscribe(e => log.Add("ended " + Name(e.Owner) + " " + e.Key)).AddTo(subscriptions);
    }

    [Theory]
    [InlineData(nameof(EffectParameterContainer.ScreenExitDuration), 1f)]
    [InlineData(nameof(EffectParameterContainer.FadeInDuration), 0.5f)]
    [InlineData(nameof(EffectParameterContainer.FadeOutDuration), 0.5f)]
    [InlineData(nameof(EffectParameterContainer.WaitForMapToPuzzleTransitionDuration), 1f)]
    [InlineData(nameof(EffectParameterContainer.WaitForShowBlockDuration), 0.5f)]
    [InlineData(nameof(EffectParameterContainer.WaitForShowBallDuration), 0.5f)]
    [InlineData(nameof(EffectParameterContainer.WaitForShowBallAtMapDuration), 0.5f)]
    [InlineData(nameof(EffectParameterContainer.WaitForShowButtonBlockDuration), 3.5f)]
    [InlineData(nameof(EffectParameterContainer.WaitForPlayableDuration), 3.5f)]
    [InlineData(nameof(EffectParameterContainer.BlockAppearDuration), 1.5f)]
    [InlineData(nameof(EffectParameterContainer.BlockAppearLength), 6f)]
    [InlineData(nameof(EffectParameterContainer.BlockAppearDurationInMap), 1.5f)]
    [InlineData(nameof(EffectParameterContainer.BlockAppearLengthInMap), 6f)]
    [InlineData(nameof(EffectParameterContainer.BallAppearDuration), 1.5f)]
    [InlineData(nameof(EffectParameterContainer.BallAppearLength), 6f)]
    [InlineData(nameof(EffectParameterContainer.BallAppearToTextureWaitDuration), 0.5f)]
    [InlineData(nameof(EffectParameterContainer.GameClearToDisappearOutBallWaitDuration), 1.5f)]
    [InlineData(nameof(EffectParameterContainer.GameClearToDisappearOutBlockWaitDuration), 2f)]
    [InlineData(nameof(EffectParameterContainer.GameClearToTransitionWaitDuration), 3f)]
    [InlineData(nameof(EffectParameterContainer.BlockDisappearDuration), 1.5f)]
    [InlineData(nameof(EffectParameterContainer.BlockDisappearLength), 6f)]
    [InlineData(nameof(EffectParameterContainer.BallDisappearDuration), 1f)]
    [InlineData(nameof(EffectParameterContainer.BallDisappearLength), 6f)]
    [InlineData(nameof(EffectParameterContainer.OutFieldCycle), 16f)]
    [InlineData(nameof(EffectParameterContainer.OutFieldUpdateInterval), 0.1f)]
    [InlineData(nameof(EffectParameterContainer.EnemyAttackAfterShakeInterval), 0.2f)]
    [InlineData(nameof(EffectParameterContainer.EnemyAttackJumpInterval), 1f)]
    [InlineData(nameof(EffectParameterContainer.EnemyAttackJumpHeight), 2f)]
    [InlineData(nameof(EffectParameterContainer.ShockWaveStartInterval), 0.8f)]
    [InlineData(nameof(EffectParameterContainer.RippleStartInterval), 0.6f)]
    [InlineData(nameof(EffectParameterContainer.RippleProceedDurationPerBlock), 0.2f)]
    [InlineData(nameof(EffectParameterContainer.RippleVanishInterval), 0.8f)]
    [InlineData(nameof(EffectParameterContainer.EnemyAttackReturnInterval), 0.5f)]
    [InlineData(nameof(EffectParameterContainer.BlockRemoveInterval), 0.3f)]
    public void Parameters_start_at_their_defaults(string name, float expected)
    {
        // Found by name at run time; nameof in the data keeps the names in step with the
        // properties when they are renamed.
        var property = typeof(EffectParameterContainer).GetProperty(name)!;
        // Checked before the value is read, because unboxing with (float) works only on a boxed
        // float and would throw for an int property.
        Assert.Equal(typeof(float), property.PropertyType);
        Assert.Equal(expected, (float)property.GetValue(container)!);
    }

    [Fact]
    public void The_map_ball_speed_factor_is_the_integer_3()
    {
        // Stands apart from the theory above, which demands that every property it reads is a
        // float.
        Assert.Equal(3, container.BallSpeedCoefInMap);
    }

    [Theory]
    [InlineData(0.2f, 1.2f)]
    [InlineData(0.5f, 3f)]
    public void Ripple_duration_is_six_cells_of_ripple_travel(float perBlock, float expected)
    {
        // The duration follows the time per block when that changes: 6 × 0.2 = 1.2 and 6 × 0.5 =
        // 3. Five decimals are compared because the product is a float.
        container.RippleProceedDurationPerBlock = perBlock;

        Assert.Equal(expected, container.RippleDuration, 5);
    }

    [Fact]
    public void A_second_key_neither_begins_again_nor_ends_until_the_owner_is_idle()
    {
        // x makes A busy and publishes; y joins a busy owner and is silent; clearing x leaves y,
        // so nothing is heard; clearing y empties A. The end therefore carries the key y although
        // the beginning carried x.
        container.MarkAsEffectPlaying(ownerA, "x", true);
        container.MarkAsEffectPlaying(ownerA, "y", true);
        container.MarkAsEffectPlaying(ownerA, "x", false);
        var playingAfterX = container.IsEffectPlaying(ownerA);
        container.MarkAsEffectPlaying(ownerA, "y", false);

        Assert.Equal(new[] { "began A x", "ended A y" }, log);
        Assert.True(playingAfterX);
        Assert.False(container.IsEffectPlaying(ownerA));
        Assert.False(container.IsAnyEffectPlaying());
    }

    [Fact]
    public void Marking_the_only_key_again_publishes_began_again()
    {
        // After the second mark A still holds just the one key, which is the condition for
        // "began". Marks are not counted, so a single clear is enough to end it.
        container.MarkAsEffectPlaying(ownerA, "x", true);
        container.MarkAsEffectPlaying(ownerA, "x", true);
        container.MarkAsEffectPlaying(ownerA, "x", false);

        Assert.Equal(new[] { "began A x", "began A x", "ended A x" }, log);
    }

    [Fact]
    public void Clearing_a_key_of_an_owner_never_marked_publishes_ended()
    {
        // Only the state after the call matters: B holds no key, so "ended" goes out although no
        // "began" came before. Listeners have to cope with an end that has no beginning.
        container.MarkAsEffectPlaying(ownerB, "Hide", false);

        Assert.Equal(new[] { "ended B Hide" }, log);
        Assert.False(container.IsEffectPlaying(ownerB));
    }

    [Fact]
    public void Clearing_an_unmarked_key_of_a_busy_owner_publishes_nothing_and_keeps_it_busy()
    {
        // Clearing z changes nothing, because x still keeps A busy and the condition for "ended"
        // is not met.
        container.MarkAsEffectPlaying(ownerA, "x", true);
        container.MarkAsEffectPlaying(ownerA, "z", false);

        Assert.Equal(new[] { "began A x" }, log);
        Assert.True(container.IsEffectPlaying(ownerA, "x"));
        Assert.False(container.IsEffectPlaying(ownerA, "z"));
    }

    [Fact]
    public void Playing_state_is_kept_per_owner_and_key()
    {
        // The same key under another owner is a separate mark. The query without a key asks about
        // one owner, and IsAnyEffectPlaying about all of them.
        container.MarkAsEffectPlaying(ownerA, "x", true);

        Assert.True(container.IsEffectPlaying(ownerA, "x"));
        Assert.False(container.IsEffectPlaying(ownerA, "y"));
        Assert.False(container.IsEffectPlaying(ownerB, "x"));
        Assert.False(container.IsEffectPlaying(ownerB));
        Assert.True(container.IsAnyEffectPlaying());
    }

    [Fact]
    public void The_all_effects_stream_does_not_repeat_while_owners_start_one_after_the_other()
    {
        var changes = new List<bool>();
        var began = 0;
        var ended = 0;
        // Subscribing while idle delivers no opening false: the first value in the list is the
        // true of the first mark.
        container.OnAllEffectPlayChanged.Subscribe(changes.Add).AddTo(subscriptions);
        container.OnAnyEffectPlayBegan.Subscribe(_ => began++).AddTo(subscriptions);
        container.OnAllEffectPlayEnded.Subscribe(_ => ended++).AddTo(subscriptions);

        // A starts (true), B starts (still true, silent), A ends (B still plays, silent), B ends
        // (false), B starts again (true). That makes two beginnings and one end for the registry
        // as a whole.
        container.MarkAsEffectPlaying(ownerA, "x", true);
        container.MarkAsEffectPlaying(ownerB, "x", true);
        container.MarkAsEffectPlaying(ownerA, "x", false);
        container.MarkAsEffectPlaying(ownerB, "x", false);
        container.MarkAsEffectPlaying(ownerB, "x", true);

        Assert.Equal(new[] { true, false, true }, changes);
        Assert.Equal(2, began);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void Each_subscriber_has_its_own_memory_of_the_last_value()
    {
        container.MarkAsEffectPlaying(ownerA, "x", true);
        var late = new List<bool>();
        container.OnAllEffectPlayChanged.Subscribe(late.Add).AddTo(subscriptions);

        // The overall state was already true before the late subscriber came. If the suppression
        // of repeats were shared between subscribers, its list would stay empty; instead it hears
        // one true.
        container.MarkAsEffectPlaying(ownerB, "x", true);

        Assert.Equal(new[] { true }, late);
    }

    [Fact]
    public void Clearing_all_marks_with_notice_ends_every_pair_and_leaves_the_registry_idle()
    {
        var ended = 0;
        var idleWhenHeard = new List<bool>();
        container.OnAllEffectPlayEnded.Subscribe(_ => ended++).AddTo(subscriptions);
        // Records at each notice whether the registry is already idle, which shows that all marks
        // are gone before the first listener is told.
        container.OnEffectPlayEnded.Subscribe(_ => idleWhenHeard.Add(!container.IsAnyEffectPlaying())).AddTo(subscriptions);
        container.MarkAsEffectPlaying(ownerA, "x", true);
        container.MarkAsEffectPlaying(ownerA, "y", true);
        container.MarkAsEffectPlaying(ownerB, "z", true);
        log.Clear();

        // Unlike clearing keys one at a time, this publishes an end for each pair of owner and
        // key, so A is heard twice, for x and for y.
        container.ClearAllMarks(true);

        // Sorted before comparing, so the order in which the pairs are announced is left open. The
        // overall end still comes only once.
        Assert.Equal(new[] { "ended A x", "ended A y", "ended B z" }, log.Order());
        Assert.All(idleWhenHeard, Assert.True);
        Assert.Equal(1, ended);
        Assert.False(container.IsAnyEffectPlaying());
    }

    [Fact]
    public void A_mark_made_while_hearing_of_the_clear_survives_it()
    {
        container.MarkAsEffectPlaying(ownerA, "x", true);
        container.MarkAsEffectPlaying(ownerB, "y", true);
        // Take(1) limits the new mark to the first of the two notices. It is made while
        // ClearAllMarks is still announcing, so it survives only because the old marks were
        // removed beforehand and nothing is wiped afterwards.
        container.OnEffectPlayEnded.Take(1).Subscribe(_ => container.MarkAsEffectPlaying(ownerA, "again", true)).AddTo(subscriptions);

        container.ClearAllMarks(true);

        Assert.True(container.IsEffectPlaying(ownerA, "again"));
        Assert.False(container.IsEffectPlaying(ownerB));
    }

    [Fact]
    public void Clearing_all_marks_without_notice_publishes_nothing()
    {
        container.MarkAsEffectPlaying(ownerA, "x", true);
        // Drops the "began" line of the mark, so that the empty log speaks for the clear alone.
        log.Clear();

        container.ClearAllMarks(false);

        Assert.Empty(log);
        Assert.False(container.IsEffectPlaying(ownerA));
    }

    [Fact]
    public void Destroying_the_registry_ends_its_streams_and_a_later_release_of_a_mark_is_harmless()
    {
        // Destruction needs the registry to be a component on an object in a scene, so this test
        // does not use the shared container.
        using var host = new HeadlessHost();
        var registry = host.Scene.CreateObject("effects").AddComponent<EffectParameterContainer>();
        var ended = new List<string>();
        // The second callback runs when the stream completes, not on an event. The list therefore
        // records the two completions, in the order in which the registry ends its streams.
        registry.OnEffectPlayBegan.Subscribe(static _ => { }, _ => ended.Add("began"));
        registry.OnEffectPlayEnded.Subscribe(static _ => { }, _ => ended.Add("ended"));
        registry.MarkAsEffectPlaying(ownerA, "x", true);

        host.Scene.DestroyImmediate(registry.GameObject);

        Assert.Equal(new[] { "began", "ended" }, ended);
        // A presenter destroyed after the registry in the same unload still lets go of its mark.
        registry.MarkAsEffectPlaying(ownerA, "x", false);
    }

    public void Dispose() => subscriptions.Dispose();

    /// <summary>
    /// Compares by reference. An owner that is neither A nor B shows up as "?" in the log and
    /// breaks the comparison there.
    /// </summary>
    private string Name(object owner) => owner == ownerA ? "A" : owner == ownerB ? "B" : "?";
}
