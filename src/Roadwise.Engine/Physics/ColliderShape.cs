using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Roadwise.Engine;

/// <summary>A collider's primitive placed on its rigidbody's simulation body, knowing its collider.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider owner, RigidBodyShape primitive, in JVector translation, in JMatrix rotation)
        : base(primitive, translation, rotation)
    {
        Owner = owner;
    }

    public Collider Owner { get; }
}
