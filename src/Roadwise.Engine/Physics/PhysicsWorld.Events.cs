using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Roadwise.Engine;

/// <summary>Collision and trigger events: the solver's contacts and the trigger pairs, each diffed against the last step.</summary>
public sealed partial class PhysicsWorld
{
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
}
