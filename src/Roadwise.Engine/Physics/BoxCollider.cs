/*
 * Turns a local box size into the scaled edge lengths from which both the Jitter shape and the
 * world bounds are built; Collider supplies the centre and pose and passes size changes on to
 * physics once registered.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Roadwise.Engine;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full edge lengths along the local axes, before the object's scale.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "a box size is finite");
            }
            _size = value;
            GeometryChanged();
        }
    }

    /// <summary>
    /// Abs lets a mirrored (negative) scale work, and the floor keeps a flat box valid: a zero edge
    /// becomes 1e-4.
    /// </summary>
    internal override Vector3 ScaledDimensions(Vector3 lossyScale) => Vector3.Max(Vector3.Abs(_size * lossyScale), new Vector3(MinDimension));

    internal override RigidBodyShape CreateShape(Vector3 dimensions) => new BoxShape(dimensions);

    internal override Bounds WorldBoundsOf(Vector3 center, Quaternion rotation, Vector3 dimensions)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        var h = dimensions * 0.5f;
        // Each world extent sums the half edges' absolute shares on that axis: half edges (1, 0.5,
        // 0.5) turned 90° about Y give (0.5, 0.5, 1).
        var extents = new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
        return new Bounds(center - extents, center + extents);
    }
}
