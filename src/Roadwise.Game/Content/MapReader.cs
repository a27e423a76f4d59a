using System.Numerics;
using Roadwise.Engine;

namespace Roadwise.Game.Content;

/// <summary>
/// Reads a map file (content/maps/*.json) field by field into its <see cref="MapData"/>: the road
/// network must be one a car can drive (roads along the intersections' axes, long enough, not
/// crossing but at a junction), the look complete, the growing rules in range. Every fault of the
/// file is reported at once in an <see cref="InvalidDataException"/> naming the file and the field.
/// </summary>
public static partial class MapReader
{
    /// <summary>
    /// A cosine, not an angle: ArmGate compares it with the dot product of a road's direction and a
    /// junction axis.
    /// </summary>
    private const float AxisTolerance = MapData.AxisTolerance;

    /// <summary>
    /// Most intersections, roads, parks and placed props a map may hold: many times a town's worth,
    /// few enough that checking the roads against each other stays quick.
    /// </summary>
    public const int MaxIntersections = 500;

    /// <summary>
    /// ReadRoads compares each new road with those already accepted, so the work grows with the
    /// square of this: 1000 roads make up to 499,500 pairs.
    /// </summary>
    public const int MaxRoads = 1000;

    public const int MaxParks = 200;

    public const int MaxProps = 2000;

    /// <summary>The map file of that name under content/maps/.</summary>
    public static string RelativePath(string mapName) => $"maps/{mapName}.json";

    // The last map read, by its file and text: a level's scene reads the map its map scene has
    // just read. The map is not changed once read, so both may share it; a file changed on disk
    // is read afresh.
    private static readonly Lock LastLock = new();
    private static (string Path, string Text, Lazy<MapData> Map)? last;

    /// <summary>
    /// Loads and checks content/maps/&lt;name&gt;.json, or gives the map read from the same text
    /// before (a fault in it is thrown again).
    /// </summary>
    public static MapData Load(string mapName)
    {
        var relative = RelativePath(mapName);
        var text = ContentProblems.ReadText(relative);
        var path = ContentPaths.PathOf(relative);
        Lazy<MapData> map;
        lock (LastLock)
        {
            if (last is not { } seen || seen.Path != path || !string.Equals(seen.Text, text, StringComparison.Ordinal))
            {
                var display = ContentPaths.DisplayName(relative);
                last = (path, text, new Lazy<MapData>(() => Parse(text, display), LazyThreadSafetyMode.ExecutionAndPublication));
            }
            map = last.Value.Map;
        }
        return map.Value;
    }

    /// <summary>
    /// Starts reading a map on a spare core, for a start that knows which map it will load: the
    /// scene that needs it takes it from <see cref="Load"/>, waiting for the rest if it comes
    /// early. A fault is left for that scene to report.
    /// </summary>
    public static void Prefetch(string mapName) => Task.Run(() =>
    {
        try
        {
            Load(mapName);
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            // The scene's own Load meets it again and ends the start with it.
        }
    });

    /// <summary>Checks a map file's text; <paramref name="fileName"/> is how errors name it.</summary>
    public static MapData Parse(string json, string fileName)
    {
        // The problem list is created only after this call, so a failure to deserialize is not
        // gathered with the field faults below.
        var raw = ContentProblems.Deserialize<MapJson>(json, fileName);
        var p = new ContentProblems(fileName);
        // Past the cap a list is not read at all: its length alone is the fault.
        var nodesWithin = p.WithinCap(raw.intersections, MaxIntersections, "intersections", "intersections", "a map");
        var roadsWithin = p.WithinCap(raw.roads, MaxRoads, "roads", "roads", "a map");
        // Null stands for both an absent list and one past the cap; either way the parks are
        // skipped further down.
        var parkList = p.WithinCap(raw.parks, MaxParks, "parks", "parks", "a map") ? raw.parks : null;
        var propList = p.WithinCap(raw.props, MaxProps, "props", "props", "a map") ? raw.props : null;

        if (p.Require(raw.name, "name") && raw.name!.Trim().Length == 0)
        {
            p.Add("name", "is empty");
        }

        // Used when the file's own number is missing or not positive, so that the roads can still
        // be measured and their faults reported in the same run.
        float lane = 3.5f, pavement = 3f, kerb = 0.15f, corner = 4f;
        if (p.Require(raw.road, "road"))
        {
            if (p.RequirePositive(raw.road!.laneWidth, "road.laneWidth"))
            {
                lane = raw.road.laneWidth!.Value;
                // A width out of range is reported but kept, so the road checks below still run
                // with the file's own number.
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
                if (ContentProblems.TryColor(hex, out var c))
                {
                    materials[key] = c;
                }
                else
                {
                    p.Add($"materials.{key}", $"'{hex}' is not a colour (#rrggbb)");
                }
            }
            // Looks in the raw dictionary, not the parsed one, so a required material with an
            // unreadable colour is reported once, as a bad colour, and not also as missing.
            foreach (var required in MapData.RequiredMaterials)
            {
                if (!raw.materials.ContainsKey(required))
                {
                    p.Add($"materials.{required}", "is missing");
                }
            }
        }

        // Both sections are optional. A null here makes MapLayout.Generate skip the buildings, or
        // the street furniture and park planting.
        var buildings = raw.buildings is null ? null : ReadBuildings(raw.buildings, p);
        var streets = raw.streets is null ? null : ReadStreets(raw.streets, p);

        var nodes = nodesWithin ? ReadNodes(raw.intersections, p) : new List<RoadNode>();
        var byId = new Dictionary<string, RoadNode>(StringComparer.Ordinal);
        foreach (var n in nodes)
        {
            // Ids are unique by now, since ReadNodes drops a repeated one, so no node overwrites
            // another.
            byId[n.Id] = n;
        }
        // Besides returning the roads, this attaches them to their nodes; the check for
        // intersections without a road relies on that.
        var roads = roadsWithin ? ReadRoads(raw.roads, byId, lane, pavement, corner, p) : new List<RoadSegment>();
        for (var i = 0; i < nodes.Count; i++)
        {
            // Skipped when the road list is missing or past its cap; otherwise that one fault
            // would be repeated for every intersection.
            if (nodes[i].Roads.Count == 0 && raw.roads is not null && roadsWithin)
            {
                // Refused intersections are not in nodes, so positions can differ from the file's:
                // if intersections[0] was refused, nodes[0] is intersections[1]. IndexOf finds the
                // file's position again.
                p.Add($"intersections[{IndexOf(raw.intersections!, nodes[i].Id)}]", $"({nodes[i].Id}) has no road");
            }
        }

        var parks = new List<ParkArea>();
        if (parkList is not null)
        {
            for (var i = 0; i < parkList.Count; i++)
            {
                var park = parkList[i];
                var f = $"parks[{i}]";
                if (!p.Require(park, f))
                {
                    continue;
                }
                // The single & evaluates all four checks, so one bad park reports each of its bad
                // fields.
                var ok = p.RequireFinite(park!.x, f + ".x") & p.RequireFinite(park.z, f + ".z")
                    & p.RequirePositive(park.width, f + ".width") & p.RequirePositive(park.depth, f + ".depth");
                if (ok)
                {
                    parks.Add(new ParkArea(new Vector3(park.x!.Value, 0f, park.z!.Value), park.width!.Value, park.depth!.Value));
                }
            }
        }

        // Built even when faults are already known, because ReadProps needs the roads through it.
        // A missing seed becomes 0, so such a file still grows the same town each time.
        var map = new MapData(fileName, raw.name ?? "", raw.seed ?? 0, lane, pavement, kerb, corner, materials, buildings, streets, nodes, roads, parks, new List<PlacedProp>());
        // Props are checked against the roads the file does hold, whatever else is wrong with it.
        if (propList is not null)
        {
            // ReadProps adds straight into the map's own list, so Props has to remain a
            // List<PlacedProp> for this cast to hold.
            ReadProps(propList, map, (List<PlacedProp>)map.Props, p);
        }
        // With no fault so far, the intersections are known to be present and the network whole,
        // which the three readers take for granted. Traffic is read last, from a map whose Stops
        // and Countryside are already set. All three can add faults of their own, so the throw has
        // to follow them.
        if (!p.Any)
        {
            ReadStops(raw.intersections!, map, p);
            map.Countryside = CountrysideReader.Read(raw.countryside, map, p);
            map.Traffic = TrafficReader.Read(raw.traffic, map, p);
        }
        p.ThrowIfAny();
        return map;
    }

    /// <summary>
    /// Returns only the intersections without a fault, in file order.
    /// </summary>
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
            // Rotation is optional: absent means 0, but a value that is given must be finite, as
            // ArmGate works with the axes it turns.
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
                    // Recorded before the other fields decide whether the node is kept. If
                    // intersections[0] has id "a" and a bad x, a second "a" at index 2 is still
                    // reported as a repeat, and neither becomes a node.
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
        // Beside each road read, the box round its sampled centre line.
        var bounds = new List<(Vector2 Min, Vector2 Max)>();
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
                p.Add(name, skew <= MapData.MaxSkewDegrees
                    ? $"leaves {node.Id} {ContentProblems.Show(skew)}° off its axes (rotation {ContentProblems.Show(node.Rotation)}); only a road without pavements may meet a junction askew"
                    : $"does not leave {node.Id} along one of its axes (rotation {ContentProblems.Show(node.Rotation)}): {ContentProblems.Show(skew)}° off, {ContentProblems.Show(MapData.MaxSkewDegrees)}° at most");
            }
            if (gateA < 0 || gateB < 0)
            {
                continue;
            }
            // The road runs straight out of each junction far enough for its stop line, a stop zone and an instruction arrow.
            var runA = MapData.ArmTrim(lane, corner, skewA) + MapData.EndStraight;
            var runB = MapData.ArmTrim(lane, corner, skewB) + MapData.EndStraight;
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
            if (road.Length < MapData.MinRoadLength)
            {
                p.Add(name, $"is {ContentProblems.Show(road.Length)} m long; roads need {ContentProblems.Show(MapData.MinRoadLength)} m between intersection centres");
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
            var box = SampledBounds(road);
            for (var k = 0; k < roads.Count; k++)
            {
                var other = roads[k];
                var reach = lane + (road.Pavements || other.Pavements ? pavement : MapData.Verge);
                if (Apart(box, bounds[k], reach) || !Crosses(road, other, reach))
                {
                    continue;
                }
                p.Add(name, $"runs into roads[{other.Index}] ({other.Name}) away from an intersection");
            }
            sideTaken[(a, gateA)] = i;
            sideTaken[(b, gateB)] = i;
            a.Attach(road, gateA);
            b.Attach(road, gateB);
            roads.Add(road);
            bounds.Add(box);
        }
        return roads;
    }

    // Metres between the points of a road's centre line that Crosses tests and SampledBounds boxes.
    private const float CrossingSample = 2f;

    /// <summary>The flat box round the points of a road's centre line that <see cref="Crosses"/> samples.</summary>
    private static (Vector2 Min, Vector2 Max) SampledBounds(RoadSegment road)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var steps = (int)MathF.Ceiling(road.Length / CrossingSample);
        for (var s = 0; s <= steps; s++)
        {
            var point = road.Line.PointAt(road.Length * s / steps);
            var flat = new Vector2(point.X, point.Z);
            min = Vector2.Min(min, flat);
            max = Vector2.Max(max, flat);
        }
        return (min, max);
    }

    /// <summary>
    /// Whether no sampled point of one road can come within <paramref name="reach"/> of the other's
    /// strip: the second box grown by the reach past its road's ends (a diagonal of it, and a metre
    /// for the curve between samples 2 m apart) still misses the first. Saves the sampling for the
    /// many pairs of roads far apart.
    /// </summary>
    private static bool Apart((Vector2 Min, Vector2 Max) x, (Vector2 Min, Vector2 Max) y, float reach)
    {
        var grow = new Vector2(reach * 1.5f + 1f);
        var min = y.Min - grow;
        var max = y.Max + grow;
        return x.Max.X < min.X || x.Min.X > max.X || x.Max.Y < min.Y || x.Min.Y > max.Y;
    }

    /// <summary>
    /// Gives null after reporting a missing or unknown id. The lookup holds accepted intersections
    /// only, so a road to a refused one is reported here too.
    /// </summary>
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
        // These are the cosines of the angles between the road and the junction's two axes; the
        // larger one in size picks the axis and its sign picks the end.
        var f = Vector3.Dot(direction, node.Forward);
        var r = Vector3.Dot(direction, node.Right);
        // Gate 2 lies ahead, 0 behind, 3 to the right and 1 to the left; an exact tie goes to the
        // forward axis. With f = 0.1 and r = -0.99 the gate is 1.
        var gate = MathF.Abs(f) >= MathF.Abs(r) ? (f > 0f ? 2 : 0) : (r > 0f ? 3 : 1);
        var along = MathF.Max(MathF.Abs(f), MathF.Abs(r));
        // The clamp keeps a cosine that rounding pushed just above 1 from turning into NaN. The
        // result is rounded to a tenth of a degree before it meets the limit: 0.966 gives 15.0.
        skew = MathF.Round(MathF.Acos(Math.Clamp(along, -1f, 1f)) * (180f / MathF.PI), 1);
        if (along >= AxisTolerance)
        {
            // Within the tolerance the road counts as exactly on the axis, so the caller trims its
            // arm for a skew of zero.
            skew = 0f;
            return gate;
        }
        // The skew is set even when the answer is -1, because the caller's message needs it.
        return !pavements && skew <= MapData.MaxSkewDegrees ? gate : -1;
    }

    /// <summary>Whether two roads' strips (centre line ± reach) meet anywhere but at an intersection they share.</summary>
    private static bool Crosses(RoadSegment x, RoadSegment y, float reach)
    {
        RoadNode? shared = x.Joins(y.A) ? y.A : x.Joins(y.B) ? y.B : null;
        // Sample one road's centre line against the other's strip, leaving out the shared junction.
        var steps = (int)MathF.Ceiling(x.Length / CrossingSample);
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
            // Skips intersections with no stops or an empty list; their StopGates are left
            // untouched.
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
            // Goes through all the gates before deciding, so each bad one is reported; a single
            // bad gate leaves the intersection's StopGates unset.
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
                // Repeats are dropped and the gates sorted, so [2, 0, 2] becomes [0, 2] and a gate
                // gets one stop piece, not two.
                node.StopGates = gates.Distinct().Order().ToArray();
            }
        }
        var stops = new List<StopPiece>();
        foreach (var node in map.Nodes)
        {
            foreach (var gate in node.StopGates)
            {
                // The sign's line lies just behind its origin, over the road's own stop line before the junction.
                var road = node.RoadAtGate(gate)!;
                // Distances run from the far end, the way a car approaches this junction.
                var from = road.Other(node);
                // Subtracts from the full length how far the line lies from the junction's centre:
                // on a 100 m road with 10 m in the brackets, the stop is 90 m from the far end.
                var distance = road.Length - (map.ArmStart(road, node) + MapData.StopLineBack - MapData.StopLineWidth / 2f);
                // Half a lane to the right of the centre line is the middle of the approach lane:
                // 1.75 m for a 3.5 m lane.
                stops.Add(new StopPiece(from, node, distance, road.PointFrom(from, distance, map.LaneWidth / 2f), road.YawFrom(from, distance)));
            }
        }
        map.Stops = stops;
    }

    /// <summary>A line's bends, each with its corner and a radius above zero; null when any is faulty (each fault reported).</summary>
    internal static List<Bend>? ReadBends(List<BendJson?>? list, string field, ContentProblems p)
    {
        // An absent list gives an empty result, which means a straight line; callers must keep
        // that apart from null, which means a fault.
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
            // One bad bend spoils the whole result, but the loop goes on so that the faults of
            // later bends are reported too.
            ok &= fine;
        }
        return ok ? bends : null;
    }

    /// <summary>
    /// Returns the first entry with that id, which is the accepted one because later repeats are
    /// refused. Null entries are passed over, and -1 means no match.
    /// </summary>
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
