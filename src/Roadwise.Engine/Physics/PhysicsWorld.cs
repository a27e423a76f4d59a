using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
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
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>Objects on this layer are skipped by <see cref="DefaultRaycastLayers"/>.</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    public const int AllLayers = ~0;

    private readonly uint[] _ignoredLayers = new uint[32];
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _statics = new();
    private readonly List<StaticGroup> _staticGroups = new();
    private readonly Dictionary<Transform, StaticGroup> _staticGroupOf = new();
    private bool _staticGroupsStale = true;
    private int _staticHierarchy;
    private readonly List<Rigidbody> _pendingBodies = new();
    private readonly List<Collider> _pendingColliders = new();
    private readonly List<Rigidbody> _dirtyBodies = new();
    private readonly List<Collider> _rehome = new();
    private readonly Dictionary<ulong, Collider> _byShapeId = new();
    // What one collider's box meets in a tree query: on a busy street a trigger zone finds a dozen
    // vehicles at once, and a list grown there would allocate in play.
    private readonly List<IDynamicTreeProxy> _candidates = new(64);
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
        _staticGroups.Clear();
        _staticGroupOf.Clear();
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

    private static void CheckLayer(int layer, string name)
    {
        if ((uint)layer > 31)
        {
            throw new ArgumentOutOfRangeException(name, layer, "layers are 0..31");
        }
    }
}
