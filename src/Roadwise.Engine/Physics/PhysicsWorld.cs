using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JitterWorld = Jitter2.World;

namespace Roadwise.Engine;

/// <summary>
/// The world's physics: rigid bodies, colliders, ray casts and overlap queries, a 32-layer
/// collision matrix, and the trigger and collision events. One fixed step runs after FixedUpdate:
/// game-side Transform changes are taken in, the solver steps, dynamic bodies write their poses
/// back, and then OnCollision* and OnTrigger* are delivered.
/// Queries see colliders as of the last step (or as placed when added); a Transform moved by game
/// code reaches the queries at the next step.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    /// <summary>Objects on this layer are skipped by <see cref="DefaultRaycastLayers"/>.</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    public const int AllLayers = ~0;

    private readonly uint[] _ignoredLayers = new uint[32];
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _statics = new();
    private readonly List<Rigidbody> _pendingBodies = new();
    private readonly List<Collider> _pendingColliders = new();
    private readonly List<Rigidbody> _dirtyBodies = new();
    private readonly List<Collider> _rehome = new();
    private readonly Dictionary<ulong, Collider> _byShapeId = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly Stack<Collision> _collisionPool = new();
    private readonly PairTracker _contacts;
    private readonly PairTracker _triggers;
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private JitterWorld? _jitter;
    private DynamicTree? _triggerTree;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private int _nextColliderId;
    private bool _dirty;
    private bool _disposed;
    private int _rayMask;
    private Rigidbody? _rayIgnore;

    internal PhysicsWorld(World world)
    {
        Owner = world;
        _contacts = new PairTracker(this, triggers: false);
        _triggers = new PairTracker(this, triggers: true);
        // Cached once: a ray cast must not allocate its filters.
        _rayPre = RayAccepts;
        _rayPost = static result => result.Normal.LengthSquared() > 0f;
    }

    internal World Owner { get; }

    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (_jitter is not null)
            {
                _jitter.Gravity = value;
            }
        }
    }

    /// <summary>Rigidbodies in the simulation (for diagnostics).</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Colliders in the simulation, static and on bodies (for diagnostics).</summary>
    public int ColliderCount
    {
        get
        {
            var n = _statics.Count;
            foreach (var rb in _bodies)
            {
                n += rb.Colliders.Count;
            }
            return n;
        }
    }

    /// <summary>Stops (or restores) contacts and trigger events between two layers, in both directions.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA, nameof(layerA));
        CheckLayer(layerB, nameof(layerB));
        if (ignore)
        {
            _ignoredLayers[layerA] |= 1u << layerB;
            _ignoredLayers[layerB] |= 1u << layerA;
        }
        else
        {
            _ignoredLayers[layerA] &= ~(1u << layerB);
            _ignoredLayers[layerB] &= ~(1u << layerA);
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA, nameof(layerA));
        CheckLayer(layerB, nameof(layerB));
        return Ignores(layerA, layerB);
    }

    /// <summary>The nearest solid collider along the ray within <paramref name="maxDistance"/> on a layer in the mask.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit) =>
        Raycast(origin, direction, maxDistance, layerMask, out hit, null);

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(origin, direction, maxDistance, layerMask, out hit, null);

    /// <summary>
    /// The nearest solid collider along the ray. Triggers are never hit, nor a collider the ray
    /// starts inside; <paramref name="ignoreBody"/>'s own colliders are skipped (a car casting its
    /// wheel rays from inside itself). The direction need not be unit length.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, Rigidbody? ignoreBody)
    {
        hit = default;
        Flush();
        var lengthSquared = direction.LengthSquared();
        if (_jitter is null || !(maxDistance > 0f) || !(lengthSquared > 1e-24f) || !float.IsFinite(lengthSquared))
        {
            return false;
        }
        var unit = direction / MathF.Sqrt(lengthSquared);
        _rayMask = layerMask;
        _rayIgnore = ignoreBody;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        var found = float.IsPositiveInfinity(maxDistance)
            ? _jitter.DynamicTree.RayCast(origin, unit, _rayPre, _rayPost, out proxy, out normal, out lambda)
            : _jitter.DynamicTree.RayCast(origin, unit, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        _rayIgnore = null;
        if (!found || OwnerOf(proxy!) is not { } collider)
        {
            return false;
        }
        hit.Point = origin + unit * lambda;
        hit.Normal = Vector3.Normalize(normal);
        hit.Distance = lambda;
        hit.Collider = collider;
        return true;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders touching the sphere; returns how many.</summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results, bool includeTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (radius >= 0f)
        {
            var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, Collider.MinDimension));
            var r = new Vector3(radius);
            Overlap(sphere, Quaternion.Identity, center, new Bounds(center - r, center + r), layerMask, includeTriggers, results);
        }
        return results.Count;
    }

    /// <summary>Whether any collider on the mask's layers touches the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = DefaultRaycastLayers, bool includeTriggers = false)
    {
        if (!(radius >= 0f))
        {
            return false;
        }
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, Collider.MinDimension));
        var r = new Vector3(radius);
        return Overlap(sphere, Quaternion.Identity, center, new Bounds(center - r, center + r), layerMask, includeTriggers, null);
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders touching the oriented box; returns how many.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask, List<Collider> results, bool includeTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var half = Vector3.Max(Vector3.Abs(halfExtents), new Vector3(Collider.MinDimension));
        var box = SupportPrimitives.CreateBox(half);
        Overlap(box, orientation, center, BoxBounds(center, half, orientation), layerMask, includeTriggers, results);
        return results.Count;
    }

    /// <summary>Whether any collider on the mask's layers touches the oriented box.</summary>
    public bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = DefaultRaycastLayers, bool includeTriggers = false)
    {
        var half = Vector3.Max(Vector3.Abs(halfExtents), new Vector3(Collider.MinDimension));
        var box = SupportPrimitives.CreateBox(half);
        return Overlap(box, orientation, center, BoxBounds(center, half, orientation), layerMask, includeTriggers, null);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _contacts.Clear();
        _triggers.Clear();
        _bodies.Clear();
        _statics.Clear();
        _pendingBodies.Clear();
        _pendingColliders.Clear();
        _dirtyBodies.Clear();
        _byShapeId.Clear();
        _jitter?.Dispose();
        _jitter = null;
        _triggerTree = null;
    }

    // ---- the fixed step ----

    internal void Step(float dt)
    {
        if (_disposed)
        {
            return;
        }
        Flush();
        if (_jitter is null || !(dt > 0f))
        {
            return;
        }
        SyncStatics();
        SyncBodyColliders();
        Flush();

        var bodies = _bodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            bodies[i].PrepareStep(dt);
        }
        _jitter.Step(dt, multiThread: false);
        for (var i = 0; i < bodies.Count; i++)
        {
            bodies[i].FinishStep();
        }
        RefreshBodyColliderPoses();

        CollectContacts();
        CollectTriggers();
        _contacts.Dispatch();
        _triggers.Dispatch();
    }

    /// <summary>Takes in colliders and bodies added, removed or reshaped since the last call.</summary>
    internal void Flush()
    {
        if (!_dirty || _disposed)
        {
            return;
        }
        EnsureJitter();
        // Bodies first, so colliders enabled in the same frame find them whatever the order.
        for (var i = 0; i < _pendingBodies.Count; i++)
        {
            var rb = _pendingBodies[i];
            rb.Pending = false;
            if (rb.Live && !rb.IsDestroyed && rb.JBody is null)
            {
                CreateBody(rb);
            }
        }
        _pendingBodies.Clear();
        for (var i = 0; i < _pendingColliders.Count; i++)
        {
            var c = _pendingColliders[i];
            c.Pending = false;
            if (c.Registered)
            {
                Home(c);
            }
        }
        _pendingColliders.Clear();
        for (var i = 0; i < _dirtyBodies.Count; i++)
        {
            var rb = _dirtyBodies[i];
            rb.ShapesDirty = false;
            if (rb.JBody is not null)
            {
                Rebuild(rb);
            }
        }
        _dirtyBodies.Clear();
        _dirty = false;
    }

    // ---- registration, called by the components' lifecycle hooks ----

    internal void AddCollider(Collider c)
    {
        if (_disposed)
        {
            return;
        }
        if (c.Id == 0)
        {
            c.Id = ++_nextColliderId;
        }
        c.Registered = true;
        QueuePending(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (_disposed || !c.Registered)
        {
            return;
        }
        c.Registered = false;
        if (c.Pending)
        {
            _pendingColliders.Remove(c);
            c.Pending = false;
        }
        else
        {
            Unhome(c);
        }
        _contacts.EndPairsOf(c);
        _triggers.EndPairsOf(c);
    }

    /// <summary>A collider's shape, trigger flag or material changed: it is rebuilt at the next flush.</summary>
    internal void ColliderChanged(Collider c)
    {
        if (_disposed || !c.Registered)
        {
            return;
        }
        if (!c.Pending)
        {
            Unhome(c);
            QueuePending(c);
        }
        _dirty = true;
    }

    internal void AddBody(Rigidbody rb)
    {
        if (_disposed || rb.Pending || rb.JBody is not null)
        {
            return;
        }
        rb.Pending = true;
        _pendingBodies.Add(rb);
        _dirty = true;
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (_disposed)
        {
            return;
        }
        if (rb.Pending)
        {
            _pendingBodies.Remove(rb);
            rb.Pending = false;
        }
        if (rb.JBody is not { } jb)
        {
            return;
        }
        rb.KeepVelocities(jb.Velocity, jb.AngularVelocity);
        // Its colliders stay where they are until the next flush finds them a new home (a parent
        // body, or static); those going away with it are removed by their own disable.
        for (var i = rb.Colliders.Count - 1; i >= 0; i--)
        {
            var c = rb.Colliders[i];
            Unhome(c);
            if (c.Registered)
            {
                QueuePending(c);
            }
        }
        WakeTouching(jb);
        _jitter!.Remove(jb);
        rb.JBody = null;
        RemoveAt(_bodies, rb.Index, static (b, i) => b.Index = i);
        rb.Index = -1;
        if (rb.ShapesDirty)
        {
            _dirtyBodies.Remove(rb);
            rb.ShapesDirty = false;
        }
    }

    internal void MarkBodyDirty(Rigidbody rb)
    {
        if (!rb.ShapesDirty)
        {
            rb.ShapesDirty = true;
            _dirtyBodies.Add(rb);
        }
        _dirty = true;
    }

    internal Collision RentCollision() => _collisionPool.Count > 0 ? _collisionPool.Pop() : new Collision();

    internal void ReturnCollision(Collision collision) => _collisionPool.Push(collision);

    internal bool Ignores(int layerA, int layerB) => ((_ignoredLayers[layerA] >> layerB) & 1u) != 0;

    /// <summary>Changes anywhere up the parent chain change this number (a child's own version may not).</summary>
    internal static int ChainVersion(Transform t)
    {
        var h = 17;
        for (var p = t; p is not null; p = p.Parent)
        {
            h = unchecked((h * 31) + p.Version + 1);
        }
        return h;
    }

    internal static Collider? OwnerOf(IDynamicTreeProxy proxy) => proxy switch
    {
        ColliderShape shape => shape.Owner,
        TriggerProxy trigger => trigger.Owner,
        RigidBodyShape shape => shape.RigidBody?.Tag as Collider,
        _ => null,
    };

    /// <summary>Current velocity of a collider's body at a world point (zero for static colliders).</summary>
    internal static Vector3 PointVelocity(Collider c, Vector3 point) =>
        c.Body?.JBody is { } jb ? (Vector3)jb.Velocity + Vector3.Cross(jb.AngularVelocity, point - (Vector3)jb.Position) : Vector3.Zero;

    // ---- homes: a collider is either on its rigidbody's simulation body or static ----

    private void EnsureJitter()
    {
        if (_jitter is not null)
        {
            return;
        }
        _jitter = new JitterWorld
        {
            Gravity = _gravity,
        };
        _jitter.BroadPhaseFilter = new LayerFilter(this);
        // The trigger tree keeps no pairs of its own: overlaps are asked for explicitly each step.
        _triggerTree = new DynamicTree(static (_, _) => false);
    }

    private void QueuePending(Collider c)
    {
        if (!c.Pending)
        {
            c.Pending = true;
            _pendingColliders.Add(c);
        }
        _dirty = true;
    }

    private void CreateBody(Rigidbody rb)
    {
        var jb = _jitter!.CreateRigidBody();
        jb.Tag = rb;
        var t = rb.Transform;
        jb.Position = t.Position;
        jb.Orientation = t.Rotation;
        rb.JBody = jb;
        rb.ApplyMotionSettings();
        if (!rb.IsKinematic)
        {
            jb.Velocity = rb.StoredVelocity;
            jb.AngularVelocity = rb.FreezeRotation ? Vector3.Zero : rb.StoredAngularVelocity;
        }
        rb.Index = _bodies.Count;
        _bodies.Add(rb);
        MarkBodyDirty(rb);
        Adopt(rb.GameObject, rb);
    }

    /// <summary>Colliders below a new body that were static (or on an outer body) move onto it.</summary>
    private void Adopt(GameObject go, Rigidbody rb)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider c && c.Registered && !c.Pending && c.Body != rb && FindLiveBody(c) == rb)
            {
                Unhome(c);
                QueuePending(c);
            }
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Adopt(children[i].GameObject, rb);
        }
    }

    private static Rigidbody? FindLiveBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody rb && rb.Live && rb.JBody is not null)
                {
                    return rb;
                }
            }
        }
        return null;
    }

    private void Home(Collider c)
    {
        var rb = FindLiveBody(c);
        var version = ChainVersion(c.Transform);
        c.ComputePose(out var center, out var rotation, out var dims);
        c.WorldCenter = center;
        c.WorldRotation = rotation;
        c.WorldBounds = c.WorldBoundsOf(center, rotation, dims);
        c.PoseVersion = version;
        if (c.Raw is null || dims != c.RawDimensions)
        {
            c.Raw = c.CreateShape(dims);
            c.RawDimensions = dims;
        }
        if (rb is not null)
        {
            c.Body = rb;
            rb.Colliders.Add(c);
            c.ComputeRelativePose(rb.Transform, out c.RelativeCenter, out c.RelativeRotation, out _);
            if (!c.IsTrigger)
            {
                MarkBodyDirty(rb);
            }
        }
        else
        {
            c.Body = null;
            c.StaticIndex = _statics.Count;
            _statics.Add(c);
            if (!c.IsTrigger)
            {
                // Static and in place before the shape goes in, so it never pairs with whatever
                // sits at the origin on its way.
                var sb = _jitter!.CreateRigidBody();
                sb.MotionType = MotionType.Static;
                sb.Position = center;
                sb.Orientation = rotation;
                sb.AddShape(c.Raw, MassInertiaUpdateMode.Preserve);
                sb.Friction = c.Friction;
                sb.Restitution = c.Restitution;
                sb.Tag = c;
                c.StaticBody = sb;
                _byShapeId[c.Raw.ShapeId] = c;
            }
        }
        if (c.IsTrigger)
        {
            c.Proxy = new TriggerProxy(c);
            _triggerTree!.AddProxy(c.Proxy, active: false);
        }
    }

    private void Unhome(Collider c)
    {
        if (c.Proxy is { } proxy)
        {
            _triggerTree!.RemoveProxy(proxy);
            c.Proxy = null;
        }
        if (c.StaticIndex >= 0)
        {
            RemoveAt(_statics, c.StaticIndex, static (s, i) => s.StaticIndex = i);
            c.StaticIndex = -1;
        }
        if (c.StaticBody is { } sb)
        {
            WakeTouching(sb);
            _byShapeId.Remove(c.Raw!.ShapeId);
            sb.RemoveShape(c.Raw, MassInertiaUpdateMode.Preserve);
            _jitter!.Remove(sb);
            c.StaticBody = null;
        }
        if (c.Body is { } rb)
        {
            rb.Colliders.Remove(c);
            if (c.BodyShape is { } shape)
            {
                _byShapeId.Remove(shape.ShapeId);
                if (rb.JBody is { } jb && shape.RigidBody == jb)
                {
                    jb.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                    jb.SetActivationState(true);
                }
                c.BodyShape = null;
                MarkBodyDirty(rb);
            }
            c.Body = null;
        }
    }

    /// <summary>
    /// Lays out a body's solid colliders around its centre of mass and sets its mass and inertia.
    /// The simulation body sits at the centre of mass; the Transform keeps the object's origin.
    /// </summary>
    private void Rebuild(Rigidbody rb)
    {
        var jb = rb.JBody!;
        var shapes = jb.Shapes;
        for (var i = 0; i < shapes.Count; i++)
        {
            _byShapeId.Remove(shapes[i].ShapeId);
        }
        if (shapes.Count > 0)
        {
            jb.ClearShapes(MassInertiaUpdateMode.Preserve);
        }
        var bodyTransform = rb.Transform;
        var weighted = Vector3.Zero;
        var totalMass = 0f;
        var friction = 0f;
        var restitution = 0f;
        var solids = 0;
        foreach (var c in rb.Colliders)
        {
            c.BodyShape = null;
            c.ComputeRelativePose(bodyTransform, out c.RelativeCenter, out c.RelativeRotation, out var dims);
            if (c.Raw is null || dims != c.RawDimensions)
            {
                c.Raw = c.CreateShape(dims);
                c.RawDimensions = dims;
            }
            if (c.IsTrigger)
            {
                continue;
            }
            c.Raw.CalculateMassInertia(out _, out var com, out var mass);
            weighted += mass * (c.RelativeCenter + Vector3.Transform(com, c.RelativeRotation));
            totalMass += mass;
            friction += c.Friction;
            restitution += c.Restitution;
            solids++;
        }
        rb.ComLocal = rb.HasExplicitCenterOfMass ? rb.ExplicitCenterOfMass : totalMass > 0f ? weighted / totalMass : Vector3.Zero;
        foreach (var c in rb.Colliders)
        {
            if (c.IsTrigger)
            {
                continue;
            }
            var shape = new ColliderShape(c, c.Raw!, c.RelativeCenter - rb.ComLocal, JMatrix.CreateFromQuaternion(c.RelativeRotation));
            jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.BodyShape = shape;
            _byShapeId[shape.ShapeId] = c;
        }
        jb.SetMassInertia(rb.Mass);
        if (solids > 0)
        {
            jb.Friction = friction / solids;
            jb.Restitution = restitution / solids;
        }
        var rotation = bodyTransform.Rotation;
        jb.Position = bodyTransform.Position + Vector3.Transform(rb.ComLocal, rotation);
        jb.Orientation = rotation;
        rb.WrittenVersion = ChainVersion(bodyTransform);
        rb.ContactGrace = true;
    }

    /// <summary>
    /// Bodies resting on one that moves or goes away wake up; their pairs with it get the step of
    /// grace the solver needs to find its contacts again.
    /// </summary>
    private static void WakeTouching(RigidBody body)
    {
        foreach (var arbiter in body.Contacts)
        {
            var other = arbiter.Body1 == body ? arbiter.Body2 : arbiter.Body1;
            if (other.MotionType == MotionType.Dynamic)
            {
                other.SetActivationState(true);
            }
            if (other.Tag is Rigidbody rb)
            {
                rb.ContactGrace = true;
            }
        }
    }

    private static void RemoveAt<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        var last = list.Count - 1;
        if (index != last)
        {
            var moved = list[last];
            list[index] = moved;
            setIndex(moved, index);
        }
        list.RemoveAt(last);
    }

    // ---- per-step synchronisation with the Transforms ----

    /// <summary>Static colliders moved by game code follow; one that gained a rigidbody above it moves onto it.</summary>
    private void SyncStatics()
    {
        var statics = _statics;
        for (var i = 0; i < statics.Count; i++)
        {
            var c = statics[i];
            var version = ChainVersion(c.Transform);
            if (version == c.PoseVersion)
            {
                continue;
            }
            c.ComputePose(out var center, out var rotation, out var dims);
            if (dims != c.RawDimensions || FindLiveBody(c) is not null)
            {
                _rehome.Add(c);
                continue;
            }
            c.WorldCenter = center;
            c.WorldRotation = rotation;
            c.WorldBounds = c.WorldBoundsOf(center, rotation, dims);
            c.PoseVersion = version;
            if (c.StaticBody is { } sb)
            {
                WakeTouching(sb);
                sb.Position = center;
                sb.Orientation = rotation;
            }
            if (c.Proxy is { } proxy)
            {
                _triggerTree!.Update(proxy);
            }
        }
        Rehome();
    }

    /// <summary>A body's collider moved, scaled or re-parented relative to it: the body's shape is rebuilt.</summary>
    private void SyncBodyColliders()
    {
        var bodies = _bodies;
        for (var b = 0; b < bodies.Count; b++)
        {
            var rb = bodies[b];
            var bodyTransform = rb.Transform;
            var colliders = rb.Colliders;
            for (var i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                if (ChainVersion(c.Transform) == c.PoseVersion)
                {
                    continue;
                }
                if (FindLiveBody(c) != rb)
                {
                    _rehome.Add(c);
                    continue;
                }
                c.ComputeRelativePose(bodyTransform, out var center, out var rotation, out var dims);
                if (dims != c.RawDimensions || center != c.RelativeCenter || rotation != c.RelativeRotation)
                {
                    if (c.IsTrigger)
                    {
                        c.RelativeCenter = center;
                        c.RelativeRotation = rotation;
                        if (dims != c.RawDimensions)
                        {
                            c.Raw = c.CreateShape(dims);
                            c.RawDimensions = dims;
                        }
                    }
                    else
                    {
                        MarkBodyDirty(rb);
                    }
                }
            }
        }
        Rehome();
    }

    private void Rehome()
    {
        if (_rehome.Count == 0)
        {
            return;
        }
        foreach (var c in _rehome)
        {
            Unhome(c);
            QueuePending(c);
        }
        _rehome.Clear();
    }

    /// <summary>After the step: colliders that moved with their bodies get their world pose and box.</summary>
    private void RefreshBodyColliderPoses()
    {
        var bodies = _bodies;
        for (var b = 0; b < bodies.Count; b++)
        {
            var colliders = bodies[b].Colliders;
            for (var i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                var version = ChainVersion(c.Transform);
                if (version == c.PoseVersion)
                {
                    continue;
                }
                c.RefreshWorldPose(version);
                if (c.Proxy is { } proxy)
                {
                    _triggerTree!.Update(proxy);
                }
            }
        }
    }

    // ---- events ----

    /// <summary>The solver's contacts (every one has a dynamic side) diffed into collision enter and exit.</summary>
    private void CollectContacts()
    {
        _contacts.BeginStep();
        var bodies = _bodies;
        for (var b = 0; b < bodies.Count; b++)
        {
            var rb = bodies[b];
            if (rb.IsKinematic)
            {
                continue;
            }
            foreach (var arbiter in rb.JBody!.Contacts)
            {
                ref var data = ref arbiter.Handle.Data;
                if (!_byShapeId.TryGetValue(data.Key.Key1, out var a) || !_byShapeId.TryGetValue(data.Key.Key2, out var c))
                {
                    continue;
                }
                // The solver only knows a friction per body; a pair uses the average of its two colliders.
                data.Friction = (a.Friction + c.Friction) * 0.5f;
                data.Restitution = (a.Restitution + c.Restitution) * 0.5f;
                ref var state = ref _contacts.Touch(a, c, out var isNew, out var swapped);
                if (!isNew)
                {
                    continue;
                }
                ContactPoint(arbiter, ref data, a, c, out var point, out var normal);
                var relative = PreStepPointVelocity(c, point) - PreStepPointVelocity(a, point);
                state.Point = point;
                state.Normal = swapped ? -normal : normal;
                state.RelativeVelocity = swapped ? -relative : relative;
            }
        }
        _contacts.EndStep();
        for (var b = 0; b < bodies.Count; b++)
        {
            bodies[b].ContactGrace = false;
        }
    }

    /// <summary>Middle of the contact patch and the normal from the first shape towards the second.</summary>
    private static void ContactPoint(Arbiter arbiter, ref ContactData data, Collider first, Collider second, out Vector3 point, out Vector3 normal)
    {
        Vector3 origin = arbiter.Body1.Position;
        var sum = Vector3.Zero;
        var n = Vector3.Zero;
        var count = 0;
        var mask = data.UsageMask;
        if ((mask & ContactData.MaskContact0) != 0)
        {
            sum += data.Contact0.RelativePosition1;
            n = data.Contact0.Normal;
            count++;
        }
        if ((mask & ContactData.MaskContact1) != 0)
        {
            sum += data.Contact1.RelativePosition1;
            n = data.Contact1.Normal;
            count++;
        }
        if ((mask & ContactData.MaskContact2) != 0)
        {
            sum += data.Contact2.RelativePosition1;
            n = data.Contact2.Normal;
            count++;
        }
        if ((mask & ContactData.MaskContact3) != 0)
        {
            sum += data.Contact3.RelativePosition1;
            n = data.Contact3.Normal;
            count++;
        }
        if (count == 0)
        {
            point = (first.WorldCenter + second.WorldCenter) * 0.5f;
            var d = second.WorldCenter - first.WorldCenter;
            normal = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitY;
            return;
        }
        point = origin + sum / count;
        normal = n;
    }

    private static Vector3 PreStepPointVelocity(Collider c, Vector3 point) => c.Body is { } rb ? rb.PreStepPointVelocity(point) : Vector3.Zero;

    /// <summary>
    /// Trigger pairs: every collider that moves with a body is tested against the trigger tree, and
    /// every trigger that moves with a body against the static solids. Static-only pairs never fire.
    /// </summary>
    private void CollectTriggers()
    {
        _triggers.BeginStep();
        var tree = _triggerTree!;
        var solids = _jitter!.DynamicTree;
        var sink = new ProxySink { Items = _candidates };
        var bodies = _bodies;
        for (var b = 0; b < bodies.Count; b++)
        {
            var rb = bodies[b];
            var colliders = rb.Colliders;
            for (var i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                var box = new JBoundingBox(c.WorldBounds.Min, c.WorldBounds.Max);
                _candidates.Clear();
                tree.Query(ref sink, in box);
                for (var k = 0; k < _candidates.Count; k++)
                {
                    var other = ((TriggerProxy)_candidates[k]).Owner;
                    if (other != c && other.Body != rb && Overlapping(c, other))
                    {
                        _triggers.Touch(c, other, out _, out _);
                    }
                }
                if (!c.IsTrigger)
                {
                    continue;
                }
                _candidates.Clear();
                solids.Query(ref sink, in box);
                for (var k = 0; k < _candidates.Count; k++)
                {
                    // Solids on bodies found this trigger from their own side.
                    if (OwnerOf(_candidates[k]) is { Body: null } other && Overlapping(c, other))
                    {
                        _triggers.Touch(c, other, out _, out _);
                    }
                }
            }
        }
        _candidates.Clear();
        _triggers.EndStep();
    }

    private bool Overlapping(Collider a, Collider b) =>
        !Ignores(a.Layer, b.Layer)
        && a.WorldBounds.Intersects(b.WorldBounds)
        && NarrowPhase.Overlap(a.Raw!, b.Raw!, (JQuaternion)a.WorldRotation, (JQuaternion)b.WorldRotation, (JVector)a.WorldCenter, (JVector)b.WorldCenter);

    // ---- queries ----

    private bool RayAccepts(IDynamicTreeProxy proxy) =>
        OwnerOf(proxy) is { } c && ((_rayMask >> c.Layer) & 1) != 0 && (_rayIgnore is null || c.Body != _rayIgnore);

    private bool Overlap<T>(in T support, Quaternion rotation, Vector3 position, Bounds bounds, int layerMask, bool includeTriggers, List<Collider>? results)
        where T : ISupportMappable
    {
        Flush();
        if (_jitter is null)
        {
            return false;
        }
        var box = new JBoundingBox(bounds.Min, bounds.Max);
        var sink = new ProxySink { Items = _candidates };
        _candidates.Clear();
        _jitter.DynamicTree.Query(ref sink, in box);
        if (includeTriggers)
        {
            _triggerTree!.Query(ref sink, in box);
        }
        var any = false;
        JQuaternion orientation = rotation;
        JVector at = position;
        for (var i = 0; i < _candidates.Count; i++)
        {
            if (OwnerOf(_candidates[i]) is not { } c
                || ((layerMask >> c.Layer) & 1) == 0
                || !bounds.Intersects(c.WorldBounds)
                || !NarrowPhase.Overlap(support, c.Raw!, orientation, (JQuaternion)c.WorldRotation, at, (JVector)c.WorldCenter))
            {
                continue;
            }
            any = true;
            if (results is null)
            {
                break;
            }
            results.Add(c);
        }
        _candidates.Clear();
        return any;
    }

    private static Bounds BoxBounds(Vector3 center, Vector3 half, Quaternion orientation)
    {
        var m = Matrix4x4.CreateFromQuaternion(orientation);
        var extents = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        return new Bounds(center - extents, center + extents);
    }

    private static void CheckLayer(int layer, string name)
    {
        if ((uint)layer > 31)
        {
            throw new ArgumentOutOfRangeException(name, layer, "layers are 0..31");
        }
    }
}
