/*
 * Describes a capsule to physics as a scaled radius and total height, packed into X and Y of one
 * vector. ScaledDimensions produces that vector, and CreateShape and WorldBoundsOf read it back,
 * so all three must agree on the packing. The primitive always stands along Y; LocalAxis turns it
 * to the chosen direction when Collider computes the pose.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Roadwise.Engine;

/// <summary>
/// A capsule of total <see cref="Height"/> (caps included) along the local axis <see cref="Direction"/>
/// (0 = X, 1 = Y, 2 = Z). A height below two radii makes it a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    /// <summary>
    /// A turn of -90° about Z carries +Y onto +X; +90° about X carries it onto +Z.
    /// </summary>
    private static readonly Quaternion AlongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
    private static readonly Quaternion AlongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = Measure(value, "radius");
            GeometryChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = Measure(value, "height");
            GeometryChanged();
        }
    }

    /// <summary>The local axis the capsule lies along: 0 = X, 1 = Y, 2 = Z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            // The cast turns negative values into huge ones, so one comparison rejects both ends.
            if ((uint)value > 2)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "the direction is 0 (X), 1 (Y) or 2 (Z)");
            }
            _direction = value;
            GeometryChanged();
        }
    }

    internal override Quaternion LocalAxis => _direction switch
    {
        0 => AlongX,
        2 => AlongZ,
        _ => Quaternion.Identity,
    };

    /// <summary>X: radius, Y: total height, both scaled.</summary>
    internal override Vector3 ScaledDimensions(Vector3 lossyScale)
    {
        var s = Vector3.Abs(lossyScale);
        float along, across;
        switch (_direction)
        {
            case 0:
                along = s.X;
                across = MathF.Max(s.Y, s.Z);
                break;
            case 2:
                along = s.Z;
                across = MathF.Max(s.X, s.Y);
                break;
            default:
                along = s.Y;
                across = MathF.Max(s.X, s.Z);
                break;
        }
        var radius = MathF.Max(_radius * across, MinDimension);
        // Never shorter than its two caps: radius 0.5 and height 2 along Y at scale (3, 1, 2) give
        // radius 1.5 and height 3, a sphere.
        var height = MathF.Max(_height * along, 2f * radius);
        return new Vector3(radius, height, 0f);
    }

    /// <summary>
    /// CapsuleShape takes the length between the cap centres, so both radii come off: the default
    /// height 2 leaves 1.
    /// </summary>
    internal override RigidBodyShape CreateShape(Vector3 dimensions) => new CapsuleShape(dimensions.X, MathF.Max(0f, dimensions.Y - 2f * dimensions.X));

    internal override Bounds WorldBoundsOf(Vector3 center, Quaternion rotation, Vector3 dimensions)
    {
        // The bounds are those of the segment between the cap centres, widened by the radius;
        // rotation already includes LocalAxis, hence UnitY for every direction.
        var halfSegment = Vector3.Transform(Vector3.UnitY, rotation) * (dimensions.Y * 0.5f - dimensions.X);
        var extents = Vector3.Abs(halfSegment) + new Vector3(dimensions.X);
        return new Bounds(center - extents, center + extents);
    }
}
