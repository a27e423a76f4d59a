using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Roadwise.Engine;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>; the largest scale axis scales it.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            GeometryChanged();
        }
    }

    public float Radius
    {
        get => _radius;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "a radius is zero or more");
            }
            _radius = value;
            GeometryChanged();
        }
    }

    internal override Vector3 LocalCenter => _center;

    internal override Vector3 ScaledDimensions(Vector3 lossyScale) => new(MathF.Max(_radius * MaxAbs(lossyScale), MinDimension), 0f, 0f);

    internal override RigidBodyShape CreateShape(Vector3 dimensions) => new SphereShape(dimensions.X);

    internal override Bounds WorldBoundsOf(Vector3 center, Quaternion rotation, Vector3 dimensions)
    {
        var r = new Vector3(dimensions.X);
        return new Bounds(center - r, center + r);
    }
}
