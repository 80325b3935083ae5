/*
 * Checks transforms and the object tree: Euler angles, world poses under a parent, reparenting,
 * LookAt, active state and lookup by path. Expected values are worked out by hand, or found by
 * going there and back. Several tests read a value, change something higher in the tree and read
 * again, which would expose a stale cached result. A host exists for each test, and is stepped
 * only where a destroy has to take effect.
 */
using System.Numerics;

namespace Zerin.Engine.Tests;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The last row turns about z, which is the forward axis itself, so forward does not move.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f)]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f)]
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]
    [InlineData(-90f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 90f, 0f, 0f, 1f)]
    public void Euler_angles_turn_forward_as_in_a_left_handed_frame(float x, float y, float z, float fx, float fy, float fz)
    {
        // Positive yaw turns forward (+z) towards +x, positive pitch tips it down.
        var t = new GameObject("node").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        VectorAssert.Near(new Vector3(fx, fy, fz), t.Forward);
    }

    [Fact]
    public void Roll_turns_right_towards_up()
    {
        var t = new GameObject("node").Transform;
        t.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        VectorAssert.Near(Vector3.UnitY, t.Right);
    }

    /// <summary>
    /// Angles come back between 0 and 360, so 350 must not return as -10. Pitches stay within 90°
    /// of level (271 is -89), since straight up or down many triples describe the same rotation.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 0f, 0f)]
    [InlineData(45f, 135f, 270f)]
    [InlineData(0f, 359f, 1f)]
    [InlineData(89f, 10f, 20f)]
    [InlineData(271f, 200f, 100f)]
    public void Euler_angles_read_back_as_written(float x, float y, float z)
    {
        var t = new GameObject("node").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        VectorAssert.Near(new Vector3(x, y, z), t.LocalEulerAngles, 0.01f);
    }

    [Fact]
    public void Euler_angles_applied_about_z_then_x_then_y()
    {
        // In a quaternion product the right-hand factor acts first, so this turns about z, then x,
        // then y.
        var composed = Rotations.AngleAxis(30f, Vector3.UnitY) * Rotations.AngleAxis(20f, Vector3.UnitX) * Rotations.AngleAxis(10f, Vector3.UnitZ);
        VectorAssert.SameRotation(composed, Rotations.Euler(20f, 30f, 10f));
    }

    [Fact]
    public void Child_world_pose_follows_parent_translation_rotation_and_scale()
    {
        var parent = new GameObject("parent").Transform;
        parent.LocalPosition = new Vector3(1f, 2f, 3f);
        parent.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        parent.LocalScale = new Vector3(2f, 2f, 2f);
        var child = new GameObject("child").Transform;
        child.SetParent(parent, false);
        child.LocalPosition = new Vector3(1f, 0f, 0f);

        // (1, 0, 0) scaled to (2, 0, 0), turned 90 degrees about y to (0, 0, −2), moved by (1, 2, 3).
        VectorAssert.Near(new Vector3(1f, 2f, 1f), child.Position);
        VectorAssert.Near(new Vector3(1f, 0f, 0f), child.Forward);
        VectorAssert.Near(new Vector3(2f, 2f, 2f), child.LossyScale);

        // The child's position has already been read, so this checks that a later move of the
        // parent reaches it.
        parent.LocalPosition = Vector3.Zero;
        VectorAssert.Near(new Vector3(0f, 0f, -2f), child.Position);
    }

    [Fact]
    public void Setting_world_position_and_rotation_under_a_parent_lands_there()
    {
        var parent = new GameObject("parent").Transform;
        parent.LocalPosition = new Vector3(-4f, 1f, 2f);
        parent.LocalEulerAngles = new Vector3(30f, 60f, 10f);
        // The uneven scale makes order matter: to find the local position, the setter must undo
        // the parent's translation, rotation and scale in the right sequence.
        parent.LocalScale = new Vector3(1f, 3f, 0.5f);
        var child = new GameObject("child").Transform;
        child.SetParent(parent, false);
        var rotation = Rotations.Euler(5f, 250f, 40f);

        child.Position = new Vector3(7f, -2f, 5f);
        child.Rotation = rotation;

        // Read only after the rotation was set, so this also shows that turning the child does not
        // shift it.
        VectorAssert.Near(new Vector3(7f, -2f, 5f), child.Position);
        VectorAssert.SameRotation(rotation, child.Rotation);
        VectorAssert.Near(new Vector3(7f, -2f, 5f), parent.TransformPoint(parent.InverseTransformPoint(new Vector3(7f, -2f, 5f))));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_pose_only_when_asked(bool worldPositionStays)
    {
        var parent = new GameObject("parent").Transform;
        parent.LocalPosition = new Vector3(5f, 0f, 0f);
        parent.LocalEulerAngles = new Vector3(0f, 45f, 0f);
        var child = new GameObject("child").Transform;
        child.LocalPosition = new Vector3(1f, 1f, 1f);

        child.SetParent(parent, worldPositionStays);

        // If the world pose stays, the local values must change to cancel the parent's 45° turn
        // and its offset of 5. Otherwise the local values stay, and the unturned child takes on
        // the parent's rotation.
        if (worldPositionStays)
        {
            VectorAssert.Near(new Vector3(1f, 1f, 1f), child.Position);
            VectorAssert.SameRotation(Quaternion.Identity, child.Rotation);
        }
        else
        {
            VectorAssert.Near(new Vector3(1f, 1f, 1f), child.LocalPosition);
            VectorAssert.SameRotation(parent.Rotation, child.Rotation);
        }
        Assert.Same(parent, child.Parent);
        Assert.Equal(1, parent.ChildCount);
    }

    /// <summary>
    /// A loop would have no root, and a walk up through the parents would never end. Both a loop of
    /// two and an object under itself are refused.
    /// </summary>
    [Fact]
    public void An_object_cannot_become_its_own_descendant()
    {
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        b.SetParent(a);
        Assert.Throws<ArgumentException>(() => a.SetParent(b));
        Assert.Throws<ArgumentException>(() => a.SetParent(a));
    }

    [Theory]
    [InlineData(0f, 0f, 10f)]
    [InlineData(3f, 0f, 0f)]
    [InlineData(-2f, 5f, -7f)]
    [InlineData(0f, -10f, 0.01f)]
    public void LookAt_points_forward_at_the_target_and_keeps_up_upwards(float x, float y, float z)
    {
        var t = new GameObject("eye").Transform;
        t.Position = new Vector3(1f, 1f, 1f);
        // The last target lies almost straight below the eye, where little is left of the
        // horizontal direction that fixes right and up.
        var target = new Vector3(x, y, z);

        t.LookAt(target);

        VectorAssert.Near(Vector3.Normalize(target - t.Position), t.Forward);
        Assert.True(Vector3.Dot(t.Up, Vector3.UnitY) >= -1e-4f);
        // A level right axis means no roll, but an upside-down view has one too; the check on up
        // rules that out.
        Assert.True(MathF.Abs(Vector3.Dot(t.Right, Vector3.UnitY)) < 1e-4f);
    }

    [Fact]
    public void Deactivating_a_parent_deactivates_the_hierarchy()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);

        parent.SetActive(false);

        // The child's own flag is untouched; only the state derived from its parents changes, and
        // that is the one Find goes by.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.Null(host.Scene.Find("child"));
    }

    [Theory]
    [InlineData("grandparent switched off", false)]
    [InlineData("grandparent switched off and on", true)]
    [InlineData("moved under an inactive object", false)]
    [InlineData("moved from under an inactive parent to the root", true)]
    [InlineData("destroyed", false)]
    public void Whether_an_object_is_active_follows_every_change_above_it_after_it_was_asked(string change, bool active)
    {
        var grandparent = new GameObject("grandparent");
        var parent = host.Scene.CreateObject("parent", grandparent.Transform);
        var child = host.Scene.CreateObject("child", parent.Transform);
        var inactive = new GameObject("inactive");
        inactive.SetActive(false);
        if (change.StartsWith("moved from", StringComparison.Ordinal))
        {
            // Set up before the first question, so that the answer to be overturned is "inactive".
            child.Transform.SetParent(inactive.Transform);
        }
        // Asked once before the change, as every frame asks it.
        _ = child.ActiveInHierarchy;

        switch (change)
        {
            case "grandparent switched off":
                grandparent.SetActive(false);
                break;
            case "grandparent switched off and on":
                grandparent.SetActive(false);
                // Asked while off as well, so that the inactive answer also has to be dropped when
                // the grandparent comes back on.
                _ = child.ActiveInHierarchy;
                grandparent.SetActive(true);
                break;
            case "moved under an inactive object":
                child.Transform.SetParent(inactive.Transform);
                break;
            case "moved from under an inactive parent to the root":
                child.Transform.SetParent(null);
                break;
            case "destroyed":
                GameObject.Destroy(child);
                // The destroy is given a frame to take effect before the final question.
                host.Step();
                break;
        }

        Assert.Equal(active, child.ActiveInHierarchy);
    }

    [Fact]
    public void Find_by_path_walks_named_children()
    {
        var root = new GameObject("root").Transform;
        var a = host.Scene.CreateObject("a", root).Transform;
        var b = host.Scene.CreateObject("b", a).Transform;

        // The path starts at the children of the root and leaves out the root's own name; a
        // missing name gives null.
        Assert.Same(b, root.Find("a/b"));
        Assert.Null(root.Find("a/c"));
    }

    /// <summary>
    /// At a pitch of ±90° yaw and roll turn about the same axis, so the angles cannot be recovered
    /// uniquely: (90, 30, 20) is the same rotation as (90, 10, 0). The test therefore compares
    /// rotations, not angles. 89.999 comes close to that point without reaching it.
    /// </summary>
    [Theory]
    [InlineData(90f, 30f, 20f)]
    [InlineData(-90f, 200f, 45f)]
    [InlineData(89.999f, 10f, 0f)]
    public void Euler_angles_read_looking_straight_up_or_down_give_back_the_same_rotation(float x, float y, float z)
    {
        var rotation = Rotations.Euler(x, y, z);
        VectorAssert.SameRotation(rotation, Rotations.Euler(Rotations.ToEuler(rotation)), 0.05f);
    }
}
