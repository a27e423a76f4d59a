using System.Numerics;
using Roadwise.Engine;

namespace Roadwise.Game.Content;

/// <summary>
/// An intersection of a checked map: where it is, its own axes and the road on each of its four
/// sides. Sides are numbered like the intersection's gates: 2 on its forward (+z) side, 0 behind
/// (-z), 3 on its right (+x), 1 on its left (-x).
/// </summary>
public sealed class RoadNode
{
    private readonly RoadSegment?[] _roadAtGate = new RoadSegment?[4];
    private readonly List<RoadSegment> _roads = new();

    internal RoadNode(string id, Vector3 position, float rotation, bool lights)
    {
        Id = id;
        Position = position;
        Rotation = rotation;
        Lights = lights;
        Orientation = MathUtil.FromEulerDegrees(0f, rotation, 0f);
        Forward = Vector3.Transform(Vector3.UnitZ, Orientation);
        Right = Vector3.Transform(Vector3.UnitX, Orientation);
    }

    public string Id { get; }

    /// <summary>Centre of the junction, on the ground.</summary>
    public Vector3 Position { get; }

    /// <summary>Degrees about Y, as in the map file.</summary>
    public float Rotation { get; }

    public Quaternion Orientation { get; }

    public Vector3 Forward { get; }

    public Vector3 Right { get; }

    public bool Lights { get; }

    /// <summary>Gates whose incoming traffic must stop at the line (a side road meeting a main road).</summary>
    public IReadOnlyList<int> StopGates { get; internal set; } = [];

    public IReadOnlyList<RoadSegment> Roads => _roads;

    /// <summary>The road leaving through that gate's side, or null where the junction is closed.</summary>
    public RoadSegment? RoadAtGate(int gate) => _roadAtGate[gate];

    /// <summary>The unit direction out of the junction through a gate's side.</summary>
    public Vector3 GateDirection(int gate) => gate switch
    {
        0 => -Forward,
        1 => -Right,
        2 => Forward,
        3 => Right,
        _ => throw new ArgumentOutOfRangeException(nameof(gate), gate, "gates are 0 to 3"),
    };

    /// <summary>
    /// The gate whose side a point is on: the larger of its forward and right components in the
    /// junction's frame decides, a tie going to the right/left pair.
    /// </summary>
    public int GateOf(Vector3 worldPoint)
    {
        var d = worldPoint - Position;
        var f = Vector3.Dot(d, Forward);
        var r = Vector3.Dot(d, Right);
        if (MathF.Abs(f) > MathF.Abs(r))
        {
            return f > 0f ? 2 : 0;
        }
        return r > 0f ? 3 : 1;
    }

    /// <summary>
    /// Whether the pavement corner on that quadrant of the junction (signs along its own right and
    /// forward axes) is rounded: it is where roads leave on both of its sides.
    /// </summary>
    public bool IsRounded(int rightSign, int forwardSign) =>
        _roadAtGate[rightSign > 0 ? 3 : 1] is not null && _roadAtGate[forwardSign > 0 ? 2 : 0] is not null;

    internal void Attach(RoadSegment road, int gate)
    {
        _roadAtGate[gate] = road;
        _roads.Add(road);
    }

    public override string ToString() => Id;
}
