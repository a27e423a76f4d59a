/*
 * Keeps an object's local position, rotation and scale, its links to parent and children, and the
 * world matrix and rotation derived from them. Changes to local values go through MarkDirty, which
 * flags this transform and its descendants; world getters go through Refresh, which recomputes on
 * demand, parent first. A clean transform thus has clean ancestors, and below a dirty one
 * everything is already dirty, which lets invalidation stop early. SetParent also keeps the scene
 * root lists and the lifecycle in step with the tree.
 */
using System.Numerics;

namespace Roadwise.Engine;

/// <summary>
/// Placement of an object. The world is Y-up with +Z forward and +X to the right (seen from above,
/// a positive yaw turns clockwise), the convention the game's level data is written in.
/// World values are cached and recomputed only after a change up the parent chain.
/// </summary>
public sealed class Transform : Component
{
    private readonly GameObject _owner;
    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    /// <summary>
    /// This and the world rotation hold good only while _dirty is false, so read them after
    /// Refresh.
    /// </summary>
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;

    internal Transform(GameObject owner)
    {
        _owner = owner;
    }

    /// <summary>Bumped on every change of this transform's world placement; renderers and physics compare it.</summary>
    public int Version { get; private set; }

    public Transform? Parent => _parent;

    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            // Ends only because SetParent refuses cycles.
            while (t._parent is not null)
            {
                t = t._parent;
            }
            return t;
        }
    }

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
            // Keeps the quaternion at unit length, so rounding from repeated turns does not creep
            // into the matrix as scale.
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
        // Angles are not stored but worked out from the quaternion, so the triple read back can
        // differ from the one set: yaws of 370 and 10 are the same turn.
        get => MathUtil.ToEulerDegrees(_localRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return _world;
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

    public Vector3 Position
    {
        get
        {
            Refresh();
            return _world.Translation;
        }
        set
        {
            if (_parent is null)
            {
                LocalPosition = value;
            }
            else
            {
                LocalPosition = Vector3.Transform(value, _parent.WorldToLocalMatrix);
            }
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        set
        {
            if (_parent is null)
            {
                LocalRotation = value;
            }
            else
            {
                // World rotation is parent times local, so the parent's share is taken off on the
                // left: under a parent with yaw 30, asking for yaw 90 stores yaw 60.
                LocalRotation = Quaternion.Inverse(_parent.Rotation) * value;
            }
        }
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    /// <summary>Scale along the object's own axes, ignoring any skew from rotated parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            // Multiplies axis by axis up the chain: (1, 2, 1) under a parent of (2, 2, 2) gives
            // (2, 4, 2).
            var s = _localScale;
            for (var p = _parent; p is not null; p = p._parent)
            {
                s *= p._localScale;
            }
            return s;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Sets world position and rotation together (one refresh of the children).</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (_parent is null)
        {
            _localPosition = position;
            _localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            _localPosition = Vector3.Transform(position, _parent.WorldToLocalMatrix);
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * rotation);
        }
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    public Vector3 InverseTransformDirection(Vector3 worldDirection) => Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    /// <summary>
    /// Applies rotation and scale but no translation, whereas TransformDirection only rotates: at a
    /// uniform world scale of 3, a unit vector comes out 3 long here and 1 long there.
    /// </summary>
    public Vector3 TransformVector(Vector3 localVector) => Vector3.TransformNormal(localVector, LocalToWorldMatrix);

    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    /// <summary>
    /// The new turn is multiplied on the right, so it goes about the object's own axes, not the
    /// parent's.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * MathUtil.FromEulerDegrees(eulerDegrees);

    /// <summary>Turns the object so +Z points at the target, keeping <paramref name="worldUp"/> up.</summary>
    public void LookAt(Vector3 target, Vector3? worldUp = null)
    {
        var direction = target - Position;
        // A target closer than about 1e-6 units gives no usable direction, so the rotation stays
        // as it is.
        if (direction.LengthSquared() < 1e-12f)
        {
            return;
        }
        Rotation = MathUtil.LookRotation(direction, worldUp ?? Vector3.UnitY);
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent)
        {
            return;
        }
        // Checked before anything is changed, so a refused move leaves both trees intact. The walk
        // starts at the new parent itself, which also rules out parenting an object to itself.
        for (var p = parent; p is not null; p = p._parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{_owner.Name}' cannot become a child of its own descendant '{parent!._owner.Name}'");
            }
        }
        // World placement has to be read while the old parent is still linked, since LossyScale
        // walks the parent chain.
        var position = Position;
        var rotation = Rotation;
        var lossy = LossyScale;
        var world = _owner.World;
        // Both trees change: the one it leaves and the one it joins (counted below, as it moves).
        Root.TreeChanges++;
        world.HierarchyVersion++;
        if (_parent is null)
        {
            world.Scenes.DetachRoot(_owner);
        }
        else
        {
            _parent._children.Remove(this);
        }
        _parent = parent;
        if (parent is null)
        {
            // OwnScene is cleared when an object becomes a child, so unless it was set since, a
            // released object joins the scene being built or the active one.
            world.Scenes.AttachRoot(_owner, _owner.OwnScene ?? world.Scenes.SceneForNewObjects);
        }
        else
        {
            parent._children.Add(this);
            _owner.OwnScene = null;
        }
        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // Divides out the new parent's scale: a world scale of 6 under a parent of 2 becomes 3
            // locally. On an axis where the parent's scale is 0 the old world scale is stored
            // undivided.
            _localScale = new Vector3(
                parentScale.X == 0 ? lossy.X : lossy.X / parentScale.X,
                parentScale.Y == 0 ? lossy.Y : lossy.Y / parentScale.Y,
                parentScale.Z == 0 ? lossy.Z : lossy.Z / parentScale.Z);
            // Its MarkDirty also covers the scale written straight to the field above, and counts
            // the change on the new root.
            SetPositionAndRotation(position, rotation);
        }
        else
        {
            MarkDirty();
        }
        // Comes last, so the lifecycle sees the finished links and placement.
        world.Lifecycle.RefreshHierarchy(_owner);
    }

    /// <summary>A direct child by name, or a path "a/b/c" of children.</summary>
    public Transform? Find(string nameOrPath)
    {
        var current = this;
        foreach (var part in nameOrPath.Split('/'))
        {
            Transform? next = null;
            // The first child with the name is taken, with no going back: if two children are
            // called "a" and only the second has a "b", "a/b" gives null.
            foreach (var child in current._children)
            {
                if (child._owner.Name == part)
                {
                    next = child;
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

    /// <summary>Any descendant by name, depth first.</summary>
    public Transform? FindDeep(string name)
    {
        // A child's whole subtree is searched before its next sibling, so a deep match under the
        // first child wins over a second direct child of that name.
        foreach (var child in _children)
        {
            if (child._owner.Name == name)
            {
                return child;
            }
            var found = child.FindDeep(name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public int GetSiblingIndex() => _parent is null ? 0 : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            return;
        }
        // Removed first, so the index counts the other siblings: with three children two remain,
        // and int.MaxValue is clamped to 2, the end of the list.
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    internal void RemoveChildEntry(Transform child) => _children.Remove(child);

    /// <summary>
    /// Drops only the child's side of the link and marks nothing dirty; RemoveChildEntry does the
    /// parent's side.
    /// </summary>
    internal void ClearParentEntry() => _parent = null;

    /// <summary>
    /// On a root: counts the changes to any transform of its tree, so a reader that knows the
    /// count it last saw can skip a whole still tree (the map's thousand static colliders).
    /// </summary>
    internal int TreeChanges { get; private set; }

    private void MarkDirty()
    {
        Invalidate();
        // Counted on each change, even when Invalidate stops early, because readers of the root's
        // count would otherwise miss it.
        Root.TreeChanges++;
    }

    private void Invalidate()
    {
        if (_dirty)
        {
            // Children were dirtied when this one was; only the version needs a bump.
            Version++;
            return;
        }
        _dirty = true;
        Version++;
        // Two moves with no read between them walk the children once; the second stops at the
        // dirty check above.
        foreach (var child in _children)
        {
            child.Invalidate();
        }
    }

    private void Refresh()
    {
        if (!_dirty)
        {
            return;
        }
        // Row vectors apply the left factor first: with scale 2, yaw 90 and position (10, 0, 0),
        // the point (0, 0, 1) goes to (0, 0, 2), then (2, 0, 0), then (12, 0, 0).
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            // The parent's getter refreshes it first, and so on up to the root.
            _world = local * _parent.LocalToWorldMatrix;
            // Kept apart from the matrix, which may hold scale and skew. Quaternions compose the
            // other way round, so the parent stands on the left.
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _dirty = false;
    }
}
