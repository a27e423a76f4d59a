using Roadwise.Engine;

namespace Roadwise.Game.Rules;

/// <summary>
/// Level data of one approach of an intersection, on its gate object: a prop that belongs to the
/// approach and the marker that shows the driver an instruction there.
/// </summary>
public sealed class IntersectionGate : Behaviour
{
    public GameObject? prop;

    public InstructionMarker? instructionMarker;
}
