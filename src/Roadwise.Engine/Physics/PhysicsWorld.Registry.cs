/*
 * Keeps the solver's bodies and shapes in step with colliders and rigidbodies as they are added,
 * changed and removed. Additions are queued and marked with _dirty for the next flush, while
 * removals act at once. Home puts a collider on the nearest live body at or above it, or else
 * among the statics, and Unhome undoes either. A solid collider on a body gets its solver shape
 * only in Rebuild, which works from the body's collider list and so must follow Home. _byShapeId
 * leads from a solver shape back to its collider for contact events, so code that adds or removes
 * a shape must update it too.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JitterWorld = Jitter2.World;

namespace Roadwise.Engine;

/// <summary>Colliders and bodies coming and going, called by the components' lifecycle hooks, and their homes: on a rigidbody's simulation body or among the statics.</summary>
public sealed partial class PhysicsWorld
{
    // ---- registration, called by the components' lifecycle hooks ----

    internal void AddCollider(Collider c)
    {
        if (_disposed)
        {
            return;
        }
        // The id is given once and kept when the collider is registered again. Zero means none
        // yet; PairTracker builds its keys from these ids, so they must stay unique and unchanged.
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
        // A collider is either waiting or homed, so one that is still pending has nothing in the
        // solver to undo.
        if (c.Pending)
        {
            _pendingColliders.Remove(c);
            c.Pending = false;
        }
        else
        {
            Unhome(c);
        }
        // These calls run exit handlers straight away, and a handler may add or remove colliders.
        // They come last so that this collider is already unregistered and out of the solver by
        // then.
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
        // The old shape leaves the solver now, but the collider's pairs aren't ended here, so the
        // rebuild itself sends no exit events.
        if (!c.Pending)
        {
            Unhome(c);
            QueuePending(c);
        }
        _dirty = true;
    }

    internal void AddBody(Rigidbody rb)
    {
        // A body that is already waiting or already in the solver is not queued twice.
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
        // A body that was only waiting has no solver body, so there is nothing more to take down.
        if (rb.JBody is not { } jb)
        {
            return;
        }
        rb.KeepVelocities(jb.Velocity, jb.AngularVelocity);
        // Its colliders stay where they are until the next flush finds them a new home (a parent
        // body, or static); those going away with it are removed by their own disable.
        for (var i = rb.Colliders.Count - 1; i >= 0; i--)
        {
            // Unhome takes the collider out of rb.Colliders, which is why the loop runs from the
            // end.
            var c = rb.Colliders[i];
            Unhome(c);
            if (c.Registered)
            {
                QueuePending(c);
            }
        }
        // Reads the body's contacts, so it has to run before the body is removed from the solver.
        WakeTouching(jb);
        _jitter!.Remove(jb);
        rb.JBody = null;
        RemoveAt(_bodies, rb.Index, static (b, i) => b.Index = i);
        rb.Index = -1;
        // Checked after the loop because Unhome marks the body dirty when it removes a solid
        // shape. Left in _dirtyBodies, the body would reach Rebuild without a JBody.
        if (rb.ShapesDirty)
        {
            _dirtyBodies.Remove(rb);
            rb.ShapesDirty = false;
        }
    }

    /// <summary>
    /// ShapesDirty mirrors membership of _dirtyBodies, so a body is listed once however many of its
    /// colliders change. Change the two together.
    /// </summary>
    internal void MarkBodyDirty(Rigidbody rb)
    {
        if (!rb.ShapesDirty)
        {
            rb.ShapesDirty = true;
            _dirtyBodies.Add(rb);
        }
        _dirty = true;
    }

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
        // WakeTouching uses the tag to get from a solver body back to its Rigidbody.
        jb.Tag = rb;
        var t = rb.Transform;
        // This is the object's origin for now; Rebuild moves the solver body to the centre of
        // mass.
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
        // JBody must be set by now, because FindLiveBody skips bodies without one and Adopt would
        // then move nothing.
        Adopt(rb.GameObject, rb);
    }

    /// <summary>Colliders below a new body that were static (or on an outer body) move onto it.</summary>
    private void Adopt(GameObject go, Rigidbody rb)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // Waiting colliders are skipped since they look for their body when they are homed.
            // The FindLiveBody test leaves alone those that belong to another live body further
            // down the hierarchy.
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

    /// <summary>
    /// Searches from the collider's own object up through its parents, so the nearest live body
    /// wins. Null means the collider is static.
    /// </summary>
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
        // The shape is reused while its dimensions stay the same, so a change that the dimensions
        // don't show needs Raw set to null to take effect here.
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
            // A solid shape shifts the centre of mass, so adding it is left to Rebuild, which lays
            // out all of them together. A trigger carries no mass and needs no rebuild.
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
            _staticGroupsStale = true;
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
                // A static's raw shape goes in directly, so its own id is the key. On a body the
                // key is the id of the ColliderShape wrapped around it.
                _byShapeId[c.Raw.ShapeId] = c;
            }
        }
        // Triggers go only into the trigger tree, whether on a body or static, so the solver makes
        // no contacts for them and rays don't hit them.
        if (c.IsTrigger)
        {
            c.Proxy = new TriggerProxy(c);
            _triggerTree!.AddProxy(c.Proxy, active: false);
        }
    }

    /// <summary>
    /// Each part checks its own field, so a collider without a home passes through unchanged.
    /// Registered and Pending are left to the caller.
    /// </summary>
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
            _staticGroupsStale = true;
        }
        if (c.StaticBody is { } sb)
        {
            // The contacts are needed to find the neighbours, so they are woken before the static
            // body goes.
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
                    // The body may be asleep and could have been resting on this shape, so it is
                    // woken to react.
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
        // The ids have to be dropped while the shapes are still listed, because ClearShapes
        // empties the list.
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
            // The shape's mass serves only as a weight here; the body's real mass is set from
            // rb.Mass below. Masses 2 and 1 centred at x = 0 and x = 3 give 3 / 3, a centre of
            // mass at x = 1, and the shapes then sit at -1 and 2.
            weighted += mass * (c.RelativeCenter + Vector3.Transform(com, c.RelativeRotation));
            totalMass += mass;
            friction += c.Friction;
            restitution += c.Restitution;
            solids++;
        }
        // An explicit centre wins over the computed one. With no solid mass the object's origin is
        // used, which also avoids dividing by zero.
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
        // Runs after all shapes are in, because the inertia is worked out from them. That is why
        // each AddShape above preserves the old values.
        jb.SetMassInertia(rb.Mass);
        // The body gets the plain average of its solid colliders, and keeps its previous values if
        // it has none. CollectContacts replaces them for each contact pair.
        if (solids > 0)
        {
            jb.Friction = friction / solids;
            jb.Restitution = restitution / solids;
        }
        var rotation = bodyTransform.Rotation;
        jb.Position = bodyTransform.Position + Vector3.Transform(rb.ComLocal, rotation);
        jb.Orientation = rotation;
        rb.WrittenVersion = ChainVersion(bodyTransform);
        // The new shapes have new ids and start without contacts. The grace makes PairTracker
        // carry this body's collision pairs over one step instead of ending them; CollectContacts
        // then clears it.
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
            // A static solver body is tagged with its Collider, so only contacts that belong to a
            // Rigidbody get the grace.
            if (other.Tag is Rigidbody rb)
            {
                rb.ContactGrace = true;
            }
        }
    }

    /// <summary>
    /// Fills the gap with the last item instead of shifting the rest, so the list's order is not
    /// kept. Removing index 1 of 4 moves the item at 3 to 1, and setIndex must store that new
    /// index. The caller resets the index of the removed item.
    /// </summary>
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
}
