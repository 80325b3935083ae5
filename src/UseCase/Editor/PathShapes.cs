using Zerin.Logic;

namespace Game.UseCase.Editor;

/// <summary>Every shape a path (or a set of attack sides) can take, in the order the editor turns through them.</summary>
public static class PathShapes
{
    /// <summary>None, the dead ends, the straights, the bends, the T pieces and the crossing: all sixteen.</summary>
    public static IReadOnlyList<Direction> All { get; } =
    [
        Direction.None,
        Direction.Up, Direction.Left, Direction.Down, Direction.Right,
        Direction.Vertical, Direction.Horizontal,
        Direction.Up | Direction.Right, Direction.Up | Direction.Left, Direction.Down | Direction.Left, Direction.Down | Direction.Right,
        Direction.Up | Direction.Left | Direction.Right, Direction.Up | Direction.Left | Direction.Down,
        Direction.Left | Direction.Down | Direction.Right, Direction.Up | Direction.Down | Direction.Right,
        Direction.Cross,
    ];

    /// <summary>The shape <paramref name="steps"/> places on from <paramref name="dir"/>, going round past the ends.</summary>
    public static Direction Turn(Direction dir, int steps)
    {
        var count = All.Count;
        var at = 0;
        for (var i = 0; i < count; i++)
        {
            if (All[i] == dir)
            {
                at = i;
                break;
            }
        }

        return All[(((at + steps) % count) + count) % count];
    }
}
