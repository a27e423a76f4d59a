namespace Roadwise.Engine;

/// <summary>Each step's synchronisation of the simulation with the Transforms: what game code moved goes in, what the solver moved comes out.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Static colliders moved by game code follow; one that gained a rigidbody above it moves onto
    /// it. Statics are grouped by the root of their tree, and a tree in which nothing changed since
    /// the last step costs one comparison, however many colliders it holds: a still town is free.
    /// </summary>
    private void SyncStatics()
    {
        if (_staticGroupsStale || _staticHierarchy != Owner.HierarchyVersion)
        {
            // Something joined, left or changed parents: every static is looked at, then regrouped.
            SyncStatics(_statics);
            Rehome();
            GroupStatics();
            return;
        }
        var groups = _staticGroups;
        for (var g = 0; g < groups.Count; g++)
        {
            var group = groups[g];
            var changes = group.Root.TreeChanges;
            if (changes == group.SeenChanges)
            {
                continue;
            }
            group.SeenChanges = changes;
            SyncStatics(group.Members);
        }
        Rehome();
    }

    private void GroupStatics()
    {
        foreach (var group in _staticGroups)
        {
            group.Members.Clear();
        }
        _staticGroups.Clear();
        foreach (var c in _statics)
        {
            var root = c.Transform.Root;
            if (!_staticGroupOf.TryGetValue(root, out var group))
            {
                group = new StaticGroup(root);
                _staticGroupOf.Add(root, group);
            }
            if (group.Members.Count == 0)
            {
                group.SeenChanges = root.TreeChanges;
                _staticGroups.Add(group);
            }
            group.Members.Add(c);
        }
        // Roots no static hangs under any more are let go.
        if (_staticGroupOf.Count > _staticGroups.Count)
        {
            foreach (var (root, group) in _staticGroupOf.ToArray())
            {
                if (group.Members.Count == 0)
                {
                    _staticGroupOf.Remove(root);
                }
            }
        }
        _staticHierarchy = Owner.HierarchyVersion;
        _staticGroupsStale = false;
    }

    private void SyncStatics(List<Collider> statics)
    {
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
    }

    /// <summary>The static colliders under one root, and the root's change count when they were last looked at.</summary>
    private sealed class StaticGroup(Transform root)
    {
        public Transform Root { get; } = root;

        public int SeenChanges { get; set; }

        public List<Collider> Members { get; } = new();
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
}
