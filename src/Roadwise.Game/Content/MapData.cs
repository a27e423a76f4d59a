using System.Numerics;
using Roadwise.Engine;

namespace Roadwise.Game.Content;

/// <summary>
/// A map file after checking: the road network with its geometry (straight or winding roads), the
/// materials, the rules the town is grown from, the signs it stands for every level and its
/// countryside. Loading either gives a map whose every road meets its intersections along their
/// axes (or, out of town, a little askew), or throws an <see cref="InvalidDataException"/> that
/// lists every fault, each line naming the file and the field.
/// </summary>
public sealed class MapData
{
    /// <summary>Width of the painted stop line across an incoming lane.</summary>
    public const float StopLineWidth = 0.4f;

    /// <summary>
    /// How far the middle of a stop line stands outside the junction's trigger (which reaches
    /// <see cref="JunctionReach"/> from the centre): the whole line lies before it, so a car whose
    /// front is at or behind the line has not entered the junction.
    /// </summary>
    public const float StopLineBack = 1f;

    /// <summary>From the painted line's near side (where arriving traffic meets it) to the junction's trigger.</summary>
    public const float StopLineGap = StopLineBack + StopLineWidth / 2f;

    /// <summary>Name of an intersection's trigger object in the map scene, by map id.</summary>
    public static string IntersectionObjectName(string id) => "Intersection " + id;

    /// <summary>Materials the builder paints with; a map file must give a colour for each.</summary>
    public static readonly IReadOnlyList<string> RequiredMaterials =
    [
        "grass", "asphalt", "paint", "pavement", "kerb", "trunk", "leaves", "metal", "wood", "bin", "glass", "roof", "water", "stone", "hedge",
    ];

    /// <summary>Shortest road allowed between two intersection centres, so each end has room for its stop line and a car.</summary>
    public const float MinRoadLength = 40f;

    /// <summary>How far off a junction's axis a road without pavements may meet it, degrees.</summary>
    public const float MaxSkewDegrees = 30f;

    /// <summary>Straight road a bend must leave after each junction's reach, metres.</summary>
    public const float EndStraight = 20f;

    /// <summary>Grass beside a country road that other roads keep clear of, metres.</summary>
    public const float Verge = 2f;

    // How far a road's direction may stray from the intersection's axis and still count as on it (cos 1°).
    internal const float AxisTolerance = 0.99985f;

    private readonly Dictionary<string, RoadNode> _byId;

    internal MapData(string fileName, string name, int seed, float laneWidth, float pavementWidth, float kerbHeight, float cornerRadius,
        IReadOnlyDictionary<string, Color> materials, BuildingRules? buildings, StreetRules? streets,
        List<RoadNode> nodes, List<RoadSegment> roads, List<ParkArea> parks, List<PlacedProp> props)
    {
        FileName = fileName;
        Name = name;
        Seed = seed;
        LaneWidth = laneWidth;
        PavementWidth = pavementWidth;
        KerbHeight = kerbHeight;
        CornerRadius = cornerRadius;
        Materials = materials;
        Buildings = buildings;
        Streets = streets;
        Nodes = nodes;
        Roads = roads;
        Parks = parks;
        Props = props;
        _byId = new Dictionary<string, RoadNode>(StringComparer.Ordinal);
        foreach (var n in nodes)
        {
            _byId[n.Id] = n;
        }
    }

    /// <summary>How errors name the file ("content/maps/city.json").</summary>
    public string FileName { get; }

    public string Name { get; }

    public int Seed { get; }

    public float LaneWidth { get; }

    /// <summary>Half the asphalt: one lane each way.</summary>
    public float HalfWidth => LaneWidth;

    public float PavementWidth { get; }

    public float KerbHeight { get; }

    public float CornerRadius { get; }

    /// <summary>
    /// From a junction's centre to where its rounded corners end and the straight road begins;
    /// the trigger volume is this far each way, and turns start and end here.
    /// </summary>
    public float JunctionReach => HalfWidth + CornerRadius;

    public IReadOnlyDictionary<string, Color> Materials { get; }

    /// <summary>Null when the map grows no buildings.</summary>
    public BuildingRules? Buildings { get; }

    /// <summary>Null when the map's pavements stay bare.</summary>
    public StreetRules? Streets { get; }

    public IReadOnlyList<RoadNode> Nodes { get; }

    public IReadOnlyList<RoadSegment> Roads { get; }

    public IReadOnlyList<ParkArea> Parks { get; }

    /// <summary>The hand-placed props of the file.</summary>
    public IReadOnlyList<PlacedProp> Props { get; }

    /// <summary>The stop lines the map stands for every level, one at each stop gate of its intersections.</summary>
    public IReadOnlyList<StopPiece> Stops { get; internal set; } = [];

    /// <summary>Fields, woods, farms, railways and rivers between the roads; <see cref="Countryside.None"/> in town.</summary>
    public Countryside Countryside { get; internal set; } = Countryside.None;

    /// <summary>The lane paths and walks of its traffic, and the vehicles and pedestrians its scenes start with.</summary>
    public MapTraffic Traffic { get; internal set; } = MapTraffic.None;

    public RoadNode? Node(string? id) => id is not null && _byId.TryGetValue(id, out var n) ? n : null;

    public RoadSegment? RoadBetween(RoadNode a, RoadNode b)
    {
        foreach (var r in a.Roads)
        {
            if (r.Other(a) == b)
            {
                return r;
            }
        }
        return null;
    }

    /// <summary>
    /// Quarter turns a driver makes at <paramref name="at"/> coming from <paramref name="from"/> and
    /// going on to <paramref name="to"/>, counted like the gates: 1 left, 2 straight on, 3 right,
    /// 0 back the way it came. The three must be joined by roads.
    /// </summary>
    public int QuarterTurns(RoadNode from, RoadNode at, RoadNode to)
    {
        var inRoad = RoadBetween(from, at) ?? throw new ArgumentException($"no road joins {from} and {at}");
        var outRoad = RoadBetween(at, to) ?? throw new ArgumentException($"no road joins {at} and {to}");
        var enter = GateOfRoad(at, inRoad);
        var exit = GateOfRoad(at, outRoad);
        return ((exit - enter) % 4 + 4) % 4;
    }

    /// <summary>The gate of <paramref name="node"/> whose side <paramref name="road"/> leaves through.</summary>
    public static int GateOfRoad(RoadNode node, RoadSegment road)
    {
        for (var g = 0; g < 4; g++)
        {
            if (node.RoadAtGate(g) == road)
            {
                return g;
            }
        }
        throw new ArgumentException($"road {road} does not meet {node}");
    }

    /// <summary>On the asphalt: between the kerbs of a road, inside a junction box or round the inside of a rounded corner.</summary>
    public bool IsOnRoad(Vector3 p)
    {
        var hw = HalfWidth;
        foreach (var r in Roads)
        {
            var (along, lateral) = r.ProjectBeyondEnds(p);
            if (along >= 0f && along <= r.Length && MathF.Abs(lateral) <= hw)
            {
                return true;
            }
        }
        var reach = JunctionReach;
        foreach (var n in Nodes)
        {
            var d = p - n.Position;
            var f = Vector3.Dot(d, n.Forward);
            var r = Vector3.Dot(d, n.Right);
            if (MathF.Abs(f) <= hw && MathF.Abs(r) <= hw)
            {
                return true;
            }
            // The corner's kerb is a quarter circle about the point (reach, reach) of its quadrant.
            if (MathF.Abs(f) <= reach && MathF.Abs(r) <= reach && n.IsRounded(MathF.Sign(r), MathF.Sign(f))
                && new Vector2(reach - MathF.Abs(r), reach - MathF.Abs(f)).Length() >= CornerRadius)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Where the straight pavement of one side of a road begins, measured from the centre of the
    /// junction at <paramref name="end"/>: after the rounded corner, or at the junction's edge
    /// where that corner is square. <paramref name="side"/> is +1 for the right of A to B, -1 for the left.
    /// </summary>
    public float PavementStart(RoadSegment road, RoadNode end, int side)
    {
        // The corner lies along the road and to that side; both are along the junction's axes.
        var towards = road.DirectionFrom(end) + road.Line.RightAt(end == road.A ? 0f : road.Length) * side;
        var rightSign = MathF.Sign(Vector3.Dot(towards, end.Right));
        var forwardSign = MathF.Sign(Vector3.Dot(towards, end.Forward));
        return end.IsRounded(rightSign, forwardSign) ? JunctionReach : HalfWidth;
    }

    /// <summary>On a road, a junction or their pavements (inside the kerb-to-wall strip of any road).</summary>
    public bool IsOnStreet(Vector3 p, float margin = 0f)
    {
        foreach (var r in Roads)
        {
            var reach = HalfWidth + (r.Pavements ? PavementWidth : Verge) + margin;
            var (along, lateral) = r.ProjectBeyondEnds(p);
            if (along >= -reach && along <= r.Length + reach && MathF.Abs(lateral) <= reach)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The world box (on the ground plane) around everything the map lays out: intersections, the
    /// roads' bends, the countryside's areas and sites (not its railways and rivers, which run on
    /// to the map's edge).
    /// </summary>
    public (Vector3 Min, Vector3 Max) GroundBounds()
    {
        var (min, max) = NodeBounds();
        foreach (var r in Roads)
        {
            if (r.IsStraight)
            {
                continue;
            }
            foreach (var p in r.Line.Sample(20f, 10f))
            {
                (min, max) = (Vector3.Min(min, p), Vector3.Max(max, p));
            }
        }
        var c = Countryside;
        foreach (var area in c.Fields.Concat(c.Woods).Concat(c.Ponds).Concat(c.Squares))
        {
            var reach = area.IsDisc ? area.Radius : new Vector2(area.Width, area.Depth).Length() / 2f;
            (min, max) = (Vector3.Min(min, area.Centre - new Vector3(reach, 0f, reach)), Vector3.Max(max, area.Centre + new Vector3(reach, 0f, reach)));
        }
        foreach (var site in c.Farms.Concat(c.Churches))
        {
            var reach = new Vector3(30f, 0f, 30f);
            (min, max) = (Vector3.Min(min, site.Position - reach), Vector3.Max(max, site.Position + reach));
        }
        return (min with { Y = 0f }, max with { Y = 0f });
    }

    /// <summary>
    /// How far along an arm its own road begins: the junction's edge, further out where the arm
    /// meets it askew (the square's corner is then nearer the arm's edge).
    /// </summary>
    public float ArmStart(RoadSegment road, RoadNode end)
    {
        var gate = GateOfRoad(end, road);
        var axis = end.GateDirection(gate);
        var cos = Vector3.Dot(road.DirectionFrom(end), axis);
        return cos >= AxisTolerance ? JunctionReach : ArmTrim(LaneWidth, CornerRadius, MathF.Acos(Math.Clamp(cos, -1f, 1f)) * (180f / MathF.PI));
    }

    // The arm's centre line crosses the junction square's side at reach / cos; its near edge meets
    // the square's corner further out, by the half width times tan.
    internal static float ArmTrim(float lane, float corner, float skewDegrees)
    {
        var skew = skewDegrees * MathF.PI / 180f;
        return (lane + corner) / MathF.Cos(skew) + lane * MathF.Tan(skew);
    }

    /// <summary>The world box (on the ground plane) around every intersection.</summary>
    public (Vector3 Min, Vector3 Max) NodeBounds()
    {
        var min = Nodes[0].Position;
        var max = min;
        foreach (var n in Nodes)
        {
            min = Vector3.Min(min, n.Position);
            max = Vector3.Max(max, n.Position);
        }
        return (min, max);
    }
}
