using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Roadwise.Engine;

/// <summary>
/// A trigger's entry in the physics world's own trigger tree. Triggers stay out of the solver's
/// tree, so they never push anything and cost the solver nothing.
/// </summary>
internal sealed class TriggerProxy : IDynamicTreeProxy
{
    public TriggerProxy(Collider owner)
    {
        Owner = owner;
    }

    public Collider Owner { get; }

    public int NodePtr { get; set; }

    public int SetIndex { get; set; } = -1;

    public JVector Velocity => JVector.Zero;

    public JBoundingBox WorldBoundingBox
    {
        get
        {
            var b = Owner.WorldBounds;
            return new JBoundingBox(b.Min, b.Max);
        }
    }
}
