using Game.Domain;
using R3;
using Zerin.Logic;

namespace Game.Solver;

/// <summary>A level played on the game's own playable field, hand by hand, the way a player's drags would do it.</summary>
public sealed class RealPlay : IDisposable
{
    public const float BallSecondsPerBlock = 0.5f;

    // Frames of a quarter second stop the ball exactly at every block centre.
    private const float Frame = BallSecondsPerBlock / 2;

    public RealPlay(ILevelData level, bool hasRunButton)
    {
        HasRunButton = hasRunButton;
        Recorder = new ResultRecorder();
        levels = new SingleLevelRepository(level);
        Field = new PlayableField(BallSecondsPerBlock, levels, Recorder);
        // Removed blocks stay subscribed to the ball's streams until disposed, so every block made is kept.
        blockSubscription = Field.OnBlockAdded.Subscribe(generated.Add);
        Field.LoadLevel(level.Id);
        Field.Start();
    }

    private readonly SingleLevelRepository levels;
    private readonly List<GeneratedBlock> generated = [];
    private readonly IDisposable blockSubscription;

    public PlayableField Field { get; }

    public ResultRecorder Recorder { get; }

    public bool HasRunButton { get; }

    public Outcome Outcome => Field.State switch
    {
        PlayingState.Playing => Outcome.Playing,
        PlayingState.Clear => Outcome.Clear,
        PlayingState.GameOver => Outcome.GameOver,
        _ => Outcome.Broken,
    };

    /// <summary>Makes the hand and rolls the ball until the player has the turn again; false when the hand cannot be made.</summary>
    public bool Apply(Hand hand) => HandDriver.Apply(Field, hand, HasRunButton, Field.Update, Frame);

    /// <summary>Makes the hands in turn; false at the first that cannot be made.</summary>
    public bool ApplyAll(IEnumerable<Hand> hands)
    {
        foreach (var hand in hands)
        {
            if (!Apply(hand))
            {
                return false;
            }
        }

        return true;
    }

    public bool Drag(Index2 from, Index2 to) => HandDriver.Drag(Field, from, to);

    public void Dispose()
    {
        blockSubscription.Dispose();
        foreach (var block in generated)
        {
            block.Dispose();
        }

        Field.Dispose();
        levels.Dispose();
        Recorder.Dispose();
    }
}
