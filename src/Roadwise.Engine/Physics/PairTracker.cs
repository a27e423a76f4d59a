using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Roadwise.Engine;

/// <summary>
/// The pairs of colliders that touched (or overlapped) in the last physics step, diffed step by
/// step into enter, stay and exit events. Pairs are keyed by collider ids, so a body whose shapes
/// are rebuilt keeps its pairs. Events are queued while the step runs and delivered after it, so a
/// handler may disable, destroy or add colliders: a pair ended by a disable is told at once and its
/// queued events are dropped.
/// </summary>
internal sealed class PairTracker
{
    private readonly PhysicsWorld _physics;
    private readonly bool _triggers;
    // Room for a busy street from the start (a city level with its traffic keeps about a hundred
    // trigger pairs): grown step by step as the traffic spreads, both would allocate in play.
    private const int ExpectedPairs = 256;

    private readonly Dictionary<long, PairState> _pairs = new(ExpectedPairs);
    private readonly List<PairEvent> _events = new(ExpectedPairs);
    private readonly List<PairEvent> _ending = new();
    private int _stamp;

    public PairTracker(PhysicsWorld physics, bool triggers)
    {
        _physics = physics;
        _triggers = triggers;
    }

    public int Count => _pairs.Count;

    public void BeginStep() => _stamp++;

    /// <summary>
    /// Marks the pair as touching in this step. For a pair new this step the caller fills the
    /// contact data (point, normal from A to B, velocity of B relative to A) in the returned state.
    /// </summary>
    public ref PairState Touch(Collider a, Collider b, out bool isNew, out bool swapped)
    {
        swapped = a.Id > b.Id;
        if (swapped)
        {
            (a, b) = (b, a);
        }
        var key = ((long)a.Id << 32) | (uint)b.Id;
        ref var state = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, key, out var exists);
        isNew = !exists;
        if (isNew)
        {
            state.A = a;
            state.B = b;
            state.Entered = false;
            _events.Add(new PairEvent(PairEventKind.Enter, key, default));
        }
        else if (state.Stamp != _stamp && _triggers)
        {
            _events.Add(new PairEvent(PairEventKind.Stay, key, default));
        }
        state.Stamp = _stamp;
        return ref state;
    }

    /// <summary>Pairs not touched in this step have ended.</summary>
    public void EndStep()
    {
        foreach (var (key, state) in _pairs)
        {
            if (state.Stamp == _stamp)
            {
                continue;
            }
            if (!_triggers && (state.A.Body is { ContactGrace: true } || state.B.Body is { ContactGrace: true }))
            {
                CollectionsMarshal.GetValueRefOrNullRef(_pairs, key).Stamp = _stamp;
                continue;
            }
            if (state.Entered)
            {
                _events.Add(new PairEvent(PairEventKind.Exit, key, Parting(state)));
            }
            _pairs.Remove(key);
        }
    }

    public void Dispatch()
    {
        // Handlers never add to this queue (only a step does), but they may end pairs in it.
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (e.Kind == PairEventKind.Exit)
            {
                Deliver(PairEventKind.Exit, e.State);
                continue;
            }
            ref var state = ref CollectionsMarshal.GetValueRefOrNullRef(_pairs, e.Key);
            if (Unsafe.IsNullRef(ref state) || state.Entered != (e.Kind == PairEventKind.Stay))
            {
                continue;
            }
            state.Entered = true;
            // A copy: a handler may change the dictionary under the reference.
            var copy = state;
            Deliver(e.Kind, copy);
        }
        _events.Clear();
    }

    /// <summary>A collider left physics: its pairs end now, and both sides that can still hear it are told.</summary>
    public void EndPairsOf(Collider collider)
    {
        if (_pairs.Count == 0)
        {
            return;
        }
        // Exit handlers may end more pairs; each call works on its own tail of the list.
        var start = _ending.Count;
        foreach (var (key, state) in _pairs)
        {
            if (state.A == collider || state.B == collider)
            {
                _ending.Add(new PairEvent(PairEventKind.Exit, key, Parting(state)));
            }
        }
        var end = _ending.Count;
        for (var i = start; i < end; i++)
        {
            _pairs.Remove(_ending[i].Key);
        }
        for (var i = start; i < end; i++)
        {
            if (_ending[i].State.Entered)
            {
                Deliver(PairEventKind.Exit, _ending[i].State);
            }
        }
        _ending.RemoveRange(start, end - start);
    }

    public void Clear()
    {
        _pairs.Clear();
        _events.Clear();
    }

    /// <summary>An exit reports how the two move apart now, not how they met.</summary>
    private PairState Parting(PairState state)
    {
        if (!_triggers)
        {
            state.RelativeVelocity = PhysicsWorld.PointVelocity(state.B, state.Point) - PhysicsWorld.PointVelocity(state.A, state.Point);
        }
        return state;
    }

    private void Deliver(PairEventKind kind, in PairState state)
    {
        if (_triggers)
        {
            PhysicsMessages.Trigger(kind, state.A, state.B);
            PhysicsMessages.Trigger(kind, state.B, state.A);
            return;
        }
        var collision = _physics.RentCollision();
        try
        {
            collision.Set(state.B, state.Point, -state.Normal, state.RelativeVelocity);
            PhysicsMessages.Collide(kind, state.A, collision);
            collision.Set(state.A, state.Point, state.Normal, -state.RelativeVelocity);
            PhysicsMessages.Collide(kind, state.B, collision);
        }
        finally
        {
            _physics.ReturnCollision(collision);
        }
    }
}

internal enum PairEventKind : byte
{
    Enter,
    Stay,
    Exit,
}

/// <summary>One pair; A has the lower collider id. Contact data: Normal points from A to B, RelativeVelocity is B's relative to A.</summary>
internal struct PairState
{
    public Collider A;
    public Collider B;
    public int Stamp;
    public bool Entered;
    public Vector3 Point;
    public Vector3 Normal;
    public Vector3 RelativeVelocity;
}

internal readonly record struct PairEvent(PairEventKind Kind, long Key, PairState State);
