/*
 * Follows the puzzle through its life: making a field, loading a level, starting, retrying,
 * switching between play and edit mode, and resetting the process-wide instance. Tests drive a
 * Puzzle from a GameWorld and watch the streams on which it announces fields, comparing object
 * identity to tell a reused field from a new one. LoadLevel and Reset keep the current field,
 * while PlayMode and EditMode end it and put another in its place.
 */
using Cubeway.UseCase.Tests.Support;
using Game.Domain;
using Game.UseCase;
using R3;
using Zerin.Logic;

namespace Cubeway.UseCase.Tests.Puzzles;

/// <summary>
/// xUnit makes a new instance of the class for every case, so no case sees another's world. The
/// shared collection keeps these tests from running beside others that use the same process-wide
/// state.
/// </summary>
[Collection(ProcessWideGame.Name)]
public sealed class PuzzleTests : IDisposable
{
    private readonly GameWorld world = new(TestLevels.ThreeLevelMap());

    private Game.UseCase.Puzzle Puzzle => world.Puzzle;

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_new_subscriber_hears_the_current_playable_field_and_a_new_one_comes_after_the_old_one_ended()
    {
        var heard = new List<(IPlayableField Field, bool PreviousDisposed)>();
        PlayableField? previous = null;
        using var _ = Puzzle.OnPlayModeChanged.Subscribe(field =>
        {
            // The old field is examined before it is replaced in previous, so the flag tells
            // whether it had already ended when its successor was announced. On the first call
            // there is no old field and the flag is false.
            heard.Add((field, previous?.GetDisposable().IsDisposed ?? false));
            previous = (PlayableField)field;
        });
        var first = Puzzle.PlayableField;

        Puzzle.PlayMode();

        // One entry is the current field, delivered on subscribing; the other is the field made by
        // PlayMode.
        Assert.Equal(2, heard.Count);
        Assert.Same(first, heard[0].Field);
        Assert.NotSame(first, heard[1].Field);
        Assert.Same(Puzzle.PlayableField, heard[1].Field);
        Assert.True(heard[1].PreviousDisposed);
        Assert.True(Puzzle.IsPlayMode);
    }

    [Fact]
    public void LoadLevel_announces_the_same_field_once_it_holds_the_level()
    {
        var heard = new List<(IField Field, string? LevelId, PlayingState State, int Blocks)>();
        // The values are copied out during the announcement, so the test sees the field as a
        // subscriber does and not as it stands afterwards.
        using var _ = Puzzle.OnFieldLoaded.Subscribe(field =>
            heard.Add((field, field.LevelId, ((IPlayableField)field).State, field.GetAllBlocks.Count)));

        Puzzle.LoadLevel("M-1");

        var (loaded, levelId, state, blocks) = Assert.Single(heard);
        Assert.Same(Puzzle.PlayableField, loaded);
        Assert.Equal(("M-1", PlayingState.Loaded, 4), (levelId, state, blocks));
    }

    [Fact]
    public void An_unknown_level_fails_with_the_repository_s_error_and_announces_nothing()
    {
        var heard = new List<IField>();
        using var _ = Puzzle.OnFieldLoaded.Subscribe(heard.Add);

        Assert.Throws<KeyNotFoundException>(() => Puzzle.LoadLevel("no such level"));
        Assert.Empty(heard);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void Update_of_a_level_loaded_but_not_started_changes_nothing(float time)
    {
        Puzzle.LoadLevel("M-1");
        var before = FieldText.Render(Puzzle.Field);

        Puzzle.Update(time);

        Assert.Equal(PlayingState.Loaded, Puzzle.PlayableField!.State);
        // The ball comes with Start; a loaded level has none, whatever time passes.
        Assert.Null(Puzzle.PlayableField.Ball);
        Assert.Equal(before, FieldText.Render(Puzzle.Field));
    }

    [Fact]
    public void The_level_played_through_the_puzzle_is_cleared_and_recorded()
    {
        Puzzle.LoadLevel("M-1");
        Puzzle.Start();

        PuzzlePlay.ClearBridge(Puzzle);

        Assert.Equal(PlayingState.Clear, Puzzle.PlayableField!.State);
        Assert.Equal(2, Puzzle.PlayableField.Hands);
        var record = GameInstaller.LevelClearRepository.Load("M-1");
        // One play, one clear and a best of two hands.
        Assert.Equal((1, 1, 2), (record.PlayNum, record.ClearNum, record.ClearMinHand));
    }

    [Fact]
    public void Retry_lays_the_level_out_again_and_starts_a_fresh_attempt()
    {
        Puzzle.LoadLevel("M-1");
        Puzzle.Start();
        var field = Puzzle.PlayableField!;
        var firstBall = field.Ball!;
        var bridge = field.GetBlockAt(TestLevels.BridgeAt)!;
        // A block has to be grabbed before it can be moved. Moving the bridge gives the retry
        // something to put back.
        Assert.True(field.TryGrabBlock(bridge));
        Assert.True(field.MoveBlock(bridge, TestLevels.BridgeTo));

        // Reset lays out the level, and the Start after it begins the attempt.
        Puzzle.Reset();
        Puzzle.Start();

        // A retry reuses the field object, so its subscribers stay attached; the new ball id below
        // shows that the contents were made afresh.
        Assert.Same(field, Puzzle.PlayableField);
        Assert.Equal((PlayingState.Playing, 0, 1), (field.State, field.Hands, field.RetryNum));
        Assert.NotEqual(firstBall.Id, field.Ball!.Id);
        Assert.Equal(new Index3(0, 0, 0), field.Ball.FieldIndex);
        Assert.NotNull(field.GetBlockAt(TestLevels.BridgeAt));
        Assert.Null(field.GetBlockAt(new Index3(TestLevels.BridgeTo.x, TestLevels.BridgeTo.y, 0)));
    }

    [Fact]
    public void Edit_mode_holds_a_field_without_play_rules_and_play_mode_brings_a_playable_one_back()
    {
        // Fetched before the switch, because PlayableField is null in edit mode and the ended
        // field could not be reached any more.
        var played = Puzzle.PlayableField as PlayableField;
        var edited = new List<IEditableField>();
        using var _ = Puzzle.OnEditModeChanged.Subscribe(edited.Add);

        Puzzle.EditMode();

        var editable = Assert.Single(edited);
        Assert.Same(editable, Puzzle.Field);
        Assert.False(Puzzle.IsPlayMode);
        Assert.Null(Puzzle.PlayableField);
        Assert.Null(editable.AsPlayableField);
        Assert.True(played!.GetDisposable().IsDisposed);

        Puzzle.LoadLevel("M-1");
        Assert.Equal("M-1", Puzzle.Field.LevelId);

        Puzzle.PlayMode();
        Assert.True(Puzzle.IsPlayMode);
        // Returning to play mode brings an empty field; the level loaded for editing is not
        // carried over.
        Assert.Null(Puzzle.Field.LevelId);
    }

    [Fact]
    public void The_process_wide_instance_lives_until_it_is_reset()
    {
        // The instance is static and outlives the test, so it is reset in the finally block even
        // when an assertion fails; otherwise a later test would inherit it.
        try
        {
            var instance = Game.UseCase.Puzzle.Instance;
            // Held from before the reset, since afterwards Instance creates a different puzzle
            // with its own field.
            var field = (PlayableField)instance.PlayableField!;
            Assert.Same(instance, Game.UseCase.Puzzle.Instance);

            Game.UseCase.Puzzle.ResetInstance();

            Assert.True(field.GetDisposable().IsDisposed);
            Assert.NotSame(instance, Game.UseCase.Puzzle.Instance);
        }
        finally
        {
            Game.UseCase.Puzzle.ResetInstance();
        }
    }

    /// <summary>
    /// A null message stands for the exception's default text; RunBall is the one operation with
    /// its own.
    /// </summary>
    public static TheoryData<string, string?> PlayOperations => new()
    {
        { "Start", null },
        { "RunBall", "RunBall できません" },
        { "Reset", null },
        { "Update", null },
    };

    [Theory]
    [MemberData(nameof(PlayOperations))]
    public void Play_operations_outside_play_mode_fail(string operation, string? message)
    {
        Puzzle.EditMode();
        // A level is loaded so that the mode is the only thing left to refuse the operation.
        Puzzle.LoadLevel("M-1");

        var error = Assert.Throws<Game.UseCase.Puzzle.NotPlayModeException>(() => Run(operation));

        Assert.Equal(message ?? new Game.UseCase.Puzzle.NotPlayModeException().Message, error.Message);
    }

    /// <summary>
    /// Turns the case's name into the call. Update is reached through the default branch, so an
    /// unknown name would also run it.
    /// </summary>
    private void Run(string operation)
    {
        switch (operation)
        {
            case "Start":
                Puzzle.Start();
                break;
            case "RunBall":
                Puzzle.RunBall();
                break;
            case "Reset":
                Puzzle.Reset();
                break;
            default:
                Puzzle.Update(0.25f);
                break;
        }
    }
}
