using System.Numerics;

namespace Roadwise.Engine;

/// <summary>
/// A contact between a solid collider and another, as one side sees it. The engine reuses these
/// objects: read what you need during OnCollisionEnter/Exit and do not keep the instance.
/// </summary>
public sealed class Collision
{
    internal Collision()
    {
        Collider = null!;
    }

    internal Collision(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; private set; }

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The other side's rigidbody, if it has one.</summary>
    public Rigidbody? Rigidbody => Collider.Body ?? Collider.AttachedRigidbody;

    /// <summary>Where the two touched (the middle of the contact patch), in world space.</summary>
    public Vector3 Point { get; private set; }

    /// <summary>Unit contact normal, pointing from the other collider towards this side.</summary>
    public Vector3 Normal { get; private set; }

    /// <summary>
    /// The other side's velocity relative to this side at the contact point, as they met (for an
    /// exit: as they parted). Its length is the impact speed.
    /// </summary>
    public Vector3 RelativeVelocity { get; private set; }

    internal void Set(Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = other;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }
}
