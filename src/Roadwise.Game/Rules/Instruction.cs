using Roadwise.Engine;
using Roadwise.Game.Common;

namespace Roadwise.Game.Rules;

/// <summary>
/// The turn a level asks for at one intersection, on the intersection's object next to its
/// trigger. The intersection detector holds the car's turn against it; here it only puts the
/// matching arrow up on the approach it is meant for.
/// </summary>
public sealed class Instruction : Behaviour
{
    /// <summary>The turn the player must make here.</summary>
    public Intersection.Direction direction = Intersection.Direction.FORWARD;

    /// <summary>The approach the instruction is meant for; the check itself does not read it.</summary>
    public Intersection.Gate gate = Intersection.Gate.GATE0;

    protected override void Start()
    {
        var marker = FindMarker();
        if (marker is null)
        {
            // The check works without it; the driver just gets no arrow.
            Log.w("instruction at '" + Name + "' has no marker on its approach " + Intersection.GateName(gate));
            return;
        }
        marker.Show(direction);
    }

    /// <summary>The marker of the instructed approach: the one its gate names, else one among the gate's children.</summary>
    public InstructionMarker? FindMarker()
    {
        var approach = GetComponent<Intersection>()?.gates[(int)gate] ?? Transform.Find(Intersection.GateName(gate))?.GameObject;
        if (approach is null)
        {
            return null;
        }
        return approach.GetComponent<IntersectionGate>()?.instructionMarker
            ?? approach.GetComponentInChildren<InstructionMarker>(includeInactive: true);
    }
}
