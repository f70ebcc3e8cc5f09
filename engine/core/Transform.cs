/*
 * Holds an object's pose relative to its parent and derives the world matrix and rotation on
 * demand. Local setters call MarkDirty, which takes a new stamp and flags the subtree; world
 * getters call Refresh, which rebuilds flagged ancestors first. A clean transform has only clean
 * ancestors, and both walks rely on that to stop early. World setters convert into the parent's
 * space and store local values. SetParent brackets the relinking with BeforeReparent and
 * AfterReparent, which keep root lists, scene and activation in step.
 */
using System.Numerics;

namespace Hearth;

/// <summary>Position, rotation and scale of a scene object, local to its parent, with cached world values.</summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    /// <summary>
    /// Starts true because the cached world values hold nothing usable until the first Refresh.
    /// </summary>
    private bool _dirty = true;

    // Versions are stamps of one counter shared by every transform: a change stamps only the transform itself, and a
    // transform's version is the newest stamp on its way to the root, worked out when asked and kept until the next
    // change anywhere. A pose written bone by bone thus costs one stamp a bone instead of a walk over everything it
    // carries each time.
    private static readonly Vector4 UnitScaleZero = new(0f, 0f, 0f, -0f);
    private static long s_stamp;
    private long _ownStamp;
    /// <summary>
    /// Value of s_stamp when _stamp was worked out; -1 matches no stamp, so the first request
    /// computes it.
    /// </summary>
    private long _seenAt = -1;
    private long _stamp;
    private long _clearedAt;
    private bool _changedFlag;
    private Matrix4x4 _localToWorld;
    private Quaternion _worldRotation;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public string Name => SceneObject.Name;

    public Transform? Parent => _parent;

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t._parent != null)
            {
                t = t._parent;
            }

            return t;
        }
    }

    public int ChildCount => _children.Count;

    /// <summary>Bumped on every change of this transform or of an ancestor; consumers compare it to see movement.</summary>
    public int Version => (int)Stamp();

    /// <summary>Set whenever the world pose changes; whoever reads it clears it.</summary>
    public bool HasChanged
    {
        // After a clearing at stamp 7, a parent moved at stamp 8 makes this true without
        // _changedFlag being set.
        get => _changedFlag || Stamp() > _clearedAt;
        set
        {
            _changedFlag = value;
            if (!value)
            {
                _clearedAt = Stamp();
            }
        }
    }

    public Transform GetChild(int index) => _children[index];

    public int GetSiblingIndex() => _parent == null ? SceneObject.RootIndex : _parent._children.IndexOf(this);

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // Normalizing keeps rounding error from building up over repeated turns. It divides by
            // the length, so the value must not be the zero quaternion.
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(_localRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return _localToWorld.Translation;
        }
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        // World rotation is parent times local, so the parent's inverse on the left leaves the
        // local part.
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    /// <summary>Approximate world scale (exact without skewed parents).</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(LocalToWorldMatrix, out var inverse);
            return inverse;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(MathX.Forward, Rotation);
        set => Rotation = MathX.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(MathX.Right, Rotation);

    public Vector3 Up => Vector3.Transform(MathX.Up, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (_parent == null)
        {
            _localPosition = position;
            _localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            _localPosition = _parent.InverseTransformPoint(position);
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * rotation);
        }

        MarkDirty();
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    /// <summary>
    /// The recursion first takes the point into the parent's space, then undoes this transform's
    /// own steps: a root at x = 10 with scale 2 and no rotation maps world x = 14 to (14 - 10) / 2
    /// = 2. An axis with zero scale returns 0 instead of dividing.
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // Exact inverse without a matrix inversion: undo translation, rotation, then scale.
        Vector3 local = _parent == null ? world : _parent.InverseTransformPoint(world);
        local = Vector3.Transform(local - _localPosition, Quaternion.Inverse(_localRotation));
        return new Vector3(
            _localScale.X == 0 ? 0 : local.X / _localScale.X,
            _localScale.Y == 0 ? 0 : local.Y / _localScale.Y,
            _localScale.Z == 0 ? 0 : local.Z / _localScale.Z);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Direction with scale, as a point offset (no translation).</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, MathX.Up);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        Vector3 direction = worldTarget - Position;
        // Closer than about 1e-6 units there is no usable direction, so the rotation is left as it
        // is.
        if (direction.LengthSquared() > 1e-12f)
        {
            Rotation = MathX.LookRotation(direction, worldUp);
        }
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>
    /// A local delta is rotated but not scaled: (0, 0, 2) moves two world units along the object's
    /// own Z axis even if its scale is 5.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Turns by Euler degrees about the local axes (or the world axes).</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        Quaternion turn = MathX.Euler(eulerDegrees);
        if (worldSpace)
        {
            // The right-hand factor applies first, so here the turn follows the present rotation
            // and uses world axes; in the other branch it precedes it and uses the object's own.
            Rotation = turn * Rotation;
        }
        else
        {
            LocalRotation = _localRotation * turn;
        }
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        Quaternion turn = MathX.AngleAxis(degrees, axis);
        // The offset from the pivot is turned and added back, and the rotation gets the same turn:
        // half a turn about Y through the origin takes (1, 0, 0) to (-1, 0, 0).
        SetPositionAndRotation(point + Vector3.Transform(Position - point, turn), turn * Rotation);
    }

    /// <summary>Reparents; with <paramref name="worldPositionStays"/> the world pose is kept, otherwise the local one.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent)
        {
            return;
        }

        // A cycle would make every walk to the root endless. Checking before anything changes
        // means a refused parent leaves the hierarchy untouched, and starting at the parent itself
        // also rejects self-parenting.
        for (Transform? p = parent; p != null; p = p._parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent!.Name}'.");
            }
        }

        Vector3 worldPosition = default;
        Quaternion worldRotation = default;
        Vector3 worldScale = default;
        if (worldPositionStays)
        {
            worldPosition = Position;
            worldRotation = Rotation;
            worldScale = LossyScale;
        }

        // Must come before the unlinking: it looks at the old parent to decide whether the object
        // leaves its scene's root list.
        SceneObject.BeforeReparent(parent?.SceneObject);
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        DrawnPose.SourcesChanged();
        if (worldPositionStays)
        {
            if (parent == null)
            {
                _localPosition = worldPosition;
                _localRotation = worldRotation;
                _localScale = worldScale;
            }
            else
            {
                _localPosition = parent.InverseTransformPoint(worldPosition);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRotation);
                Vector3 ps = parent.LossyScale;
                // World scale is divided axis by axis: 6 under a parent scale of 2 becomes 3, and
                // a zero parent scale gives 0.
                _localScale = new Vector3(
                    ps.X == 0 ? 0 : worldScale.X / ps.X,
                    ps.Y == 0 ? 0 : worldScale.Y / ps.Y,
                    ps.Z == 0 ? 0 : worldScale.Z / ps.Z);
            }
        }

        // Needed even when the local pose is unchanged: the fresh stamp is newer than any on the
        // new path, so Version changes even under a parent that has long stood still.
        MarkDirty();
        // Comes last because it may activate or deactivate the tree, and that must work from the
        // new parent and finished pose.
        SceneObject.AfterReparent();
    }

    /// <summary>
    /// Each part names a direct child, inactive ones included. The first match is taken without
    /// backtracking: with two children "a", the path "a/b" gives null if only the second has a "b".
    /// </summary>
    public Transform? Find(string path)
    {
        Transform current = this;
        foreach (string part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (child.Name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next == null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>
    /// The walk starts at this transform, so it counts as a child of itself.
    /// </summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (Transform? t = this; t != null; t = t._parent)
        {
            if (t == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    internal List<Transform> ChildList => _children;

    internal void SetParentForDestroy()
    {
        _parent?._children.Remove(this);
        _parent = null;
        DrawnPose.SourcesChanged();
    }

    /// <summary>Links under a parent without activation changes; used while a copy is being assembled.</summary>
    internal void SetParentSilently(Transform parent)
    {
        // Unlike SetParent there is no cycle check, so the caller must not pass this transform or
        // a descendant. ActiveInHierarchy is left alone too; SceneObject.CreateChild sets it
        // itself.
        if (_parent == null)
        {
            SceneObject.Scene?.RemoveRoot(SceneObject);
        }
        else
        {
            _parent._children.Remove(this);
        }

        if (parent.SceneObject.Scene != SceneObject.Scene)
        {
            SceneObject.MoveToScene(SceneObject, parent.SceneObject.Scene);
        }

        _parent = parent;
        parent._children.Add(this);
        DrawnPose.SourcesChanged();
        MarkDirty();
    }

    private void MarkDirty()
    {
        // Comes before the early return, as Version and HasChanged must move even if nobody has
        // read the world pose since the last change.
        _ownStamp = ++s_stamp;
        if (_dirty)
        {
            // Descendants are dirty whenever this one is.
            return;
        }

        _dirty = true;
        DirtyChildren(this);
    }

    private static void DirtyChildren(Transform t)
    {
        foreach (var child in t._children)
        {
            if (!child._dirty)
            {
                child._dirty = true;
                DirtyChildren(child);
            }
        }
    }

    private long Stamp()
    {
        if (_seenAt == s_stamp)
        {
            return _stamp;
        }

        long stamp = _ownStamp;
        if (_parent != null)
        {
            // Stamps only grow, so the largest is the newest: own 5 under a parent at 9 gives 9.
            // The parent stores its answer too, and siblings asked next reuse it.
            stamp = Math.Max(stamp, _parent.Stamp());
        }

        _stamp = stamp;
        _seenAt = s_stamp;
        return stamp;
    }

    private void Refresh()
    {
        if (!_dirty)
        {
            return;
        }

        Matrix4x4 local = Matrix4x4.CreateFromQuaternion(_localRotation);
        if (_localScale != Vector3.One)
        {
            // With row vectors the left factor applies first: scale, then rotation, and further
            // down the parent's matrix.
            local = Matrix4x4.CreateScale(_localScale) * local;
        }
        else
        {
            // What the product with a unit scale gives, without the product: a zero comes out positive. Whole rows at
            // once (adding -0 leaves the fourth column as it is); nine single adds cost more than the product they skip.
            local.X += UnitScaleZero;
            local.Y += UnitScaleZero;
            local.Z += UnitScaleZero;
        }

        local.Translation = _localPosition;
        if (_parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            Transform parent = _parent;
            if (parent._dirty)
            {
                parent.Refresh();
            }

            _localToWorld = local * parent._localToWorld;
            // Built from rotations alone, so scale and skew in the matrix do not reach it.
            _worldRotation = Quaternion.Normalize(parent._worldRotation * _localRotation);
        }

        _dirty = false;
    }
}
