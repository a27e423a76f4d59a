/*
 * Answers ray casts and sphere or box overlap tests from the solver's broad-phase tree, and from
 * the trigger tree when an overlap asks for triggers. Each query that passes its argument checks
 * flushes waiting collider and body changes before it searches, so it can see changes made since
 * the last step. The ray overloads all end in the one that takes a body to ignore, which leaves
 * its filter in fields for RayAccepts. The overlap methods build a shape and its world bounds and
 * share Overlap. Those fields and the _candidates list belong to the world, so two queries must
 * not run on it at the same time.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Roadwise.Engine;

/// <summary>Ray casts and overlap queries against the colliders as of the last step.</summary>
public sealed partial class PhysicsWorld
{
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
        // The comparisons are negated so that NaN is refused too. A direction shorter than about
        // 1e-12, or so long that its square overflows to infinity, counts as a miss because it
        // can't be normalised.
        if (_jitter is null || !(maxDistance > 0f) || !(lengthSquared > 1e-24f) || !float.IsFinite(lengthSquared))
        {
            return false;
        }
        // With a unit direction, lambda is a distance in world units: for direction (0, 0, 2) and
        // a surface 5 units away it is 5, not 2.5. Both Point and Distance below rely on this.
        var unit = direction / MathF.Sqrt(lengthSquared);
        _rayMask = layerMask;
        _rayIgnore = ignoreBody;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        var found = float.IsPositiveInfinity(maxDistance)
            ? _jitter.DynamicTree.RayCast(origin, unit, _rayPre, _rayPost, out proxy, out normal, out lambda)
            : _jitter.DynamicTree.RayCast(origin, unit, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        // Cleared so the world doesn't hold on to the body after the cast.
        _rayIgnore = null;
        // A proxy that leads to no collider is reported as a miss, and hit keeps its default
        // value.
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
        // A negative or NaN radius gives an empty list and 0, not an exception.
        if (radius >= 0f)
        {
            // A zero radius still needs a shape with some size, so the sphere is raised to
            // MinDimension. The bounds below keep the radius as given, so for 0 they shrink to the
            // single point at the centre.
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
        // The sign of a half extent doesn't matter, and a flat box gets a minimum thickness: (-2,
        // 0, 1) becomes (2, MinDimension, 1).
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


    /// <summary>
    /// Layer 3 passes a mask of 8, since 8 &gt;&gt; 3 leaves bit 0 set. Static colliders have a
    /// null Body, so an ignored body never hides them.
    /// </summary>
    private bool RayAccepts(IDynamicTreeProxy proxy) =>
        OwnerOf(proxy) is { } c && ((_rayMask >> c.Layer) & 1) != 0 && (_rayIgnore is null || c.Body != _rayIgnore);

    /// <summary>
    /// Appends matches to results without clearing it; the callers do that. A null results means
    /// only a yes or no is wanted, and the search stops at the first match.
    /// </summary>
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
            // EnsureJitter creates the trigger tree together with _jitter, so the null check above
            // covers both.
            _triggerTree!.Query(ref sink, in box);
        }
        var any = false;
        JQuaternion orientation = rotation;
        JVector at = position;
        for (var i = 0; i < _candidates.Count; i++)
        {
            // The tests run from cheap to costly: owner, layer, world bounds, then the exact shape
            // test. The tree query only narrows the list down and may return colliders that don't
            // touch.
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

    /// <summary>
    /// The rows of the matrix are the box's own axes in world space, so each world extent sums what
    /// the three half sizes contribute along that axis. Half sizes (2, 1, 1) turned 45 degrees
    /// about Y give about 0.707 * 2 + 0.707 * 1 = 2.12 in X and Z, and 1 in Y.
    /// </summary>
    private static Bounds BoxBounds(Vector3 center, Vector3 half, Quaternion orientation)
    {
        var m = Matrix4x4.CreateFromQuaternion(orientation);
        var extents = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        return new Bounds(center - extents, center + extents);
    }
}
