using Zerin.Logic;

namespace Game.Domain.Tests.Support;

/// <summary>A playable field on in-memory repositories, with the frame loop a screen would run.</summary>
public sealed class Play : IDisposable
{
    public const float Frame = 1f / 60f;

    public Play(LevelData level, double ballPassingSec = 0.5)
    {
        Level = level;
        Field = new PlayableField(ballPassingSec, new MemoryLevelRepository(level), Clears);
        Field.LoadLevel(level.Id);
    }

    public LevelData Level { get; }

    public RecordingLevelClearRepository Clears { get; } = new();

    public PlayableField Field { get; }

    public string Picture => FieldText.Render(Field);

    public static Play Started(LevelData level)
    {
        var play = new Play(level);
        play.Field.Start();
        return play;
    }

    public GeneratedBlock BlockAt(int x, int y, int z = 0) =>
        Field.GetBlockAt(new Index3(x, y, z)) ?? throw new InvalidOperationException($"no block at ({x}, {y}, {z})\n{Picture}");

    /// <summary>Runs frames while the ball has the turn; the guard only stops a broken rule from hanging the test.</summary>
    public void RollWhileBallTurn(float frame = Frame, double guardSeconds = 30)
    {
        for (var t = 0.0; t < guardSeconds && Field.State == PlayingState.Playing && Field.IsBallTurn; t += frame)
        {
            Field.Update(frame);
        }
    }

    /// <summary>Grabs the block at the column and drops it on another column, as the drag controller does.</summary>
    public bool Drag(Index2 from, Index2 to)
    {
        var block = BlockAt(from.x, from.y);
        return Field.TryGrabBlock(block) && Field.MoveBlock(block, to);
    }

    public void Dispose() => Field.Dispose();
}
