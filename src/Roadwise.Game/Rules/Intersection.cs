using Roadwise.Engine;

namespace Roadwise.Game.Rules;

/// <summary>
/// The record of one intersection, on the object that carries its trigger volume (tagged "gate"):
/// its four approaches and, per approach, whether traffic entering there may cross. The light
/// controller rewrites the flags every second; an intersection without lights keeps whatever its
/// level data gave (all false by default, so every approach reads as red).
/// </summary>
public sealed class Intersection : Behaviour
{
    /// <summary>
    /// Approaches, tied to the intersection's own axes: GATE0 on its -z side, GATE1 on -x,
    /// GATE2 on +z, GATE3 on +x. Exit minus entry, modulo 4, counts the quarter turns to the
    /// left a car made on its way through.
    /// </summary>
    public enum Gate
    {
        GATE0 = 0,
        GATE1 = 1,
        GATE2 = 2,
        GATE3 = 3,
    }

    /// <summary>
    /// A turn through an intersection, as the quarter turns from the entry gate to the exit gate;
    /// leaving through the side a car came in by reads as BACK.
    /// </summary>
    public enum Direction
    {
        BACK = 0,
        LEFT = 1,
        FORWARD = 2,
        RIGHT = 3,
    }

    private static readonly string[] GateNames = ["Gate0", "Gate1", "Gate2", "Gate3"];

    /// <summary>The approach objects, found among the children when the intersection is created.</summary>
    public GameObject?[] gates = new GameObject?[4];

    /// <summary>Per gate number: traffic entering from that approach may cross.</summary>
    public bool[] GATE = new bool[4];

    /// <summary>Set once the player's car has passed through.</summary>
    public bool isPassed;

    protected override void Awake()
    {
        for (var i = 0; i < GateNames.Length; i++)
        {
            gates[i] = Transform.Find(GateNames[i])?.GameObject;
            if (gates[i] is null)
            {
                EngineLog.Warning("", $"intersection '{Name}' has no child {GateNames[i]}");
            }
        }
    }

    /// <summary>The name of an approach child: "Gate" and its number.</summary>
    public static string GateName(Gate gate) => GateNames[(int)gate];

    /// <summary>Whether traffic entering through that approach may cross now.</summary>
    public bool MayCross(Gate gate) => GATE[(int)gate];
}
