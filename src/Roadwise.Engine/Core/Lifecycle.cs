/*
 * Moves components through awake, enabled, started and destroyed, using flags kept on the
 * components themselves. Additions, the end of a build and activation changes all lead to Refresh,
 * which compares the state a component should have with its Live flag and calls the hooks for the
 * difference. A newly enabled behaviour waits in the start queue until RunStarts calls its Start
 * and puts it in the per-frame lists; later enables go straight to the lists. Destroy requests are
 * queued and carried out by FlushDestroys. Hooks can call back into this class, so each flag is
 * set before its hook runs.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Roadwise.Engine;

/// <summary>
/// Keeps every component's lifecycle in step with its object's activation: Awake once, OnEnable and
/// OnDisable on every change (also through a parent), Start before the first Update, and the
/// per-frame lists that only hold behaviours overriding the hook.
/// </summary>
internal sealed class Lifecycle
{
    private readonly World _world;
    private readonly UpdateList _update = new(0);
    private readonly UpdateList _fixedUpdate = new(1);
    private readonly UpdateList _lateUpdate = new(2);
    private readonly List<Behaviour> _startQueue = new();
    /// <summary>
    /// The batch RunStarts is working through, kept apart from _startQueue so that a Start can
    /// queue others without disturbing the loop.
    /// </summary>
    private readonly List<Behaviour> _starting = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<Component> _deferred = new();
    /// <summary>
    /// Counts nested builds; components are held back until the outermost one ends.
    /// </summary>
    private int _deferDepth;

    public Lifecycle(World world)
    {
        _world = world;
    }

    public int UpdateCount => _update.Count;

    /// <summary>
    /// While deferred (a scene or template being built), components attach silently; Awake and
    /// OnEnable run when the build ends, so they see the fields the builder configured.
    /// </summary>
    public void BeginDefer() => _deferDepth++;

    public void EndDefer()
    {
        // The depth has to be back at zero before the loop, because Refresh turns away components
        // that are not yet awake while it is above zero.
        if (--_deferDepth > 0)
        {
            return;
        }
        // Objects activated in build order; a component added by an Awake here joins the list.
        for (var i = 0; i < _deferred.Count; i++)
        {
            var c = _deferred[i];
            if (!c.IsDestroyed && c.Owner is not null)
            {
                Refresh(c);
            }
        }
        _deferred.Clear();
    }

    public void ComponentAdded(Component component)
    {
        if (_deferDepth > 0)
        {
            _deferred.Add(component);
            return;
        }
        Refresh(component);
    }

    /// <summary>Brings one component's state in line with its object and Enabled flag.</summary>
    public void Refresh(Component component)
    {
        var go = component.GameObject;
        // Components that are already awake still follow activation changes during a build; the
        // others wait for EndDefer.
        if (_deferDepth > 0 && !component.Awoken)
        {
            return;
        }
        // On an inactive object Awake is put off until a refresh finds the object active. Awoken
        // is set before the hook, so a nested refresh cannot run it twice.
        if (go.ActiveInHierarchy && !component.Awoken)
        {
            component.Awoken = true;
            component.EngineAwake();
            if (component is Behaviour awaking)
            {
                Guard(awaking, static b => b.Awake(), "Awake");
            }
            // Awake may have destroyed the component or switched its object off, in which case
            // OnEnable must not follow.
            if (component.IsDestroyed || !go.ActiveInHierarchy)
            {
                return;
            }
        }
        // Worked out after Awake, so a change made there counts. If it already matches Live there
        // is nothing to do, which makes repeated refreshes harmless.
        var wantsLive = !component.IsDestroyed && component.Awoken && component.WantsLive;
        if (wantsLive == component.Live)
        {
            return;
        }
        component.Live = wantsLive;
        if (wantsLive)
        {
            component.EngineEnable();
            if (component is Behaviour b)
            {
                Guard(b, static x => x.OnEnable(), "OnEnable");
                // Live is checked again because OnEnable may have disabled the behaviour.
                // StartQueued keeps one queue entry when a behaviour is disabled and enabled again
                // before its Start.
                if (!b.Started && !b.StartQueued && b.Live)
                {
                    b.StartQueued = true;
                    _startQueue.Add(b);
                }
                else if (b.Started && b.Live)
                {
                    AddToLists(b);
                }
            }
        }
        else
        {
            component.EngineDisable();
            if (component is Behaviour b)
            {
                // Leaves the lists and stops coroutines before OnDisable, so an exception in the
                // hook cannot leave the behaviour ticking.
                RemoveFromLists(b);
                _world.Scheduler.StopCoroutines(b);
                Guard(b, static x => x.OnDisable(), "OnDisable");
            }
        }
    }

    /// <summary>After SetActive or a parent change: walk the subtree top-down.</summary>
    public void RefreshHierarchy(GameObject root)
    {
        // The parent goes first because each child's result reads its parent's ActiveInHierarchy.
        root.UpdateActiveInHierarchy();
        var components = root.Components;
        // Indexed, with Count read each time round, since a hook may add components to this object
        // and a foreach would then throw.
        for (var i = 0; i < components.Count; i++)
        {
            Refresh(components[i]);
        }
        var children = root.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            RefreshHierarchy(children[i].GameObject);
        }
    }

    public void RunStarts()
    {
        if (_startQueue.Count == 0)
        {
            return;
        }
        // Behaviours enabled by a Start wait for the next frame, like anything enabled mid-frame.
        _starting.AddRange(_startQueue);
        _startQueue.Clear();
        foreach (var b in _starting)
        {
            // Cleared even when the entry is skipped, so a behaviour disabled before its Start is
            // queued again the next time it is enabled.
            b.StartQueued = false;
            if (b.IsDestroyed || !b.Live || b.Started)
            {
                continue;
            }
            // Set before the call, so Start runs once even if it throws; a behaviour whose Start
            // failed still gets its per-frame hooks.
            b.Started = true;
            Guard(b, static x => x.Start(), "Start");
            // Start may have disabled or destroyed the behaviour. If it was disabled and enabled
            // again, Refresh has already listed it and the second add does nothing.
            if (b.Live && !b.IsDestroyed)
            {
                AddToLists(b);
            }
        }
        _starting.Clear();
    }

    public void RunFixedUpdate() => _fixedUpdate.Run(static b => b.FixedUpdate(), "FixedUpdate");

    public void RunUpdate() => _update.Run(static b => b.Update(), "Update");

    public void RunLateUpdate() => _lateUpdate.Run(static b => b.LateUpdate(), "LateUpdate");

    public void QueueDestroy(GameObject go)
    {
        if (go.DestroyQueued || go.IsDestroyed)
        {
            return;
        }
        // The flag keeps an object from being queued twice without searching the queue; the object
        // stays usable until the flush.
        go.DestroyQueued = true;
        _destroyQueue.Add(go);
    }

    public void QueueDestroy(Component component)
    {
        if (component is Transform)
        {
            throw new InvalidOperationException("a Transform goes with its object: destroy the object instead");
        }
        if (!component.IsDestroyed && !_componentDestroyQueue.Contains(component))
        {
            _componentDestroyQueue.Add(component);
        }
    }

    /// <summary>End of frame: everything destroyed during the frame goes now, children too.</summary>
    public void FlushDestroys()
    {
        // Components go before objects. One queued by another component's OnDestroy is reached in
        // this same loop, while one queued during the object loop below waits for the next flush.
        for (var i = 0; i < _componentDestroyQueue.Count; i++)
        {
            var c = _componentDestroyQueue[i];
            if (c.IsDestroyed || c.Owner is null)
            {
                continue;
            }
            DestroyComponent(c);
            c.GameObject.RemoveComponentEntry(c);
        }
        _componentDestroyQueue.Clear();
        // An OnDestroy may destroy more objects: keep going until the queue is empty.
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            DestroyNow(_destroyQueue[i]);
        }
        _destroyQueue.Clear();
    }

    /// <summary>Tears down an object tree at once (scene unloads and end-of-frame destroys).</summary>
    public void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed)
        {
            return;
        }
        // Just the top of the tree is unlinked, from its parent or from the scene's roots;
        // descendants stay linked to one another, so TearDown can walk them.
        var parent = go.Transform.Parent;
        if (parent is null)
        {
            _world.Scenes.DetachRoot(go);
        }
        else
        {
            parent.RemoveChildEntry(go.Transform);
            go.Transform.ClearParentEntry();
        }
        TearDown(go);
    }

    private void TearDown(GameObject go)
    {
        // Marked first, so that UpdateActiveInHierarchy yields false. A parent's components are
        // destroyed before those of its children.
        go.IsDestroyed = true;
        go.UpdateActiveInHierarchy();
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            DestroyComponent(components[i]);
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            TearDown(children[i].GameObject);
        }
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        // OnDisable runs while IsDestroyed is still false, OnDestroy once it is true. A behaviour
        // that was not live gets no OnDisable here.
        if (c.Live)
        {
            c.Live = false;
            c.EngineDisable();
            if (c is Behaviour live)
            {
                RemoveFromLists(live);
                Guard(live, static x => x.OnDisable(), "OnDisable");
            }
        }
        c.IsDestroyed = true;
        c.EngineDestroy();
        if (c is Behaviour b)
        {
            _world.Scheduler.CancelAll(b);
            // A behaviour that never woke, such as one on an object that was never active, gets no
            // OnDestroy.
            if (b.Awoken)
            {
                Guard(b, static x => x.OnDestroy(), "OnDestroy");
            }
        }
    }

    private void AddToLists(Behaviour b)
    {
        var hooks = HookTable.For(b.GetType());
        if (hooks.Update)
        {
            _update.Add(b, ref b.UpdateSlot);
        }
        if (hooks.FixedUpdate)
        {
            _fixedUpdate.Add(b, ref b.FixedUpdateSlot);
        }
        if (hooks.LateUpdate)
        {
            _lateUpdate.Add(b, ref b.LateUpdateSlot);
        }
    }

    private void RemoveFromLists(Behaviour b)
    {
        // Needs no hook lookup: a negative slot means the behaviour is not in that list, and
        // Remove returns at once.
        _update.Remove(ref b.UpdateSlot);
        _fixedUpdate.Remove(ref b.FixedUpdateSlot);
        _lateUpdate.Remove(ref b.LateUpdateSlot);
    }

    internal static void Guard(Behaviour b, Action<Behaviour> hook, string name)
    {
        try
        {
            hook(b);
        }
        catch (Exception ex)
        {
            // One faulty behaviour must not stop the frame for everything else.
            EngineLog.Error("engine", $"{name} of {b} threw: {ex}");
        }
    }

    /// <summary>
    /// A list that tolerates adds and removes while it runs: removal leaves a hole that is
    /// compacted after the pass; items added during a pass wait for the next one.
    /// </summary>
    private sealed class UpdateList
    {
        /// <summary>
        /// Selects which slot field on the behaviour SetSlot rewrites: 0 for Update, 1 for
        /// FixedUpdate, anything else for LateUpdate.
        /// </summary>
        private readonly int _kind;
        private Behaviour?[] _items = new Behaviour?[64];
        /// <summary>
        /// Length of the used part of _items, holes included. Each behaviour in it keeps its own
        /// index in its slot field, which lets Remove work without a search.
        /// </summary>
        private int _count;
        private int _holes;
        private bool _running;

        public UpdateList(int kind)
        {
            _kind = kind;
        }

        public int Count => _count - _holes;

        public void Add(Behaviour b, ref int slot)
        {
            if (slot >= 0)
            {
                return;
            }
            if (_count == _items.Length)
            {
                Array.Resize(ref _items, _items.Length * 2);
            }
            slot = _count;
            _items[_count++] = b;
        }

        public void Remove(ref int slot)
        {
            if (slot < 0)
            {
                return;
            }
            // Emptied at once, so a behaviour removed before its turn is not called in the current
            // pass.
            _items[slot] = null;
            slot = -1;
            _holes++;
            // Compacting during a pass would shift entries under the loop. With the loop at index
            // 2, closing a hole at 0 would move entry 3 to 2, and it would be skipped.
            if (!_running)
            {
                Compact();
            }
        }

        public void Run(Action<Behaviour> hook, string name)
        {
            _running = true;
            // Fixed before the loop, so items appended by a hook wait. A behaviour removed and
            // added again during the pass lands at the end and waits too.
            var end = _count;
            for (var i = 0; i < end; i++)
            {
                var b = _items[i];
                if (b is null)
                {
                    continue;
                }
                try
                {
                    hook(b);
                }
                catch (Exception ex)
                {
                    EngineLog.Error("engine", $"{name} of {b} threw: {ex}");
                }
            }
            _running = false;
            if (_holes > 0)
            {
                Compact();
            }
        }

        /// <summary>
        /// Closes holes while keeping the order. For A, hole, C the count drops from 3 to 2, C
        /// moves from index 2 to 1 and its slot is rewritten to match.
        /// </summary>
        private void Compact()
        {
            var write = 0;
            for (var read = 0; read < _count; read++)
            {
                var b = _items[read];
                if (b is null)
                {
                    continue;
                }
                if (write != read)
                {
                    _items[write] = b;
                    _items[read] = null;
                    SetSlot(b, write);
                }
                write++;
            }
            _count = write;
            _holes = 0;
        }

        private void SetSlot(Behaviour b, int to)
        {
            switch (_kind)
            {
                case 0:
                    b.UpdateSlot = to;
                    break;
                case 1:
                    b.FixedUpdateSlot = to;
                    break;
                default:
                    b.LateUpdateSlot = to;
                    break;
            }
        }
    }
}

/// <summary>Which per-frame hooks a behaviour type overrides, looked up once per type.</summary>
internal sealed record HookTable(bool Update, bool FixedUpdate, bool LateUpdate)
{
    /// <summary>
    /// Shared by all worlds; the reflection lookup is costly, and its answer for a type does not
    /// change.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, HookTable> Cache = new();

    public static HookTable For(Type type) => Cache.GetOrAdd(type, static t => new HookTable(
        Overrides(t, nameof(Behaviour.Update)),
        Overrides(t, nameof(Behaviour.FixedUpdate)),
        Overrides(t, nameof(Behaviour.LateUpdate))));

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // True when the method traces back to Behaviour's declaration but its nearest
        // implementation is elsewhere. An override inherited from an intermediate class counts; an
        // unrelated method of the same name that merely hides the hook does not.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
    }
}
