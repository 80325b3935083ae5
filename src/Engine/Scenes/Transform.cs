/*
 * Keeps each object's pose relative to its parent and derives its world matrix and rotation from
 * that on demand. The setters for local values mark the object and its descendants dirty, and the
 * world setters convert into the parent's frame and then go through the local ones. Reading a
 * world value calls Refresh, which climbs to the nearest clean ancestor and recomputes on the way
 * back down. The parent links and child lists form the tree that SetParent rearranges, while the
 * scene holds the list of objects without a parent.
 */
using System.Numerics;

namespace Zerin.Engine.Scenes;

/// <summary>Position, rotation and scale of a scene object relative to its parent, and the hierarchy of objects.</summary>
public sealed class Transform : Component
{
    internal override bool HasFrameCallbacks => false;

    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    /// <summary>
    /// Starts true so that the first read computes the cached matrix and rotation. While a
    /// transform is dirty, its whole subtree must be dirty as well, because MarkDirty stops at the
    /// first dirty transform it meets.
    /// </summary>
    private bool worldDirty = true;
    /// <summary>
    /// Counts recomputations, not writes: three setters called between two reads raise it by one.
    /// </summary>
    private int worldVersion;

    public Transform? Parent { get; private set; }

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            // Kept at unit length because the matrix conversion and the inverse used for world
            // rotations rely on it; a quaternion of length zero cannot be normalized.
            localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    /// <summary>
    /// The angles are not stored. Each read derives them from the quaternion, so a different triple
    /// describing the same turn may come back.
    /// </summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        // Only the parent's matrix is needed to convert a world point, so the object's own
        // rotation and scale play no part.
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }
        // Solves world = parent * local for the local rotation, the inverse of the product in
        // Refresh.
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>World scale, ignoring the shear that a rotated child of a non-uniformly scaled parent would have.</summary>
    public Vector3 LossyScale => Parent is null ? localScale : Parent.LossyScale * localScale;

    /// <summary>
    /// With row vectors the leftmost factor applies first: scale, then rotation, then translation.
    /// Unrotated, with scale 2 and position (5,0,0), the point (1,0,0) goes to (7,0,0); translating
    /// first would give (12,0,0).
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    /// <summary>Row-vector matrix: a point p in local space is at p × M in the world.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return localToWorld;
        }
    }

    /// <summary>Changes whenever the world matrix is worked out anew, so what is derived from it knows when to derive again.</summary>
    internal int WorldVersion
    {
        get
        {
            Refresh();
            return worldVersion;
        }
    }

    /// <summary>
    /// Inverted anew on each read, not cached. A matrix without an inverse, as with a scale of zero
    /// on one axis, yields the identity, so InverseTransformPoint then returns its input unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    /// <summary>
    /// Local +Z turned by the world rotation alone, so scale does not affect its length.
    /// </summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);

    /// <summary>Turns a direction by the world rotation only.</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>Turns and scales a vector as the object does, without moving it.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, WorldToLocalMatrix);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var forward = worldTarget - Position;
        // Compares the squared length, so a target within about 0.000001 units gives no usable
        // direction and the rotation stays as it is.
        if (forward.LengthSquared() < 1e-12f)
        {
            return;
        }
        Rotation = Rotations.LookRotation(forward, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    /// <summary>
    /// A Self delta is turned but not scaled: (0,0,2) moves the object two world units along
    /// Forward, even at scale 5.
    /// </summary>
    public void Translate(Vector3 delta, Space space = Space.Self) =>
        Position += space == Space.World ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var turn = Rotations.Euler(eulerDegrees);
        if (space == Space.Self)
        {
            // The right-hand quaternion applies first, so this turns about the object's own axes;
            // the World branch puts the turn on the left, about the world's axes.
            LocalRotation = localRotation * turn;
        }
        else
        {
            Rotation = turn * Rotation;
        }
    }

    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == ancestor)
            {
                return true;
            }
        }
        return false;
    }

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    /// <summary>Moves the object under another parent; with <paramref name="worldPositionStays"/> it keeps its world pose.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (newParent == Parent)
        {
            return;
        }
        if (newParent is not null)
        {
            // IsChildOf also counts the transform itself, so this one test rejects both
            // self-parenting and cycles, which would make the walks up the Parent chain endless.
            if (newParent.IsChildOf(this))
            {
                throw new ArgumentException("An object cannot become a child of itself or of one of its descendants.", nameof(newParent));
            }
            if (newParent.GameObject.Scene != GameObject.Scene)
            {
                throw new ArgumentException("The new parent belongs to another scene.", nameof(newParent));
            }
        }
        // The world pose and active state depend on the current ancestors, so they must be read
        // before Parent changes.
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        var wasActive = GameObject.ActiveInHierarchy;

        if (Parent is null)
        {
            GameObject.Scene.RemoveRoot(GameObject);
        }
        else
        {
            Parent.children.Remove(this);
        }
        Parent = newParent;
        GameObject.HierarchyChanged();
        if (newParent is null)
        {
            GameObject.Scene.AddRoot(GameObject);
        }
        else
        {
            newParent.children.Add(this);
        }
        // A clean subtree may have arrived under a dirty parent, and its cached world values still
        // come from the old one. Without worldPositionStays nothing more happens: local (1,0,0)
        // under a plain parent at (5,0,0) now lies at (6,0,0).
        MarkDirty();
        if (worldPositionStays)
        {
            Position = position;
            Rotation = rotation;
            var parentScale = newParent?.LossyScale ?? Vector3.One;
            // Writes the field directly, hence the separate MarkDirty after it.
            localScale = new Vector3(Divide(scale.X, parentScale.X), Divide(scale.Y, parentScale.Y), Divide(scale.Z, parentScale.Z));
            MarkDirty();
        }
        if (wasActive != GameObject.ActiveInHierarchy)
        {
            GameObject.Scene.RefreshSubtree(GameObject);
        }
    }

    public int GetSiblingIndex() => Parent is null ? GameObject.Scene.RootIndexOf(GameObject) : Parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            GameObject.Scene.MoveRoot(GameObject, index);
            return;
        }
        Parent.children.Remove(this);
        // The upper bound is the count after removal. Moving A to 2 in A, B, C leaves B, C and
        // inserts at 2, giving B, C, A; int.MaxValue clamps to the end in the same way.
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>The direct child with this name, or a descendant when the name is a path of names joined by '/'.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // Takes the first child with an exactly equal name and never goes back: if two
            // children share a name, the rest of the path is searched only under the first.
            for (var i = 0; i < current.children.Count; i++)
            {
                if (current.children[i].GameObject.Name == part)
                {
                    next = current.children[i];
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            current = next;
        }
        return current;
    }

    /// <summary>
    /// Removes the list entry only; the child's own Parent stays set.
    /// </summary>
    internal void DetachChild(Transform child) => children.Remove(child);

    /// <summary>
    /// Unlike SetParent with null, this does not add the object to the scene's roots.
    /// </summary>
    internal void DetachFromParent()
    {
        if (Parent is not null)
        {
            Parent.children.Remove(this);
            Parent = null;
            GameObject.HierarchyChanged();
        }
    }

    /// <summary>
    /// World scale 6 under parent scale 2 gives local 3; under a parent scale of 0 the value 6 is
    /// kept, avoiding an infinite or NaN scale.
    /// </summary>
    private static float Divide(float a, float b) => b == 0f ? a : a / b;

    private void MarkDirty()
    {
        // A dirty transform's descendants are dirty too (a child cleans only after its parent), so the walk can stop early.
        if (worldDirty)
        {
            return;
        }
        worldDirty = true;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].MarkDirty();
        }
    }

    private void Refresh()
    {
        if (!worldDirty)
        {
            return;
        }
        if (Parent is null)
        {
            localToWorld = LocalMatrix;
            worldRotation = localRotation;
        }
        else
        {
            // Reading the parent's matrix refreshes the parent first, so a transform becomes clean
            // only after its ancestors. The matrix product has the local factor on the left, the
            // quaternion product on the right; both apply the local part first.
            localToWorld = LocalMatrix * Parent.LocalToWorldMatrix;
            worldRotation = Quaternion.Normalize(Parent.Rotation * localRotation);
        }
        worldDirty = false;
        worldVersion++;
    }
}
