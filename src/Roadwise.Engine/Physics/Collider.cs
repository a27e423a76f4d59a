using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Roadwise.Engine;

/// <summary>
/// A collision shape on an object. Colliders on a rigidbody's object and on its children move with
/// that body (a car's root carries the body, its parts the boxes); a collider with no rigidbody
/// above it is static. A trigger takes no part in contacts and only reports overlaps.
/// The object's scale scales the shape: boxes per axis, spheres and capsule radii by the largest axis.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Below this a scaled dimension is clamped, so a squashed object still has a valid shape.</summary>
    internal const float MinDimension = 1e-4f;

    private bool _enabled = true;
    private bool _isTrigger;
    private float _friction = 0.6f;
    private float _restitution;

    /// <summary>Reports overlaps through OnTrigger* instead of touching other colliders.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                GeometryChanged();
            }
        }
    }

    /// <summary>A disabled collider is gone for physics: no contacts, no ray hits, and its trigger pairs exit at once.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (!IsDestroyed && Owner is not null)
            {
                World.Lifecycle.Refresh(this);
            }
        }
    }

    /// <summary>Friction coefficient; a contact uses the average of both sides.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "friction is zero or more");
            }
            _friction = value;
            GeometryChanged();
        }
    }

    /// <summary>Bounciness from 0 (none) to 1; a contact uses the average of both sides.</summary>
    public float Restitution
    {
        get => _restitution;
        set
        {
            if (!(value >= 0f && value <= 1f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "restitution is between 0 and 1");
            }
            _restitution = value;
            GeometryChanged();
        }
    }

    /// <summary>The world-space box around the shape, from the current Transform (valid before any physics step).</summary>
    public Bounds Bounds
    {
        get
        {
            ComputePose(out var center, out var rotation, out var dims);
            return WorldBoundsOf(center, rotation, dims);
        }
    }

    /// <summary>The point of <see cref="Bounds"/> nearest to <paramref name="position"/> (itself when inside).</summary>
    public Vector3 ClosestPointOnBounds(Vector3 position) => Bounds.ClosestPoint(position);

    /// <summary>The nearest rigidbody on this object or a parent, which this collider moves with.</summary>
    public Rigidbody? AttachedRigidbody => Owner?.GetComponentInParent<Rigidbody>();

    internal override bool WantsLive => _enabled && GameObject.ActiveInHierarchy;

    internal override void EngineEnable() => World.Physics.AddCollider(this);

    internal override void EngineDisable() => World.Physics.RemoveCollider(this);

    // ---- shape description, per collider type ----

    private Vector3 _center;

    /// <summary>The shape's centre in the object's local space (before its scale).</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            GeometryChanged();
        }
    }

    /// <summary>Shape centre in the object's local space (before scale).</summary>
    internal Vector3 LocalCenter => _center;

    /// <summary>Turns the physics primitive (its axis along Y) into the collider's own frame.</summary>
    internal virtual Quaternion LocalAxis => Quaternion.Identity;

    /// <summary>The primitive's measurements after scale; compared to tell whether the shape must be rebuilt.</summary>
    internal abstract Vector3 ScaledDimensions(Vector3 lossyScale);

    internal abstract RigidBodyShape CreateShape(Vector3 dimensions);

    internal abstract Bounds WorldBoundsOf(Vector3 center, Quaternion rotation, Vector3 dimensions);

    /// <summary>For subclasses: a radius, height or the like, refused unless it is zero or more and finite.</summary>
    private protected static float Measure(float value, string what) =>
        value >= 0f && !float.IsInfinity(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, $"a {what} is zero or more");

    /// <summary>For subclasses: a size or centre changed.</summary>
    private protected void GeometryChanged()
    {
        if (Registered)
        {
            World.Physics.ColliderChanged(this);
        }
    }

    /// <summary>World centre, rotation of the primitive and scaled measurements, from the Transform.</summary>
    internal void ComputePose(out Vector3 center, out Quaternion rotation, out Vector3 dimensions)
    {
        var t = Transform;
        center = t.TransformPoint(LocalCenter);
        rotation = t.Rotation * LocalAxis;
        dimensions = ScaledDimensions(t.LossyScale);
    }

    // ---- state kept by the physics world ----

    internal int Id;
    internal bool Registered;
    internal bool Pending;
    internal int StaticIndex = -1;

    /// <summary>The body it moves with in the simulation; null when static.</summary>
    internal Rigidbody? Body;

    /// <summary>Its own static body (solid static colliders only).</summary>
    internal RigidBody? StaticBody;

    /// <summary>Its shape on <see cref="Body"/>'s simulation body (solid colliders only).</summary>
    internal ColliderShape? BodyShape;

    /// <summary>The primitive centred at the collider's frame: the support map for overlap tests.</summary>
    internal RigidBodyShape? Raw;

    internal Vector3 RawDimensions;

    internal TriggerProxy? Proxy;

    internal Vector3 WorldCenter;
    internal Quaternion WorldRotation = Quaternion.Identity;
    internal Bounds WorldBounds;
    internal int PoseVersion;

    /// <summary>Placement relative to <see cref="Body"/> when its shape was built.</summary>
    internal Vector3 RelativeCenter;
    internal Quaternion RelativeRotation = Quaternion.Identity;

    internal int Layer => GameObject.Layer;

    /// <summary>Recomputes the cached world pose and box from the Transform.</summary>
    internal void RefreshWorldPose(int chainVersion)
    {
        ComputePose(out WorldCenter, out WorldRotation, out var dims);
        WorldBounds = WorldBoundsOf(WorldCenter, WorldRotation, dims);
        PoseVersion = chainVersion;
    }

    /// <summary>
    /// Placement of the primitive in the body's frame, from local values only, so a moving body
    /// gives exactly the same answer every step and its shapes are not rebuilt for float noise.
    /// </summary>
    internal void ComputeRelativePose(Transform bodyTransform, out Vector3 center, out Quaternion rotation, out Vector3 dimensions)
    {
        var t = Transform;
        // The centre carried through each local transform up to the body, as the matrices would.
        var point = LocalCenter;
        var frame = Quaternion.Identity;
        for (var p = t; p is not null && p != bodyTransform; p = p.Parent)
        {
            point = p.LocalPosition + Vector3.Transform(p.LocalScale * point, p.LocalRotation);
            frame = p.LocalRotation * frame;
        }
        center = bodyTransform.LossyScale * point;
        rotation = Quaternion.Normalize(frame * LocalAxis);
        dimensions = ScaledDimensions(t.LossyScale);
    }

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
