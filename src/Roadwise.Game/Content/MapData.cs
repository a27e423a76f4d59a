using System.Numerics;
using Roadwise.Engine;

namespace Roadwise.Game.Content;

/// <summary>
/// A map file after checking: the road network with its geometry, the materials and the rules the
/// town is grown from. Loading either gives a map whose every road meets its intersections along
/// their axes, or throws an <see cref="InvalidDataException"/> that lists every fault, each line
/// naming the file and the field.
/// </summary>
public sealed class MapData
{
    /// <summary>Name of an intersection's trigger object in the map scene, by map id.</summary>
    public static string IntersectionObjectName(string id) => "Intersection " + id;

    /// <summary>Materials the builder paints with; a map file must give a colour for each.</summary>
    public static readonly IReadOnlyList<string> RequiredMaterials =
    [
        "grass", "asphalt", "paint", "pavement", "kerb", "trunk", "leaves", "metal", "wood", "bin", "glass", "roof", "water", "stone", "hedge",
    ];

    /// <summary>Shortest road allowed between two intersection centres, so each end has room for its stop line and a car.</summary>
    public const float MinRoadLength = 40f;

    // How far a road's direction may stray from the intersection's axis and still count as on it (cos 1°).
    private const float AxisTolerance = 0.99985f;

    /// <summary>How far off a junction's axis a road without pavements may meet it, degrees.</summary>
    public const float MaxSkewDegrees = 30f;

    /// <summary>Straight road a bend must leave after each junction's reach, metres.</summary>
    public const float EndStraight = 20f;

    /// <summary>Grass beside a country road that other roads keep clear of, metres.</summary>
    public const float Verge = 2f;


    private readonly Dictionary<string, RoadNode> _byId;

    private MapData(string fileName, string name, int seed, float laneWidth, float pavementWidth, float kerbHeight, float cornerRadius,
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

    /// <summary>The speed-limit signs the map stands for every level; <see cref="RoadPiece.Position"/> is the middle of the lane they cover.</summary>
    public IReadOnlyList<RoadPiece> SpeedLimits { get; private set; } = [];

    /// <summary>Fields, woods, farms, railways and rivers between the roads; <see cref="Countryside.None"/> in town.</summary>
    public Countryside Countryside { get; private set; } = Countryside.None;

    /// <summary>The hand-placed props of the file.</summary>
    public IReadOnlyList<PlacedProp> Props { get; }

    /// <summary>The map file of that name under content/maps/.</summary>
    public static string RelativePath(string mapName) => $"maps/{mapName}.json";

    /// <summary>Loads and checks content/maps/&lt;name&gt;.json.</summary>
    public static MapData Load(string mapName)
    {
        var relative = RelativePath(mapName);
        return Parse(ContentProblems.ReadText(relative), ContentPaths.DisplayName(relative));
    }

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

    /// <summary>Checks a map file's text; <paramref name="fileName"/> is how errors name it.</summary>
    public static MapData Parse(string json, string fileName)
    {
        var raw = ContentProblems.Deserialize<MapJson>(json, fileName);
        var p = new ContentProblems(fileName);

        if (p.Require(raw.name, "name") && raw.name!.Trim().Length == 0)
        {
            p.Add("name", "is empty");
        }

        float lane = 3.5f, pavement = 3f, kerb = 0.15f, corner = 4f;
        if (p.Require(raw.road, "road"))
        {
            if (p.RequirePositive(raw.road!.laneWidth, "road.laneWidth"))
            {
                lane = raw.road.laneWidth!.Value;
                if (lane < 2.5f || lane > 5f)
                {
                    p.Add("road.laneWidth", $"{ContentProblems.Show(lane)} is outside 2.5..5 m");
                }
            }
            if (p.RequirePositive(raw.road.pavementWidth, "road.pavementWidth"))
            {
                pavement = raw.road.pavementWidth!.Value;
            }
            if (p.RequirePositive(raw.road.kerbHeight, "road.kerbHeight"))
            {
                kerb = raw.road.kerbHeight!.Value;
                if (kerb > 0.25f)
                {
                    // A car's body clears a kerb its wheels can climb only while the kerb stays low.
                    p.Add("road.kerbHeight", $"{ContentProblems.Show(kerb)} is above 0.25 m");
                }
            }
            if (p.RequirePositive(raw.road.cornerRadius, "road.cornerRadius"))
            {
                corner = raw.road.cornerRadius!.Value;
                if (corner < 1f)
                {
                    p.Add("road.cornerRadius", $"{ContentProblems.Show(corner)} is below 1 m");
                }
                else if (raw.road.pavementWidth is { } width && corner > width)
                {
                    // The rounded kerb would reach past the back of the pavement into the block.
                    p.Add("road.cornerRadius", $"{ContentProblems.Show(corner)} is wider than the pavement ({ContentProblems.Show(width)} m)");
                }
            }
        }

        var materials = new Dictionary<string, Color>(StringComparer.Ordinal);
        if (p.Require(raw.materials, "materials"))
        {
            foreach (var (key, hex) in raw.materials!)
            {
                if (TryColor(hex, out var c))
                {
                    materials[key] = c;
                }
                else
                {
                    p.Add($"materials.{key}", $"'{hex}' is not a colour (#rrggbb)");
                }
            }
            foreach (var required in RequiredMaterials)
            {
                if (!raw.materials.ContainsKey(required))
                {
                    p.Add($"materials.{required}", "is missing");
                }
            }
        }

        var buildings = raw.buildings is null ? null : ReadBuildings(raw.buildings, p);
        var streets = raw.streets is null ? null : ReadStreets(raw.streets, p);

        var nodes = ReadNodes(raw.intersections, p);
        var byId = new Dictionary<string, RoadNode>(StringComparer.Ordinal);
        foreach (var n in nodes)
        {
            byId[n.Id] = n;
        }
        var roads = ReadRoads(raw.roads, byId, lane, pavement, corner, p);
        for (var i = 0; i < nodes.Count; i++)
        {
            if (nodes[i].Roads.Count == 0 && raw.roads is not null)
            {
                p.Add($"intersections[{IndexOf(raw.intersections!, nodes[i].Id)}]", $"({nodes[i].Id}) has no road");
            }
        }

        var parks = new List<ParkArea>();
        if (raw.parks is not null)
        {
            for (var i = 0; i < raw.parks.Count; i++)
            {
                var park = raw.parks[i];
                var f = $"parks[{i}]";
                if (!p.Require(park, f))
                {
                    continue;
                }
                var ok = p.RequireFinite(park!.x, f + ".x") & p.RequireFinite(park.z, f + ".z")
                    & p.RequirePositive(park.width, f + ".width") & p.RequirePositive(park.depth, f + ".depth");
                if (ok)
                {
                    parks.Add(new ParkArea(new Vector3(park.x!.Value, 0f, park.z!.Value), park.width!.Value, park.depth!.Value));
                }
            }
        }

        var map = new MapData(fileName, raw.name ?? "", raw.seed ?? 0, lane, pavement, kerb, corner, materials, buildings, streets, nodes, roads, parks, new List<PlacedProp>());
        if (raw.props is not null && !p.Any)
        {
            ReadProps(raw.props, map, (List<PlacedProp>)map.Props, p);
        }
        if (!p.Any)
        {
            ReadStops(raw.intersections!, map, p);
            map.SpeedLimits = ReadSpeedLimits(raw.speedLimits, map, p);
            map.Countryside = CountrysideReader.Read(raw.countryside, map, p);
        }
        p.ThrowIfAny();
        return map;
    }

    private static BuildingRules? ReadBuildings(BuildingsJson b, ContentProblems p)
    {
        var colors = new List<Color>();
        if (p.Require(b.colors, "buildings.colors"))
        {
            if (b.colors!.Count == 0)
            {
                p.Add("buildings.colors", "is empty");
            }
            for (var i = 0; i < b.colors.Count; i++)
            {
                if (TryColor(b.colors[i], out var c))
                {
                    colors.Add(c);
                }
                else
                {
                    p.Add($"buildings.colors[{i}]", $"'{b.colors[i]}' is not a colour (#rrggbb)");
                }
            }
        }
        var width = p.RequireRange(b.width, "buildings.width");
        var depth = p.RequireRange(b.depth, "buildings.depth");
        var height = p.RequireRange(b.height, "buildings.height");
        var gap = p.RequireRange(b.gap, "buildings.gap");
        var ok = p.Require(b.setback, "buildings.setback") & p.RequirePositive(b.floorHeight, "buildings.floorHeight");
        if (b.width is not null && width.Min <= 0f)
        {
            p.Add("buildings.width", "must be above zero");
        }
        if (b.depth is not null && depth.Min <= 0f)
        {
            p.Add("buildings.depth", "must be above zero");
        }
        if (b.height is not null && height.Min <= 0f)
        {
            p.Add("buildings.height", "must be above zero");
        }
        if (b.setback is < 0f)
        {
            p.Add("buildings.setback", "must not be below zero");
        }
        return ok ? new BuildingRules(colors, width.Min, width.Max, depth.Min, depth.Max, height.Min, height.Max, gap.Min, gap.Max, b.setback!.Value, b.floorHeight!.Value) { PitchedRoofs = b.pitchedRoofs ?? false } : null;
    }

    private static StreetRules? ReadStreets(StreetsJson s, ContentProblems p)
    {
        var ok = p.RequirePositive(s.treeSpacing, "streets.treeSpacing") & p.RequirePositive(s.lampSpacing, "streets.lampSpacing");
        if (p.Require(s.benchEvery, "streets.benchEvery") && s.benchEvery < 1)
        {
            p.Add("streets.benchEvery", "must be 1 or more");
            ok = false;
        }
        if (p.Require(s.binEvery, "streets.binEvery") && s.binEvery < 1)
        {
            p.Add("streets.binEvery", "must be 1 or more");
            ok = false;
        }
        if (ok && s.treeSpacing < 6f)
        {
            p.Add("streets.treeSpacing", "must be 6 m or more");
        }
        return ok && s.benchEvery is not null && s.binEvery is not null
            ? new StreetRules(s.treeSpacing!.Value, s.lampSpacing!.Value, s.benchEvery.Value, s.binEvery.Value)
            : null;
    }

    private static List<RoadNode> ReadNodes(List<IntersectionJson?>? list, ContentProblems p)
    {
        var nodes = new List<RoadNode>();
        if (!p.Require(list, "intersections"))
        {
            return nodes;
        }
        if (list!.Count == 0)
        {
            p.Add("intersections", "is empty");
        }
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < list.Count; i++)
        {
            var f = $"intersections[{i}]";
            var n = list[i];
            if (!p.Require(n, f))
            {
                continue;
            }
            var ok = p.Require(n!.id, f + ".id") & p.RequireFinite(n.x, f + ".x") & p.RequireFinite(n.z, f + ".z");
            if (n.rotation is { } rot && !float.IsFinite(rot))
            {
                p.Add(f + ".rotation", "is not a number");
                ok = false;
            }
            if (n.id is not null)
            {
                if (n.id.Trim().Length == 0)
                {
                    p.Add(f + ".id", "is empty");
                    ok = false;
                }
                else if (seen.TryGetValue(n.id, out var first))
                {
                    p.Add(f + ".id", $"'{n.id}' is used twice (also intersections[{first}])");
                    ok = false;
                }
                else
                {
                    seen[n.id] = i;
                }
            }
            if (ok)
            {
                nodes.Add(new RoadNode(n.id!, new Vector3(n.x!.Value, 0f, n.z!.Value), n.rotation ?? 0f, n.lights ?? false));
            }
        }
        return nodes;
    }

    private static List<RoadSegment> ReadRoads(List<RoadJson?>? list, Dictionary<string, RoadNode> byId, float lane, float pavement, float corner, ContentProblems p)
    {
        var roads = new List<RoadSegment>();
        if (!p.Require(list, "roads"))
        {
            return roads;
        }
        var sideTaken = new Dictionary<(RoadNode, int), int>();
        for (var i = 0; i < list!.Count; i++)
        {
            var f = $"roads[{i}]";
            var r = list[i];
            if (!p.Require(r, f))
            {
                continue;
            }
            var a = End(r!.a, f + ".a", byId, p);
            var b = End(r.b, f + ".b", byId, p);
            if (a is null || b is null)
            {
                continue;
            }
            if (a == b)
            {
                p.Add(f, $"joins {a.Id} to itself");
                continue;
            }
            var pavements = r.pavements ?? true;
            var bends = ReadBends(r.bends, f + ".bends", p);
            if (bends is null)
            {
                continue;
            }
            // Where each end leaves its junction, before the first bend: that decides its gate.
            var leaveA = Vector3.Normalize((bends.Count > 0 ? bends[0].Corner : b.Position) - a.Position);
            var leaveB = Vector3.Normalize((bends.Count > 0 ? bends[^1].Corner : a.Position) - b.Position);
            var gateA = ArmGate(a, leaveA, pavements, out var skewA);
            var gateB = ArmGate(b, leaveB, pavements, out var skewB);
            var name = $"{f} ({a.Id}-{b.Id})";
            foreach (var (node, gate, skew) in new[] { (a, gateA, skewA), (b, gateB, skewB) })
            {
                if (gate >= 0)
                {
                    continue;
                }
                p.Add(name, skew <= MaxSkewDegrees
                    ? $"leaves {node.Id} {ContentProblems.Show(skew)}° off its axes (rotation {ContentProblems.Show(node.Rotation)}); only a road without pavements may meet a junction askew"
                    : $"does not leave {node.Id} along one of its axes (rotation {ContentProblems.Show(node.Rotation)}): {ContentProblems.Show(skew)}° off, {ContentProblems.Show(MaxSkewDegrees)}° at most");
            }
            if (gateA < 0 || gateB < 0)
            {
                continue;
            }
            // The road runs straight out of each junction far enough for its stop line, a stop zone and an instruction arrow.
            var runA = ArmTrim(lane, corner, skewA) + EndStraight;
            var runB = ArmTrim(lane, corner, skewB) + EndStraight;
            RoadCurve? line;
            if (bends.Count == 0)
            {
                line = RoadCurve.Straight(a.Position, b.Position);
            }
            else
            {
                line = RoadCurve.Through(a.Position, bends, b.Position, out var why, runA, runB);
                if (line is null)
                {
                    p.Add(f + ".bends", $"({a.Id}-{b.Id}) {why}; a road runs straight for {ContentProblems.Show(runA)} m out of each junction");
                    continue;
                }
            }
            var road = new RoadSegment(i, a, b, line, pavements, r.hedges);
            if (road.Length < MinRoadLength)
            {
                p.Add(name, $"is {ContentProblems.Show(road.Length)} m long; roads need {ContentProblems.Show(MinRoadLength)} m between intersection centres");
                continue;
            }
            if (sideTaken.TryGetValue((a, gateA), out var otherA))
            {
                p.Add(name, $"leaves {a.Id} through the side of gate {gateA}, which roads[{otherA}] already uses");
                continue;
            }
            if (sideTaken.TryGetValue((b, gateB), out var otherB))
            {
                p.Add(name, $"leaves {b.Id} through the side of gate {gateB}, which roads[{otherB}] already uses");
                continue;
            }
            foreach (var other in roads)
            {
                if (Crosses(road, other, lane + (road.Pavements || other.Pavements ? pavement : Verge)))
                {
                    p.Add(name, $"runs into roads[{other.Index}] ({other.Name}) away from an intersection");
                }
            }
            sideTaken[(a, gateA)] = i;
            sideTaken[(b, gateB)] = i;
            a.Attach(road, gateA);
            b.Attach(road, gateB);
            roads.Add(road);
        }
        return roads;
    }

    private static RoadNode? End(string? id, string field, Dictionary<string, RoadNode> byId, ContentProblems p)
    {
        if (!p.Require(id, field))
        {
            return null;
        }
        if (!byId.TryGetValue(id!, out var node))
        {
            p.Add(field, $"'{id}' is not an intersection of the map");
            return null;
        }
        return node;
    }

    /// <summary>
    /// The gate whose side a road leaving in <paramref name="direction"/> goes through, and how many
    /// degrees it is off that gate's axis; -1 when it is too far off, or off at all with pavements.
    /// </summary>
    private static int ArmGate(RoadNode node, Vector3 direction, bool pavements, out float skew)
    {
        var f = Vector3.Dot(direction, node.Forward);
        var r = Vector3.Dot(direction, node.Right);
        var gate = MathF.Abs(f) >= MathF.Abs(r) ? (f > 0f ? 2 : 0) : (r > 0f ? 3 : 1);
        var along = MathF.Max(MathF.Abs(f), MathF.Abs(r));
        skew = MathF.Round(MathF.Acos(Math.Clamp(along, -1f, 1f)) * (180f / MathF.PI), 1);
        if (along >= AxisTolerance)
        {
            skew = 0f;
            return gate;
        }
        return !pavements && skew <= MaxSkewDegrees ? gate : -1;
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
    private static float ArmTrim(float lane, float corner, float skewDegrees)
    {
        var skew = skewDegrees * MathF.PI / 180f;
        return (lane + corner) / MathF.Cos(skew) + lane * MathF.Tan(skew);
    }

    /// <summary>Whether two roads' strips (centre line ± reach) meet anywhere but at an intersection they share.</summary>
    private static bool Crosses(RoadSegment x, RoadSegment y, float reach)
    {
        RoadNode? shared = x.Joins(y.A) ? y.A : x.Joins(y.B) ? y.B : null;
        // Sample one road's centre line against the other's strip, leaving out the shared junction.
        var steps = (int)MathF.Ceiling(x.Length / 2f);
        for (var s = 0; s <= steps; s++)
        {
            var point = x.Line.PointAt(x.Length * s / steps);
            if (shared is not null && Vector3.Distance(point, shared.Position) < reach * 3f)
            {
                continue;
            }
            var (along, lateral) = y.ProjectBeyondEnds(point);
            if (along > -reach && along < y.Length + reach && MathF.Abs(lateral) < reach)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Each intersection's stop gates: a road must come in there, and lights and stop signs do not mix.</summary>
    private static void ReadStops(List<IntersectionJson?> list, MapData map, ContentProblems p)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var json = list[i];
            if (json?.stops is not { Count: > 0 } gates || map.Node(json.id) is not { } node)
            {
                continue;
            }
            var f = $"intersections[{i}].stops";
            if (node.Lights)
            {
                p.Add(f, $"({node.Id}) stop signs and traffic lights do not go together");
                continue;
            }
            var ok = true;
            foreach (var gate in gates)
            {
                if (gate is < 0 or > 3 || node.RoadAtGate(gate) is null)
                {
                    p.Add(f, $"({node.Id}) gate {gate} has no road coming in");
                    ok = false;
                }
            }
            if (ok)
            {
                node.StopGates = gates.Distinct().Order().ToArray();
            }
        }
    }

    /// <summary>The map's own speed-limit signs: each on a road, off the junctions, its limit above zero.</summary>
    private static List<RoadPiece> ReadSpeedLimits(List<SpeedLimitJson?>? list, MapData map, ContentProblems p)
    {
        var signs = new List<RoadPiece>();
        for (var i = 0; i < (list?.Count ?? 0); i++)
        {
            var f = $"speedLimits[{i}]";
            var sign = list![i];
            if (!p.Require(sign, f))
            {
                continue;
            }
            var ok = p.Require(sign!.limit, f + ".limit") & p.RequireFinite(sign.distance, f + ".distance");
            if (sign.limit <= 0)
            {
                p.Add(f + ".limit", $"{sign.limit} must be above zero");
                ok = false;
            }
            var from = End(sign.from, f + ".from", map._byId, p);
            var to = End(sign.to, f + ".to", map._byId, p);
            if (!ok || from is null || to is null)
            {
                continue;
            }
            if (map.RoadBetween(from, to) is not { } road)
            {
                p.Add(f, $"is on no road: {from.Id} and {to.Id} are not joined");
                continue;
            }
            var d = sign.distance!.Value;
            var half = RoadPiece.SpeedLimitZoneDepth / 2f;
            var (min, max) = (map.ArmStart(road, from) + half, road.Length - map.ArmStart(road, to) - half);
            if (d < min || d > max)
            {
                p.Add(f + ".distance", $"{ContentProblems.Show(d)} is outside {ContentProblems.Show(min)}..{ContentProblems.Show(max)} m along {from.Id}-{to.Id}, which keeps the sign off the intersections");
                continue;
            }
            signs.Add(new RoadPiece(from, to, d, road.PointFrom(from, d, map.LaneWidth / 2f), road.YawFrom(from, d)) { Limit = sign.limit!.Value });
        }
        return signs;
    }

    private static List<Bend>? ReadBends(List<BendJson?>? list, string field, ContentProblems p)
    {
        var bends = new List<Bend>();
        if (list is null)
        {
            return bends;
        }
        var ok = true;
        for (var i = 0; i < list.Count; i++)
        {
            var f = $"{field}[{i}]";
            var bend = list[i];
            if (!p.Require(bend, f))
            {
                ok = false;
                continue;
            }
            var fine = p.RequireFinite(bend!.x, f + ".x") & p.RequireFinite(bend.z, f + ".z") & p.RequirePositive(bend.radius, f + ".radius");
            if (fine)
            {
                bends.Add(new Bend(new Vector3(bend.x!.Value, 0f, bend.z!.Value), bend.radius!.Value));
            }
            ok &= fine;
        }
        return ok ? bends : null;
    }

    private static void ReadProps(List<PropJson?> list, MapData map, List<PlacedProp> props, ContentProblems p)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var f = $"props[{i}]";
            var prop = list[i];
            if (!p.Require(prop, f))
            {
                continue;
            }
            var ok = p.RequireFinite(prop!.x, f + ".x") & p.RequireFinite(prop.z, f + ".z");
            PropKind kind = default;
            if (p.Require(prop.kind, f + ".kind") && !TryPropKind(prop.kind!, out kind))
            {
                p.Add(f + ".kind", $"'{prop.kind}' is not one of tree, lamp, bench, bin, fountain");
                ok = false;
            }
            if (!ok || prop.kind is null)
            {
                continue;
            }
            var position = new Vector3(prop.x!.Value, 0f, prop.z!.Value);
            if (map.IsOnRoad(position))
            {
                p.Add(f, $"({prop.kind} at {ContentProblems.Show(position.X)}, {ContentProblems.Show(position.Z)}) stands on a road");
                continue;
            }
            props.Add(new PlacedProp(kind, position, prop.rotation ?? 0f));
        }
    }

    private static bool TryPropKind(string name, out PropKind kind)
    {
        kind = name switch
        {
            "tree" => PropKind.Tree,
            "lamp" => PropKind.Lamp,
            "bench" => PropKind.Bench,
            "bin" => PropKind.Bin,
            "fountain" => PropKind.Fountain,
            _ => PropKind.Building,
        };
        return kind != PropKind.Building;
    }

    private static bool TryColor(string? hex, out Color color)
    {
        color = default;
        if (hex is null || hex.Length is not (7 or 9) || hex[0] != '#')
        {
            return false;
        }
        for (var i = 1; i < hex.Length; i++)
        {
            if (!Uri.IsHexDigit(hex[i]))
            {
                return false;
            }
        }
        color = Color.FromHex(hex);
        return true;
    }

    private static int IndexOf(List<IntersectionJson?> list, string id)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i]?.id == id)
            {
                return i;
            }
        }
        return -1;
    }
}
