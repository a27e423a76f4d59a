/*
 * Turns one local radius into a scaled size, a Jitter shape and world bounds; the size travels in
 * a Vector3 of which only X is read.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Roadwise.Engine;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>; the largest scale axis scales it.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            // Measured before storing, so a throw there would leave the old radius in place.
            _radius = Measure(value, "radius");
            GeometryChanged();
        }
    }

    /// <summary>
    /// The floor applies after scaling, so a zero scale still yields MinDimension.
    /// </summary>
    internal override Vector3 ScaledDimensions(Vector3 lossyScale) => new(MathF.Max(_radius * MaxAbs(lossyScale), MinDimension), 0f, 0f);

    internal override RigidBodyShape CreateShape(Vector3 dimensions) => new SphereShape(dimensions.X);

    internal override Bounds WorldBoundsOf(Vector3 center, Quaternion rotation, Vector3 dimensions)
    {
        var r = new Vector3(dimensions.X);
        return new Bounds(center - r, center + r);
    }
}
