using System.Numerics;
using Roadwise.Engine;

namespace Roadwise.Game.Content;

/// <summary>
/// Reads a level file (content/levels/&lt;map&gt;/*.json) field by field against its map into its
/// <see cref="LevelData"/>. A level whose route cannot be driven (an unknown intersection, two
/// steps with no road between them, a turn the roads do not make) or that stands a piece where a
/// careful driver could not deal with it is refused with an <see cref="InvalidDataException"/>
/// naming the file and every field at fault.
/// </summary>
public static class LevelReader
{
    /// <summary>Gap between the parking box's outer line and the kerb.</summary>
    public const float FinishKerbGap = 0.3f;


    // Room a start needs behind the next junction's stop line, and a finish after a junction.
    private const float StartRoomAhead = 15f;
    private const float FinishRoomAfter = 15f;
    private const float FinishRoomBefore = 10f;
    private const float MinStraightRun = 20f;

    /// <summary>
    /// Room between a stop zone or a parked car and any intersection's trigger: a driver stopping,
    /// or pulling out past a car, has that much road before the junction's own rules begin.
    /// </summary>
    public const float JunctionClearance = 15f;

    /// <summary>Room between a stop zone or a parked car and the parking box, so parking is never squeezed.</summary>
    public const float FinishClearance = 25f;

    /// <summary>Straight road a parked car needs behind it (where the driver waits and pulls out) and ahead (where it pulls back in).</summary>
    public const float OvertakeRoomBehind = 25f;

    public const float OvertakeRoomAhead = 20f;

    /// <summary>Straight road a stop zone needs before it, so its line is seen.</summary>
    public const float StopRoomBehind = 15f;

    /// <summary>Road between the start and the nearest stop zone or parked car, beyond the room those need.</summary>
    public const float StartRoom = 5f;

    /// <summary>Gap between a parked car's side and the kerb.</summary>
    public const float ParkedKerbGap = 0.3f;

    /// <summary>
    /// Most route steps, and most pieces of each kind, a level may hold: far more than a lesson
    /// needs, few enough that a level always loads and drives at its pace.
    /// </summary>
    public const int MaxPerKind = 100;

    /// <summary>Limits above 200 km/h mean "no limit" (the HUD hides its sign); above this a number is a slip.</summary>
    public const int MaxNoLimit = 999;

    private const int MaxLimit = 200;

    // Half the length a player's car takes up about its start point, metres.
    private const float StartHalfLength = 2.5f;

    public static string RelativePath(string mapName, string levelName) => $"levels/{mapName}/{levelName}.json";

    /// <summary>Loads and checks content/levels/&lt;map&gt;/&lt;level&gt;.json ("L3", or <see cref="ContentCatalog.FreeRideName"/>).</summary>
    public static LevelData Load(MapData map, string levelName)
    {
        var relative = RelativePath(map.Name, levelName);
        return Parse(ContentProblems.ReadText(relative), ContentPaths.DisplayName(relative), map, levelName == ContentCatalog.FreeRideName);
    }

    /// <summary>
    /// Checks a level file's text against its map. A free-ride file holds only the map and the
    /// start; every other level also needs its route (possibly empty) and its finish.
    /// </summary>
    public static LevelData Parse(string json, string fileName, MapData map, bool freeRide)
    {
        var raw = ContentProblems.Deserialize<LevelJson>(json, fileName);
        var p = new ContentProblems(fileName);
        const string each = " of each kind";
        // Past the cap a list is not read at all: its length alone is the fault.
        var routeCapped = p.WithinCap(raw.route, MaxPerKind, "route", "steps", "a level");
        var stopList = p.WithinCap(raw.stops, MaxPerKind, "stops", "stops", "a level", each) ? raw.stops : null;
        var limitList = p.WithinCap(raw.speedLimits, MaxPerKind, "speedLimits", "signs", "a level", each) ? raw.speedLimits : null;
        var parkedList = p.WithinCap(raw.parkedCars, MaxPerKind, "parkedCars", "cars", "a level", each) ? raw.parkedCars : null;

        if (p.Require(raw.map, "map") && raw.map != map.Name)
        {
            p.Add("map", $"'{raw.map}' is not this file's map ({map.Name})");
        }

        var start = Point(raw.start, "start", map, p);
        if (start is { } s)
        {
            var (min, max) = (map.JunctionReach + 3f, s.Road.Length - map.JunctionReach - StartRoomAhead);
            if (s.Distance < min || s.Distance > max)
            {
                p.Add("start.distance", $"{ContentProblems.Show(s.Distance)} is outside {ContentProblems.Show(min)}..{ContentProblems.Show(max)} m along {s.From.Id}-{s.To.Id}");
            }
        }

        var steps = new List<RouteStep>();
        var passes = new List<RoadNode>();
        if (freeRide)
        {
            if (raw.route is not null)
            {
                p.Add("route", "has no place in a free-ride file");
            }
            if (raw.finish is not null)
            {
                p.Add("finish", "has no place in a free-ride file");
            }
            foreach (var (pieces, field) in new[] { (raw.stops?.Count, "stops"), (raw.speedLimits?.Count, "speedLimits"), (raw.parkedCars?.Count, "parkedCars") })
            {
                if (pieces is not null)
                {
                    p.Add(field, "has no place in a free-ride file");
                }
            }
            p.ThrowIfAny();
            var free = start!.Value;
            var freeStart = free.Road.PointFrom(free.From, free.Distance, map.LaneWidth / 2f);
            var freeTraffic = TrafficReader.ReadLevel(raw.traffic, map, freeStart, [(free.From, free.To, free.Distance, StartHalfLength, StartHalfLength, "start")], [], p);
            p.ThrowIfAny();
            return new LevelData(fileName, map, freeStart, free.Road.YawFrom(free.From, free.Distance),
                steps, null, 0f, new RouteGeometry([], passes, []), [], [], []) { Traffic = freeTraffic };
        }

        // The chain of intersections the car drives through: start.from, start.to = route[0], ..., then on to finish.to.
        // Problems of the chain (not of the start's distance, the map's name or a piece) keep the route from being known.
        var chainProblems = p.Count;
        if (routeCapped && p.Require(raw.route, "route"))
        {
            var prev = start?.From;
            var at = start?.To;
            for (var i = 0; i < raw.route!.Count; i++)
            {
                var f = $"route[{i}]";
                var step = raw.route[i];
                if (!p.Require(step, f))
                {
                    at = null;
                    continue;
                }
                RouteTurn turn = default;
                var turnOk = p.Require(step!.turn, f + ".turn") && TryTurn(step.turn!, out turn);
                if (step.turn is not null && !turnOk)
                {
                    p.Add(f + ".turn", $"'{step.turn}' is not LEFT, RIGHT or FORWARD");
                }
                var node = RoadPlaces.Intersection(step.intersection, f + ".intersection", map, p, NotOnMap);
                if (node is not null && at is not null && node != at)
                {
                    p.Add(f + ".intersection", $"'{node.Id}' is not where the road from {prev!.Id} leads ({at.Id})");
                    node = null;
                }
                passes.Add(node!);
                steps.Add(new RouteStep { intersection = step.intersection ?? "", turn = turn });
                // A turn can be judged only where the road into this intersection is known.
                var arrived = node is not null && prev is not null && at == node;
                if (node is null)
                {
                    prev = null;
                    at = null;
                    continue;
                }
                // Where the route goes on from here: the next step's intersection, or the finish road.
                var nextId = i + 1 < raw.route.Count ? raw.route[i + 1]?.intersection : raw.finish?.to;
                var nextField = i + 1 < raw.route.Count ? $"route[{i + 1}].intersection" : "finish.to";
                var next = map.Node(nextId);
                if (next is not null)
                {
                    if (map.RoadBetween(node, next) is null)
                    {
                        p.Add(nextField, $"'{next.Id}': no road joins it to {node.Id}");
                        next = null;
                    }
                    else if (turnOk && arrived)
                    {
                        var quarters = map.QuarterTurns(prev!, node, next);
                        if (quarters == 0)
                        {
                            p.Add(f, $"goes back from {node.Id} to {next.Id}, the way it came");
                        }
                        else if ((int)turn != quarters)
                        {
                            p.Add(f + ".turn", $"{turn} disagrees with the roads: from {prev!.Id} over {node.Id} to {next.Id} is {(RouteTurn)quarters}");
                        }
                    }
                }
                prev = node;
                at = next;
            }
        }

        var finish = Point(raw.finish, "finish", map, p);
        var chainOk = p.Count == chainProblems && routeCapped && raw.route is not null && start is not null && finish is not null;
        if (chainOk)
        {
            var (fin, st) = (finish!.Value, start!.Value);
            var expectedFrom = passes.Count > 0 ? passes[^1] : st.From;
            if (fin.From != expectedFrom)
            {
                p.Add("finish.from", $"'{fin.From.Id}' is not where the route ends ({expectedFrom.Id})");
                chainOk = false;
            }
            else if (passes.Count == 0 && fin.To != st.To)
            {
                p.Add("finish.to", $"'{fin.To.Id}': with no intersection on the route the finish is on the start's road, towards {st.To.Id}");
                chainOk = false;
            }
            else
            {
                var min = passes.Count == 0 ? st.Distance + MinStraightRun : map.JunctionReach + FinishRoomAfter;
                var max = fin.Road.Length - map.JunctionReach - FinishRoomBefore;
                if (fin.Distance < min || fin.Distance > max)
                {
                    p.Add("finish.distance", $"{ContentProblems.Show(fin.Distance)} is outside {ContentProblems.Show(min)}..{ContentProblems.Show(max)} m along {fin.From.Id}-{fin.To.Id}");
                }
            }
        }

        // What stands on the roads is checked as far as the rest allows: the junctions always, the
        // parking box once the finish is known, the route's roads once the route is.
        var legs = chainOk ? Legs(start!.Value, finish!.Value, passes) : null;
        var stops = new List<StopPiece>();
        var limits = new List<SpeedLimitPiece>();
        var parked = new List<ParkedCarPiece>();
        var spans = new List<Span>();
        for (var i = 0; i < (stopList?.Count ?? 0); i++)
        {
            var f = $"stops[{i}]";
            var at = Point(stopList![i], f, map, p);
            if (at is { } pt && Placed(pt, pt.Distance - StopPiece.ZoneDepth, pt.Distance, JunctionClearance, "the stop zone", f, legs, finish, map, p))
            {
                var (position, yaw) = Place(pt, map.LaneWidth / 2f);
                stops.Add(new StopPiece(pt.From, pt.To, pt.Distance, position, yaw));
                spans.Add(new Span(f, "the stop zone", pt, pt.Distance - StopPiece.ZoneDepth, pt.Distance, IsCar: false));
            }
        }
        for (var i = 0; i < (limitList?.Count ?? 0); i++)
        {
            var f = $"speedLimits[{i}]";
            var entry = limitList![i];
            var at = Point(entry is null ? null : new RoadPointJson { from = entry.from, to = entry.to, distance = entry.distance }, f, map, p);
            var limitOk = entry is not null && p.Require(entry.limit, f + ".limit");
            if (limitOk && entry!.limit <= 0)
            {
                p.Add(f + ".limit", $"{entry.limit} must be above zero");
                limitOk = false;
            }
            else if (limitOk && entry!.limit > MaxNoLimit)
            {
                p.Add(f + ".limit", $"{entry.limit} is no speed limit: give 1 to {MaxLimit} km/h, or {MaxLimit + 1} to {MaxNoLimit} for none");
                limitOk = false;
            }
            // A sign only has to stand on the road itself, clear of the junction boxes.
            var half = SpeedLimitPiece.ZoneDepth / 2f;
            if (at is { } pt && Placed(pt, pt.Distance - half, pt.Distance + half, 0f, "the sign", f, legs, null, map, p) && limitOk)
            {
                var (position, yaw) = Place(pt, map.LaneWidth / 2f);
                limits.Add(new SpeedLimitPiece(pt.From, pt.To, pt.Distance, position, yaw, entry!.limit!.Value));
            }
        }
        for (var i = 0; i < (parkedList?.Count ?? 0); i++)
        {
            var f = $"parkedCars[{i}]";
            var entry = parkedList![i];
            var at = Point(entry is null ? null : new RoadPointJson { from = entry.from, to = entry.to, distance = entry.distance }, f, map, p);
            var look = entry?.look ?? 0;
            var lookOk = look >= 0 && look < VehicleModels.ParkedLooks.Count;
            if (!lookOk)
            {
                p.Add(f + ".look", $"{look} is not one of 0..{VehicleModels.ParkedLooks.Count - 1}");
            }
            var shape = VehicleModels.ParkedLooks[lookOk ? look : 0];
            var size = shape.BodySize;
            if (at is { } pt && Placed(pt, pt.Distance - size.Z / 2f, pt.Distance + size.Z / 2f, JunctionClearance, "the car", f, legs, finish, map, p) && lookOk)
            {
                var (position, yaw) = Place(pt, map.HalfWidth - ParkedKerbGap - size.X / 2f);
                parked.Add(new ParkedCarPiece(pt.From, pt.To, pt.Distance, position, yaw, look, shape));
                spans.Add(new Span(f, "the car", pt, pt.Distance - size.Z / 2f, pt.Distance + size.Z / 2f, IsCar: true));
            }
        }
        if (legs is not null)
        {
            Spacing(spans, start!.Value, p);
        }
        p.ThrowIfAny();

        var a = start!.Value;
        var z = finish!.Value;
        var startPosition = a.Road.PointFrom(a.From, a.Distance, map.LaneWidth / 2f);
        var finishLateral = map.HalfWidth - FinishKerbGap - LevelData.FinishWidth / 2f;
        var finishPosition = z.Road.PointFrom(z.From, z.Distance, finishLateral);
        var waypoints = LaneLine(map, a, z, passes, startPosition, finishPosition);
        var entries = new List<int>();
        for (var i = 0; i < passes.Count; i++)
        {
            var from = i == 0 ? a.From : passes[i - 1];
            entries.Add(MapData.GateOfRoad(passes[i], map.RoadBetween(from, passes[i])!));
        }
        // What stands on the roads keeps clear of the pedestrians' crossings; a parked car keeps
        // out of the lanes vehicles still drive.
        var kept = new List<(RoadNode, RoadNode, float, float, float, string)>
        {
            (a.From, a.To, a.Distance, StartHalfLength, StartHalfLength, "start"),
            (z.From, z.To, z.Distance, LevelData.FinishLength / 2f, LevelData.FinishLength / 2f, "finish"),
        };
        for (var i = 0; i < stops.Count; i++)
        {
            kept.Add((stops[i].From, stops[i].To, stops[i].Distance, StopPiece.ZoneDepth, 0.5f, $"stops[{i}]"));
        }
        var lanes = new List<(RoadNode, RoadNode, string)>();
        for (var i = 0; i < parked.Count; i++)
        {
            var half = parked[i].Shape.BodySize.Z / 2f;
            kept.Add((parked[i].From, parked[i].To, parked[i].Distance, half, half, $"parkedCars[{i}]"));
            lanes.Add((parked[i].From, parked[i].To, $"parkedCars[{i}]"));
        }
        var traffic = TrafficReader.ReadLevel(raw.traffic, map, startPosition, kept, lanes, p);
        p.ThrowIfAny();
        return new LevelData(fileName, map, startPosition, a.Road.YawFrom(a.From, a.Distance), steps,
            finishPosition, z.Road.YawFrom(z.From, z.Distance), new RouteGeometry(waypoints, passes, entries), stops, limits, parked)
        {
            Traffic = traffic,
            StartFrom = a.From,
            StartDistance = a.Distance,
            FinishTo = z.To,
            FinishDistance = z.Distance,
        };
    }

    /// <summary>The roads the route drives, each as the intersection it leaves and the one it heads for.</summary>
    private static List<(RoadNode From, RoadNode To)> Legs(RoadPoint start, RoadPoint finish, List<RoadNode> passes)
    {
        var legs = new List<(RoadNode, RoadNode)> { (start.From, start.To) };
        for (var i = 0; i < passes.Count; i++)
        {
            legs.Add((passes[i], i + 1 < passes.Count ? passes[i + 1] : finish.To));
        }
        return legs;
    }

    /// <summary>Where a piece stands, <paramref name="lateral"/> right of the road's middle, and the heading of its traffic.</summary>
    private static (Vector3 Position, float Yaw) Place(RoadPoint at, float lateral) =>
        (at.Road.PointFrom(at.From, at.Distance, lateral), at.Road.YawFrom(at.From, at.Distance));

    /// <summary>
    /// Whether a piece covering <paramref name="back"/>..<paramref name="front"/> metres along its
    /// road keeps <paramref name="clearance"/> from both junction triggers; reports it when not.
    /// </summary>
    private static bool InRoad(RoadPoint at, float back, float front, float clearance, string what, string field, MapData map, ContentProblems p)
    {
        var min = map.JunctionReach + clearance + (at.Distance - back);
        var max = at.Road.Length - map.JunctionReach - clearance - (front - at.Distance);
        if (back >= map.JunctionReach + clearance && front <= at.Road.Length - map.JunctionReach - clearance)
        {
            return true;
        }
        var room = clearance > 0f ? $" {ContentProblems.Show(clearance)} m clear of the intersections" : " off the intersections";
        p.Add(field + ".distance", $"{ContentProblems.Show(at.Distance)} is outside {ContentProblems.Show(min)}..{ContentProblems.Show(max)} m along {at.From.Id}-{at.To.Id}, which keeps {what}{room}");
        return false;
    }

    /// <summary>
    /// The one rule for every piece: on a road the route drives, the way it drives it (checked once
    /// the route is known, <paramref name="legs"/>), clear of the junctions as <see cref="InRoad"/>,
    /// and <see cref="FinishClearance"/> away from the parking box when a <paramref name="finish"/>
    /// is given (the signs need not keep away). Reports what is wrong.
    /// </summary>
    private static bool Placed(RoadPoint at, float back, float front, float clearance, string what, string field,
        List<(RoadNode From, RoadNode To)>? legs, RoadPoint? finish, MapData map, ContentProblems p)
    {
        if (legs is not null && !legs.Contains((at.From, at.To)))
        {
            p.Add(field, $"{at.From.Id}-{at.To.Id} is not a road the route drives that way");
            return false;
        }
        return InRoad(at, back, front, clearance, what, field, map, p) && (finish is not { } box || AwayFromBox(at, back, front, what, field, box, p));
    }

    /// <summary><see cref="FinishClearance"/> away from the parking box.</summary>
    private static bool AwayFromBox(RoadPoint at, float back, float front, string what, string field, RoadPoint finish, ContentProblems p)
    {
        if (at.Road != finish.Road)
        {
            return true;
        }
        // Both measured from the finish's end of the road.
        var (lo, hi) = at.From == finish.From ? (back, front) : (at.Road.Length - front, at.Road.Length - back);
        var gap = Math.Max(lo - (finish.Distance + LevelData.FinishLength / 2f), finish.Distance - LevelData.FinishLength / 2f - hi);
        if (gap >= FinishClearance)
        {
            return true;
        }
        p.Add(field + ".distance", $"{ContentProblems.Show(at.Distance)} puts {what} {ContentProblems.Show(Math.Max(gap, 0f))} m from the parking box; keep it {ContentProblems.Show(FinishClearance)} m away");
        return false;
    }

    /// <summary>
    /// Start, then along each road's lane (following its bends) to where the junction begins, the
    /// smooth way across the junction to where the next road begins (an arc round the corner for a
    /// turn: round the kerb for a right turn, wide across for a left), and on; then the lane before
    /// the box and the box's centre.
    /// </summary>
    private static List<Vector3> LaneLine(MapData map, RoadPoint start, RoadPoint finish, List<RoadNode> passes, Vector3 startPosition, Vector3 finishPosition)
    {
        // Straights need only their ends; bends and turns get their points by the degree.
        const float spacing = 1000f;
        var points = new List<Vector3> { startPosition };
        var prev = start.From;
        var along = start.Distance;
        for (var i = 0; i < passes.Count; i++)
        {
            var at = passes[i];
            var next = i + 1 < passes.Count ? passes[i + 1] : finish.To;
            var road = map.RoadBetween(prev, at)!;
            LaneGeometry.Along(points, map, road, prev, along, road.Length - map.ArmStart(road, at), spacing);
            LaneGeometry.Junction(points, map, prev, at, next, spacing);
            along = map.ArmStart(map.RoadBetween(at, next)!, at);
            prev = at;
        }
        LaneGeometry.Along(points, map, finish.Road, finish.From, along, finish.Distance - 8f, spacing);
        points.Add(finishPosition);
        return points;
    }

    /// <summary>
    /// Room between what a driver meets on the same stretch of road: the start behind every stop
    /// zone and parked car on its road, a parked car's stretch clear of other parked cars and stop
    /// zones (the driver waits behind it and swings out past it), and both on straight road, where
    /// the driver sees them coming and the road ahead when pulling out.
    /// </summary>
    private static void Spacing(List<Span> spans, RoadPoint start, ContentProblems p)
    {
        foreach (var span in spans)
        {
            var at = span.At;
            var (before, after) = span.IsCar ? (OvertakeRoomBehind, OvertakeRoomAhead) : (StopRoomBehind, 2f);
            if (!at.Road.IsStraightBetween(at.From, span.Back - before, span.Front + after))
            {
                p.Add(span.Field + ".distance", $"{ContentProblems.Show(at.Distance)} puts {span.What} in a bend; it needs straight road {ContentProblems.Show(before)} m before it and {ContentProblems.Show(after)} m after");
                continue;
            }
            if (at.From == start.From && at.To == start.To && span.Back - before < start.Distance + StartRoom)
            {
                p.Add(span.Field + ".distance", $"{ContentProblems.Show(at.Distance)} puts {span.What} {ContentProblems.Show(MathF.Max(0f, span.Back - start.Distance))} m ahead of the start; keep {ContentProblems.Show(before + StartRoom)} m");
            }
        }
        for (var i = 0; i < spans.Count; i++)
        {
            for (var k = i + 1; k < spans.Count; k++)
            {
                var (x, y) = (spans[i], spans[k]);
                if (!x.IsCar && !y.IsCar || x.At.From != y.At.From || x.At.To != y.At.To)
                {
                    continue;
                }
                // A parked car needs its room behind and ahead free of the other piece.
                var car = x.IsCar ? x : y;
                var other = x.IsCar ? y : x;
                var gap = Math.Max(other.Back - (car.Front + OvertakeRoomAhead), car.Back - OvertakeRoomBehind - other.Front);
                if (gap < 0f)
                {
                    p.Add(other.Field + ".distance", $"{ContentProblems.Show(other.At.Distance)} puts {other.What} where the driver waits behind or passes the car of {car.Field}; keep {ContentProblems.Show(OvertakeRoomBehind)} m behind a parked car and {ContentProblems.Show(OvertakeRoomAhead)} m ahead of it clear");
                }
            }
        }
    }

    /// <summary>A stop zone or parked car on the route: its field, how messages name it, its place and its stretch of road.</summary>
    private readonly record struct Span(string Field, string What, RoadPoint At, float Back, float Front, bool IsCar);

    private static bool TryTurn(string text, out RouteTurn turn)
    {
        turn = text switch
        {
            "LEFT" => RouteTurn.LEFT,
            "RIGHT" => RouteTurn.RIGHT,
            "FORWARD" => RouteTurn.FORWARD,
            _ => 0,
        };
        return turn != 0;
    }

    private static RoadPoint? Point(RoadPointJson? json, string field, MapData map, ContentProblems p) =>
        p.Require(json, field) ? RoadPlaces.Point(json!.from, json.to, json.distance, field, map, p, NotOnMap) : null;

    private const string NotOnMap = "is not on the map";
}
