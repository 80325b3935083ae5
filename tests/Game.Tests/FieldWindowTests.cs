using System.Numerics;
using Game.Domain;
using Game.View;
using Master;
using Xunit.Abstractions;
using Zerin.Logic;

namespace Game.Tests;

/// <summary>
/// The puzzle field in a real window, opened on a level of the test's own making that holds every stored block kind, an
/// enemy and the ball, photographed at rest, mid-kick and after its brick breaks.
/// </summary>
public sealed class FieldWindowTests(ITestOutputHelper output, FieldWindowTests.Shots shots) : IClassFixture<FieldWindowTests.Shots>
{
    public const string LevelId = "5e0c1f2a-7b3d-4e8f-9a61-2c4d6e8f0a1b";
    public const int Width = 5;
    public const int Depth = 3;

    private static readonly (byte R, byte G, byte B) FieldBackground = (
        (byte)(FieldLook.Background.R * 255f), (byte)(FieldLook.Background.G * 255f), (byte)(FieldLook.Background.B * 255f));

    // Row y = 2 at the back, y = 0 in front. The run rolls the ball from the start over the brick and the stone bend up
    // to the normal block across its way, which it kicks off the back of the field; the brick breaks behind it.
    public static readonly Index2 Start = new(0, 0);
    public static readonly Index2 Brick = new(1, 0);
    public static readonly Index2 StoneBend = new(2, 0);
    public static readonly Index2 Stone = new(2, 1);
    public static readonly Index2 Kicked = new(2, 2);
    public static readonly Index2 Normal = new(0, 2);
    public static readonly Index2 Invisible = new(4, 1);
    public static readonly Index2 Goal = new(4, 0);
    public static readonly Index2 Enemy = new(4, 2);
    public static readonly Index2 Empty = new(3, 1);
    public static readonly Index2 EmptyInFront = new(3, 0);

    public static LevelData Level() => new(
        LevelId,
        new Index2(Width, Depth),
        [
            Place(BlockType.Start, Direction.Right, Start),
            Place(BlockType.Brick, Direction.Horizontal, Brick),
            Place(BlockType.Stone, Direction.Left | Direction.Up, StoneBend),
            Place(BlockType.Stone, Direction.Vertical, Stone),
            Place(BlockType.Normal, Direction.Horizontal, Kicked),
            Place(BlockType.Normal, Direction.None, Normal),
            Place(BlockType.Invisible, Direction.None, Invisible),
            Place(BlockType.Goal, Direction.Left, Goal),
        ],
        [new PlacedEnemy(new Game.Domain.Enemy(Direction.None), new Index3(Enemy.x, Enemy.y, 0))],
        "Every Kind");

    [WindowFact]
    public void At_rest_each_kind_shows_its_colour_where_the_camera_sees_its_cell()
    {
        var rest = shots.Picture("rest");
        output.WriteLine(shots.Log);

        AssertGrey(Top(rest, Start), "start");
        AssertGrey(Top(rest, Stone), "stone");
        AssertLight(Top(rest, Normal), "normal");
        AssertLight(Top(rest, Kicked), "normal across the way");
        AssertRed(Top(rest, Goal), "goal");
        AssertBrick(Top(rest, Brick), "brick");
        AssertPurple(Sample(rest, Project(Enemy, 0.1f)), "enemy");
    }

    [WindowFact]
    public void A_cube_is_lit_short_of_white_on_top_and_darker_on_its_front()
    {
        var rest = shots.Picture("rest");

        var top = Top(rest, Normal);
        var front = Sample(rest, Project(Normal, 0f, front: true));
        Assert.True(top.R < 245 && top.G < 245 && top.B < 245, $"expected the normal block's top short of white, found {top}");
        Assert.True(front.R < top.R - 40, $"expected the front {front} darker than the top {top}");
        Assert.True(front.R > FieldBackground.R + 30, $"expected the front {front} lit, not lost in the backdrop");
    }

    [WindowFact]
    public void The_ball_rests_on_the_start_as_a_blue_sphere()
    {
        var rest = shots.Picture("rest");

        AssertBlue(Sample(rest, Project(Start, FieldLook.BallRestHeight)), "ball");
    }

    [WindowFact]
    public void An_invisible_block_is_not_drawn()
    {
        var rest = shots.Picture("rest");

        // Where its top and its middle would be, the invisible cell looks like the empty cell beside it: the floor beyond.
        AssertNear(Sample(rest, Project(Empty, 0.47f)), Sample(rest, Project(Invisible, 0.47f)), 30, "the invisible block's top");
        AssertNear(Sample(rest, Project(Empty, 0.2f)), Sample(rest, Project(Invisible, 0.2f)), 30, "the invisible block's middle");

    }

    [WindowFact]
    public void The_mirror_shows_a_dimmer_copy_of_the_goal_below_the_field()
    {
        var rest = shots.Picture("rest");

        var top = Top(rest, Goal);
        var reflected = Sample(rest, Project(Goal, -1f, front: true));
        Assert.True(reflected.R > reflected.G + 30 && reflected.R > reflected.B + 20, $"expected the goal's red reflection below the field, found {reflected}");
        Assert.True(reflected.R < top.R, $"expected the reflection {reflected} dimmer than the goal {top}");
    }

    [WindowFact]
    public void Mid_kick_the_kicked_block_has_left_its_cell_and_after_the_break_the_brick_is_gone()
    {
        var rest = shots.Picture("rest");
        var kick = shots.Picture("kick");
        var brick = shots.Picture("brick");

        // The kicked block tumbles up and away: above its cell, where the backdrop showed at rest, it shows now.
        var above = Project(Kicked, 1.3f);
        AssertNear(FieldBackground, Sample(rest, above), 12, "above the block across the way at rest");
        var flying = Sample(kick, above);
        Assert.True(flying.R > FieldBackground.R + 60 && Math.Abs(flying.R - flying.G) < 30, $"expected the kicked block's light grey in the air, found {flying}");
        AssertGrey(Top(kick, Stone), "stone while the kick plays");
        // The broken brick's cell looks like the empty cell in the same row: the floor beyond, no cube, no reflection.
        AssertNear(Sample(brick, Project(EmptyInFront, 0.47f)), Sample(brick, Project(Brick, 0.47f)), 30, "the broken brick's top");
        AssertNear(Sample(brick, Project(EmptyInFront, -1f, front: true)), Sample(brick, Project(Brick, -1f, front: true)), 30, "the broken brick's reflection");
        AssertBrick(Top(rest, Brick), "brick before the run");
        AssertGrey(Top(brick, Start), "start after the break");
        AssertRed(Top(brick, Goal), "goal after the break");
    }

    /// <summary>The field's three pictures, taken once for the whole class by one run of the game.</summary>
    public sealed class Shots : IDisposable
    {
        private readonly Dictionary<string, Png> pictures = new();
        private readonly string resources = GameRun.NewDataDirectory();
        private GameRun? run;

        public string Log => run?.ToString() ?? string.Empty;

        public Png Picture(string name)
        {
            if (run is null)
            {
                Take();
            }
            var path = Path.Combine(GameRun.ScreenshotDirectory, "field", name + ".png");
            Assert.True(File.Exists(path), $"no {name} picture was written\n{run}");
            if (!pictures.TryGetValue(name, out var picture))
            {
                picture = Png.Read(path);
                pictures[name] = picture;
            }
            return picture;
        }

        public void Dispose() => Directory.Delete(resources, recursive: true);

        private void Take()
        {
            var master = Path.Combine(resources, "MasterData");
            Directory.CreateDirectory(master);
            var level = Level();
            var map = new MapData("map", "Map", [new MapLevelData(level.Id, null, 0, 1, 1, 1, 0)]);
            File.WriteAllBytes(Path.Combine(master, "master.bytes"), new DatabaseBuilder().Append([level]).Append([map]).Append(map.MapLevels).Build());
            var directory = Path.Combine(GameRun.ScreenshotDirectory, "field");
            if (Directory.Exists(directory))
            {
                Directory.Delete(directory, recursive: true);
            }
            run = GameRun.Start(
                ["--data-dir", GameRun.NewDataDirectory(), "--level", level.Id, "--moves", "run run run run", "--shots", directory],
                window: true,
                new Dictionary<string, string> { ["CUBEWAY_RESOURCES_DIR"] = resources });
            Assert.True(run.ExitCode == 0, run.ToString());
        }
    }

    private static PlacedBlock Place(BlockType type, Direction dir, Index2 at) =>
        new(type == BlockType.Invisible ? new InvisibleBlock(dir) : Block.Create(type, dir, Direction.None), new Index3(at.x, at.y, 0));

    /// <summary>Window pixels from the top-left corner of a point above the centre of a bottom-layer cell, seen by the field camera.</summary>
    private static Vector2 Project(Index2 cell, float height, bool front = false, float across = 0f, float along = 0f)
    {
        var scene = new Scene("Layout");
        var camera = scene.CreateObject("Camera").AddComponent<Camera>();
        FieldScene.PlaceCamera(camera, Width, Depth, 3);
        // A reflection is seen at the cell's front edge, where the floor no longer hides it.
        var depth = (front ? -0.47f : 0f) + along;
        var world = new Vector3(cell.x + 0.5f + across - (Width / 2f), height, cell.y + 0.5f + depth - (Depth / 2f));
        return WindowProjection.Project(camera, world, SceneValues.DesignWidth, SceneValues.DesignHeight);
    }

    // Off the middle of the top face, towards a corner, so a path in the middle does not decide the colour.
    // The back left of the top face: no path, no start ring, and behind the ball, which stands in front of it.
    private static (byte R, byte G, byte B) Top(Png picture, Index2 cell) =>
        Sample(picture, Project(cell, 0.47f, across: -0.33f, along: 0.33f));

    private static (byte R, byte G, byte B) Sample(Png picture, Vector2 at)
    {
        int r = 0, g = 0, b = 0, n = 0;
        for (var dy = -2; dy <= 2; dy++)
        {
            for (var dx = -2; dx <= 2; dx++)
            {
                var p = picture[Math.Clamp((int)at.X + dx, 0, picture.Width - 1), Math.Clamp((int)at.Y + dy, 0, picture.Height - 1)];
                r += p.R;
                g += p.G;
                b += p.B;
                n++;
            }
        }
        return ((byte)(r / n), (byte)(g / n), (byte)(b / n));
    }

    private static void AssertNear((byte R, byte G, byte B) expected, (byte R, byte G, byte B) actual, int tolerance, string what) =>
        Assert.True(
            Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance && Math.Abs(expected.B - actual.B) <= tolerance,
            $"{what}: expected about {expected}, found {actual}");

    private static void AssertGrey((byte R, byte G, byte B) c, string what) =>
        Assert.True(Math.Abs(c.R - c.G) < 30 && Math.Abs(c.G - c.B) < 40 && c.R is > 60 and < 200, $"{what}: expected a mid grey, found {c}");

    private static void AssertLight((byte R, byte G, byte B) c, string what) =>
        Assert.True(Math.Abs(c.R - c.G) < 30 && Math.Abs(c.G - c.B) < 40 && c.R >= 170, $"{what}: expected a light grey, found {c}");

    private static void AssertRed((byte R, byte G, byte B) c, string what) =>
        Assert.True(c.R > 140 && c.R > c.G + 80 && c.R > c.B + 80, $"{what}: expected red, found {c}");

    private static void AssertBrick((byte R, byte G, byte B) c, string what) =>
        Assert.True(c.R > c.G + 30 && c.G > c.B - 10 && c.R > 100, $"{what}: expected brick orange-red, found {c}");

    private static void AssertPurple((byte R, byte G, byte B) c, string what) =>
        Assert.True(c.B > c.G + 40 && c.R > c.G + 30, $"{what}: expected the enemy's purple, found {c}");

    private static void AssertBlue((byte R, byte G, byte B) c, string what) =>
        Assert.True(c.B > 150 && c.B > c.R + 60, $"{what}: expected the ball's blue, found {c}");
}
