namespace Roadwise.Engine;

/// <summary>Each step's synchronisation of the simulation with the Transforms: what game code moved goes in, what the solver moved comes out.</summary>
public sealed partial class PhysicsWorld
{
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
}
