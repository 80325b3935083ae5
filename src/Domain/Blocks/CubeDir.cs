/*
 * Keeps a cube's orientation as two directions, where its first top and first front faces point
 * now, and derives the other four faces from them. GeneratedBlock.OnDidKick turns it after a kick;
 * the block's Dir and FloorDir then ask GetInitPlaneDirOf which original face lies on top, at the
 * bottom or in front. The two stored directions must stay perpendicular, so every turn moves both
 * about the same axis.
 */
using System.Globalization;
using System.Text;
using Zerin.Logic;

namespace Game.Domain;

/// <summary>How a cube has been turned since it was placed, told by where its first top and front faces point now.</summary>
public class CubeDir
{
    public const string InitDirNotSingleMessage = "initDir は1方向で指定してください ({0})";
    private static readonly CompositeFormat InitDirNotSingleMessageComposite = CompositeFormat.Parse(InitDirNotSingleMessage);
    public const string CurDirInvalidMessage = "指定の方向が不正のようです ({0})";
    private static readonly CompositeFormat CurDirInvalidMessageComposite = CompositeFormat.Parse(CurDirInvalidMessage);

    private static readonly Direction3D[] SearchOrder =
    [
        Direction3D.Right, Direction3D.Left, Direction3D.Up, Direction3D.Down, Direction3D.Forward, Direction3D.Back,
    ];

    public Direction3D UpPlaneDir { get; set; } = Direction3D.Up;

    public Direction3D ForwardPlaneDir { get; set; } = Direction3D.Forward;

    public Direction3D DownPlaneDir => UpPlaneDir.Reversed();

    public Direction3D BackPlaneDir => ForwardPlaneDir.Reversed();

    /// <summary>
    /// The operand order matters: swapping the two would give the left face.
    /// </summary>
    public Direction3D RightPlaneDir => UpPlaneDir.Cross(ForwardPlaneDir);

    public Direction3D LeftPlaneDir => UpPlaneDir.Cross(ForwardPlaneDir).Reversed();

    /// <summary>Where the face that first pointed to <paramref name="initDir"/> points now.</summary>
    public Direction3D GetPlaneDir(Direction3D initDir) => initDir switch
    {
        Direction3D.Up => UpPlaneDir,
        Direction3D.Down => DownPlaneDir,
        Direction3D.Forward => ForwardPlaneDir,
        Direction3D.Back => BackPlaneDir,
        Direction3D.Right => RightPlaneDir,
        Direction3D.Left => LeftPlaneDir,
        _ => throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, InitDirNotSingleMessageComposite, initDir)),
    };

    /// <summary>Which of the faces as first placed now points to <paramref name="curDir"/>.</summary>
    public Direction3D GetInitPlaneDirOf(Direction3D curDir)
    {
        // Inverts GetPlaneDir by trial: with UpPlaneDir at Right and ForwardPlaneDir at Forward,
        // asking for Right returns Up. Perpendicular stored directions give six distinct faces, so
        // the search order does not change the answer.
        foreach (var initDir in SearchOrder)
        {
            if (GetPlaneDir(initDir) == curDir)
            {
                return initDir;
            }
        }
        throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, CurDirInvalidMessageComposite, curDir));
    }

    /// <summary>
    /// Used for a kick towards positive y; RotateCwX serves negative y.
    /// </summary>
    public void RotateCcwX()
    {
        UpPlaneDir = UpPlaneDir.RotatedPosX();
        ForwardPlaneDir = ForwardPlaneDir.RotatedPosX();
    }

    public void RotateCwX()
    {
        UpPlaneDir = UpPlaneDir.RotatedNegX();
        ForwardPlaneDir = ForwardPlaneDir.RotatedNegX();
    }

    /// <summary>
    /// Used for a kick towards positive x; RotateCwZ serves negative x.
    /// </summary>
    public void RotateCcwZ()
    {
        UpPlaneDir = UpPlaneDir.RotatedPosZ();
        ForwardPlaneDir = ForwardPlaneDir.RotatedPosZ();
    }

    public void RotateCwZ()
    {
        UpPlaneDir = UpPlaneDir.RotatedNegZ();
        ForwardPlaneDir = ForwardPlaneDir.RotatedNegZ();
    }
}
