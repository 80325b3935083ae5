/*
 * Checks the orientation of a cube that is rolled by quarter turns. Turned applies a list of named
 * turns to a fresh cube, and the tests then ask in both directions: where a given starting face
 * points now, and which starting face now points a given way. The two questions are inverses, and
 * both accept a single direction only.
 */
using Zerin.Logic;
using static Zerin.Logic.Direction3D;

namespace Game.Domain.Tests.Blocks;

public class CubeDirTests
{
    /// <summary>
    /// Turns are applied from left to right, and an empty string gives an unturned cube. An unknown
    /// name throws, so a typing error in the test data cannot pass as no turn.
    /// </summary>
    private static CubeDir Turned(string turns)
    {
        var cube = new CubeDir();
        foreach (var turn in turns.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            Action rotate = turn switch
            {
                "CcwX" => cube.RotateCcwX,
                "CwX" => cube.RotateCwX,
                "CcwZ" => cube.RotateCcwZ,
                "CwZ" => cube.RotateCwZ,
                _ => throw new ArgumentException(turn),
            };
            rotate();
        }
        return cube;
    }

    /// <summary>
    /// The first two directions say where the starting top and front faces point now; the last two
    /// say which faces took their places. After CcwX the top face points forward while the back
    /// face is on top. Axes stay fixed in space: in "CcwZ CcwX CwZ" the top face goes left, is
    /// untouched by the x turn, and comes up again.
    /// </summary>
    [Theory]
    [InlineData("", Up, Forward, Up, Forward)]
    [InlineData("CcwX", Forward, Down, Back, Up)]
    [InlineData("CwX", Back, Up, Forward, Down)]
    [InlineData("CcwZ", Left, Forward, Right, Forward)]
    [InlineData("CwZ", Right, Forward, Left, Forward)]
    [InlineData("CcwX CcwX", Down, Back, Down, Back)]
    [InlineData("CcwZ CcwZ", Down, Forward, Down, Forward)]
    [InlineData("CcwX CwX", Up, Forward, Up, Forward)]
    [InlineData("CcwZ CwZ", Up, Forward, Up, Forward)]
    [InlineData("CcwZ CcwZ CcwZ CcwZ", Up, Forward, Up, Forward)]
    [InlineData("CwX CwX CwX CwX", Up, Forward, Up, Forward)]
    // a turn about x, then z, then back about x is a quarter turn about the vertical
    [InlineData("CcwZ CcwX CwZ", Up, Left, Up, Right)]
    [InlineData("CwZ CcwX CcwZ", Up, Right, Up, Left)]
    public void Faces_after_turns(string turns, Direction3D up, Direction3D forward, Direction3D faceOnTop, Direction3D faceAtFront)
    {
        var cube = Turned(turns);

        Assert.Equal((up, forward), (cube.UpPlaneDir, cube.ForwardPlaneDir));
        Assert.Equal(faceOnTop, cube.GetInitPlaneDirOf(Up));
        Assert.Equal(faceAtFront, cube.GetInitPlaneDirOf(Forward));
    }

    [Theory]
    [InlineData("", Right, Left, Down, Back)]
    [InlineData("CcwX", Right, Left, Back, Up)]
    [InlineData("CcwZ", Up, Down, Right, Back)]
    [InlineData("CwZ", Down, Up, Left, Back)]
    public void Derived_faces(string turns, Direction3D right, Direction3D left, Direction3D down, Direction3D back)
    {
        var cube = Turned(turns);

        Assert.Equal((right, left, down, back), (cube.RightPlaneDir, cube.LeftPlaneDir, cube.DownPlaneDir, cube.BackPlaneDir));
        // Both arrays must list the faces in the same order, as GetPlaneDir is compared with each
        // property by position.
        Assert.Equal(
            new[] { right, left, cube.UpPlaneDir, down, cube.ForwardPlaneDir, back },
            new[] { Right, Left, Up, Down, Forward, Back }.Select(cube.GetPlaneDir));
    }

    [Theory]
    [InlineData("")]
    [InlineData("CcwX")]
    [InlineData("CwZ CcwX")]
    [InlineData("CcwZ CcwX CwZ CwX")]
    public void Every_face_is_found_again_from_where_it_points(string turns)
    {
        var cube = Turned(turns);

        foreach (var face in Direction3DExtension.GetDirs())
        {
            // Going from face to direction and back must return the same face, whatever the turns.
            Assert.Equal(face, cube.GetInitPlaneDirOf(cube.GetPlaneDir(face)));
        }
    }

    /// <summary>
    /// None and combined directions are refused, because neither names one face.
    /// </summary>
    [Theory]
    [InlineData(None)]
    [InlineData(Up | Forward)]
    [InlineData(X)]
    public void GetPlaneDir_wants_one_face(Direction3D initDir)
    {
        var error = Assert.Throws<ArgumentException>(() => new CubeDir().GetPlaneDir(initDir));
        // the value's own text form; which alias names a combined value shows is the enumeration's affair
        Assert.Equal($"initDir は1方向で指定してください ({initDir})", error.Message);
    }

    [Theory]
    [InlineData(None)]
    [InlineData(Up | Right)]
    [InlineData(Y)]
    public void GetInitPlaneDirOf_wants_one_face(Direction3D curDir)
    {
        var error = Assert.Throws<ArgumentException>(() => new CubeDir().GetInitPlaneDirOf(curDir));
        Assert.Equal($"指定の方向が不正のようです ({curDir})", error.Message);
    }
}
