/*
 * Stores a pose relative to the parent and derives the world pose from it on demand. Setters for
 * world values convert into the space of the parent and end in the local setters, which mark this
 * transform and its descendants out of date; world getters call Refresh, which brings the
 * ancestors up to date first. This keeps one rule that the marking relies on: below an out-of-date
 * transform, everything is out of date. SetParent relinks both sides, optionally recomputes the
 * local values to hold the world pose, and then notifies the scene object.
 */
using System.Numerics;

namespace Korvane.Engine;

/// <summary>Whether a rotation or translation is measured in the world or in the object's own axes.</summary>
public enum Space
{
    World,
    Self,
}

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent. The world is left-handed as
/// seen on screen: +X right, +Y up, +Z forward. Euler angles are in degrees and apply roll (Z), then pitch
/// (X), then yaw (Y); a positive yaw turns forward towards +X, a positive pitch tilts it down.
/// </summary>
public class Transform : Component
{
    /// <summary>
    /// The three local fields are private and need the attribute to be cloned. The links and cached
    /// world values below are not marked, since they belong to one instance.
    /// </summary>
    [Serialized]
    private Vector3 localPosition;

    [Serialized]
    private Quaternion localRotation = Quaternion.Identity;

    [Serialized]
    private Vector3 localScale = Vector3.One;

    /// <summary>
    /// Has to agree with the children list of the parent, so code that links a transform must
    /// change both.
    /// </summary>
    private Transform? parent;
    private readonly List<Transform> children = [];
    /// <summary>
    /// This and worldRotation are valid only while worldDirty is false; read them after Refresh.
    /// </summary>
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    private bool worldDirty = true;

    /// <summary>
    /// Counts the times the world pose was marked out of date: while it stays the same, so does the world pose
    /// (it starts at 0 out of date, so a reader that has never looked sees a change).
    /// </summary>
    internal int WorldVersion { get; private set; } = 1;

    public Transform? Parent => parent;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null)
            {
                t = t.parent;
            }

            return t;
        }
    }

    public int ChildCount => children.Count;

    public IReadOnlyList<Transform> Children => children;

    public Transform GetChild(int index) => children[index];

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

    public Vector3 Position
    {
        get
        {
            Refresh();
            return localToWorld.Translation;
        }
        // With an unrotated, unscaled parent at (10, 0, 0), setting (12, 0, 0) stores a local
        // position of (2, 0, 0).
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }
        // World rotation is the parent rotation times the local one, so the inverse of the parent
        // goes on the left.
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    /// <summary>The world scale, approximate under rotated, non-uniformly scaled parents.</summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        // Builds the whole world rotation anew from the X axis, so any earlier twist around that
        // axis is not kept. Up works the same way from Y.
        set => Rotation = MathUtil.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = MathUtil.FromToRotation(Vector3.UnitY, value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Refresh();
            // A zero scale on an axis makes the matrix impossible to invert; the identity is
            // returned then, and points pass through unchanged.
            return Matrix4x4.Invert(localToWorld, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Writes the fields directly, so both changes cost a single marking.
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    /// <summary>Moves the object under a new parent (null for the scene root).</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent)
        {
            return;
        }

        // Walks up from the new parent, which also catches parenting to itself. It comes before
        // any change, so a refused move leaves the hierarchy as it was.
        for (var p = newParent; p is not null; p = p.parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"Cannot parent \"{sceneObject.Name}\" under its own child.");
            }
        }

        // The world pose must be read before relinking; afterwards it would be computed from the
        // new parent.
        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        var oldParent = parent;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        // Without this step the local values stay and the object jumps along with the new parent.
        if (worldPositionStays)
        {
            localPosition = newParent is null ? pos : newParent.InverseTransformPoint(pos);
            localRotation = newParent is null ? rot : Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * rot);
            var ps = newParent?.LossyScale ?? Vector3.One;
            // A world scale of 2 under a parent scale of 4 becomes a local scale of 0.5.
            localScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
        }

        MarkDirty();
        // Comes last, so that whatever reacts to the move sees the final links and pose.
        sceneObject.OnParentChanged(oldParent?.sceneObject);
    }

    public int GetSiblingIndex() => parent is null ? sceneObject.RootIndex : parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        // The order of scene roots is not kept in a children list, so roots are left alone.
        if (parent is null)
        {
            return;
        }

        parent.children.Remove(this);
        // The clamp uses the count after removal. Moving A last in A, B, C leaves B, C, so
        // int.MaxValue becomes 2 and the result is B, C, A.
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t is not null; t = t.parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Finds a descendant by a path of names ("Body/Head"), active or not.</summary>
    public Transform? Find(string path)
    {
        // Descends one level per name and takes the first child that matches, without going back
        // to try a sibling of the same name. An empty path returns this transform.
        var t = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in t.children)
            {
                if (c.sceneObject.Name == part)
                {
                    next = c;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            t = next;
        }

        return t;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    /// <summary>
    /// The matrix is inverted anew on each call, which matters when many points are converted.
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    /// <summary>Rotates a direction from local to world axes (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector by rotation and scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 world) => Vector3.TransformNormal(world, WorldToLocalMatrix);

    public void Translate(Vector3 by, Space space = Space.Self) =>
        Position += space == Space.Self ? TransformDirection(by) : by;

    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = MathUtil.Euler(eulerDegrees);
        if (space == Space.Self)
        {
            // In a quaternion product the right factor acts first, so q on the right turns about
            // the object's own axes and q on the left, below, about the world axes.
            LocalRotation = localRotation * q;
        }
        else
        {
            Rotation = q * Rotation;
        }
    }

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        // CreateFromAxisAngle expects a unit axis and radians.
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathUtil.Deg2Rad);
        if (space == Space.Self)
        {
            LocalRotation = localRotation * q;
        }
        else
        {
            Rotation = q * Rotation;
        }
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathUtil.Deg2Rad);
        // Turning (1, 0, 0) by 90 degrees about Y around the origin gives (0, 0, -1). The same
        // turn is then applied to the rotation, so the object keeps the same side towards the
        // point.
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>Turns the object so that its forward axis points at the target.</summary>
    public void LookAt(Vector3 target, Vector3? worldUp = null)
    {
        var dir = target - Position;
        // Closer than about 1e-6 there is no usable direction, so the rotation stays as it is.
        if (dir.LengthSquared() < 1e-12f)
        {
            return;
        }

        Rotation = MathUtil.LookRotation(dir, worldUp ?? Vector3.UnitY);
    }

    public void LookAt(Transform target, Vector3? worldUp = null) => LookAt(target.Position, worldUp);

    internal void DetachChildForDestroy(Transform child)
    {
        // Changes the list alone: the child keeps its parent reference. A child that is not listed
        // is ignored.
        var i = children.LastIndexOf(child);
        if (i >= 0)
        {
            children.RemoveAt(i);
        }
    }

    internal void AttachClonedChild(Transform child)
    {
        // Links directly, without SetParent, so the copied local pose stays as it is and no parent
        // change is reported.
        child.parent = this;
        children.Add(child);
        child.MarkDirty();
    }

    /// <summary>
    /// Dividing by a scale near zero would give infinity or NaN, so the value is returned
    /// undivided.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private void MarkDirty()
    {
        // A transform refreshes its parent before itself, so below a dirty one everything is dirty already.
        if (worldDirty)
        {
            return;
        }

        worldDirty = true;
        // Counts changes from clean to dirty, so ten moves without a world read in between raise
        // it once.
        WorldVersion++;
        MarkChildrenDirty();
    }

    private void MarkChildrenDirty()
    {
        foreach (var c in children)
        {
            if (!c.worldDirty)
            {
                c.worldDirty = true;
                c.WorldVersion++;
                c.MarkChildrenDirty();
            }
        }
    }

    private void Refresh()
    {
        if (!worldDirty)
        {
            return;
        }

        // System.Numerics multiplies row vectors, so the leftmost factor acts first: scale, then
        // rotation, then translation, and then the matrix of the parent.
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            // Reading the parent matrix refreshes the parent first, and so on up to the root, so a
            // clean transform has clean ancestors.
            localToWorld = local * parent.LocalToWorldMatrix;
            // Tracked apart from the matrix so that scale does not enter it; normalizing keeps
            // rounding errors from building up down the chain.
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }

        worldDirty = false;
    }
}
