/*
 * Turns the raw, nullable traffic entries of a map or level into placements that point at checked
 * paths, walks and roads. Read handles a map and works in order of dependence: speeds, paths and
 * walks first, then the zones, signs, vehicles and pedestrians that rest on them. ReadLevel comes
 * later, since it starts from the finished traffic held by the map, filters it and adds the
 * level's own entries through the same helpers. Faults go into the ContentProblems that the
 * methods pass along, and reading carries on, so one run can report several of them and a returned
 * result may be incomplete. The class holds constants only; what the methods share travels through
 * their parameters.
 */
using System.Numerics;
using Roadwise.Engine;

namespace Roadwise.Game.Content;

/// <summary>
/// Checks the traffic of a map file (<see cref="TrafficJson"/>) against the map's roads, and a
/// level's own traffic (<see cref="LevelTrafficJson"/>) against its map's, field by field, every
/// fault naming the file and the field.
/// </summary>
internal static class TrafficReader
{
    /// <summary>Room between two lane points, metres: dense enough that a vehicle keeps to its lane.</summary>
    public const float LaneSpacing = 4f;

    /// <summary>
    /// Step in metres handed to LaneGeometry.Walk when a walk's points are laid out.
    /// </summary>
    public const float WalkSpacing = 2.5f;

    /// <summary>Room between a zebra crossing and an intersection's trigger, metres.</summary>
    public const float CrossingClearance = 6f;

    /// <summary>How far past its own box an intersection's slow-down zone reaches along each road, metres.</summary>
    public const float JunctionZoneReach = 12f;

    /// <summary>Least room between two vehicles starting on one path, metres along it.</summary>
    public const float VehicleSpacing = 25f;

    public const float PedestrianSpacing = 12f;

    /// <summary>
    /// Room a level's start, finish, stop zones and parked cars keep from a crossing's stripes,
    /// metres: a car standing there must be out of the way of the pedestrians, who do not stop.
    /// </summary>
    public const float PieceClearance = 2f;

    /// <summary>
    /// Builds the map's traffic from its raw form. The result is built even when entries were
    /// reported and dropped, so it stands for the whole file only if no problem was added to p.
    /// </summary>
    public static MapTraffic Read(TrafficJson? raw, MapData map, ContentProblems p)
    {
        // A map without a traffic section is allowed: it gets the shared empty traffic and no
        // problem is reported.
        if (raw is null)
        {
            return MapTraffic.None;
        }
        // The speeds come first because later steps use them: cruise is the fallback for vehicles
        // without their own, and crossingSpeed goes into the zones made from the crossings.
        var cruise = Speed(raw.cruise, "traffic.cruise", MapTraffic.DefaultCruise, 130f, p);
        var walking = Speed(raw.walkingSpeed, "traffic.walkingSpeed", MapTraffic.DefaultWalkingSpeed, 3f, p);
        var crossingSpeed = Speed(raw.crossingSpeed, "traffic.crossingSpeed", MapTraffic.DefaultCrossingSpeed, 130f, p);
        // Vehicles and pedestrians are looked up in these checked lists, not in the raw ones. A
        // path dropped for a fault therefore also makes the vehicles that name it fail, with a
        // second problem that goes away once the path is mended.
        var paths = ReadPaths(raw.paths, map, p);
        var walks = ReadWalks(raw.walks, map, p);
        var zones = ReadSlowDowns(raw.slowdowns, map, p);
        foreach (var crossing in walks.SelectMany(w => w.Crossings))
        {
            // Every crossing brings its own slow-down zone, added after those written in the file.
            // Its length is the striped width plus the reach once on each side, and its width is
            // twice HalfWidth, so traffic in both lanes slows down.
            var length = ZebraCrossing.Width + 2f * MapTraffic.CrossingZoneReach;
            zones.Add(new SlowDownZone(crossing.Centre, crossing.Yaw, new Vector3(2f * map.HalfWidth, 3f, length), crossingSpeed));
        }
        var signs = ReadSigns(raw.signs, map, p);
        var vehicles = ReadVehicles(raw.vehicles, "traffic.vehicles", paths, cruise, map, p);
        var pedestrians = ReadPedestrians(raw.pedestrians, "traffic.pedestrians", walks, p);
        return new MapTraffic(cruise, walking, crossingSpeed, paths, walks, zones, signs, vehicles, pedestrians);
    }

    /// <summary>
    /// A level's traffic: the map's vehicles but for those on paths the level leaves out, then its
    /// own; the map's pedestrians, then its own. The level's pieces (its start, finish, stop zones
    /// and parked cars) must keep clear of the crossings, and a parked car may not stand in a lane
    /// that vehicles still drive.
    /// </summary>
    public static LevelTraffic ReadLevel(LevelTrafficJson? raw, MapData map, Vector3 start,
        IReadOnlyList<(RoadNode From, RoadNode To, float Distance, float Back, float Front, string Field)> pieces,
        IReadOnlyList<(RoadNode From, RoadNode To, string Field)> parked, ContentProblems p)
    {
        // The map's traffic must have been read before any of its levels, as paths, walks,
        // crossings and the default cruise are all taken from it.
        var traffic = map.Traffic;
        var without = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < (raw?.without?.Count ?? 0); i++)
        {
            var id = raw!.without![i];
            var f = $"traffic.without[{i}]";
            // A missing id fails Require, which keeps null away from the lookup, and then falls
            // through both branches. An unknown id is reported and not added. Naming a path twice
            // does no harm, since the ids go into a set.
            if (p.Require(id, f) && traffic.Path(id) is null)
            {
                p.Add(f, $"'{id}' is not a path of the map");
            }
            else if (id is not null)
            {
                without.Add(id);
            }
        }
        var vehicles = new List<VehiclePlacement>();
        // Filters into a new list, so the map's own vehicles stay as they are for its other
        // levels.
        foreach (var v in traffic.Vehicles)
        {
            if (!without.Contains(v.Path.Id))
            {
                vehicles.Add(v);
            }
        }
        // The level's vehicles name the map's paths and fall back to the map's cruise. All the
        // map's paths are passed in, left-out ones too, so that a vehicle on one of those gets the
        // more exact message below.
        var own = ReadVehicles(raw?.vehicles, "traffic.vehicles", traffic.Paths, traffic.Cruise, map, p);
        for (var i = 0; i < own.Count; i++)
        {
            if (without.Contains(own[i].Path.Id))
            {
                p.Add($"traffic.vehicles[{i}].path", $"'{own[i].Path.Id}' is one the level leaves out (traffic.without)");
                continue;
            }
            // Only map vehicles that were kept are compared, so leaving a path out also frees its
            // starting places. The first clash ends the search, giving one problem per vehicle.
            foreach (var other in vehicles)
            {
                if (other.Path == own[i].Path && Apart(other.At, own[i].At, other.Path) < VehicleSpacing)
                {
                    p.Add($"traffic.vehicles[{i}]", $"starts within {ContentProblems.Show(VehicleSpacing)} m of one of the map's vehicles on '{other.Path.Id}' (at {ContentProblems.Show(other.At)})");
                    break;
                }
            }
        }
        // Appended only after the loop, so that no vehicle is compared with itself. ReadVehicles
        // has already compared the level's own vehicles with one another.
        vehicles.AddRange(own);
        var pedestrians = new List<PedestrianPlacement>(traffic.Pedestrians);
        pedestrians.AddRange(ReadPedestrians(raw?.pedestrians, "traffic.pedestrians", traffic.Walks, p));

        foreach (var (from, to, distance, back, front, field) in pieces)
        {
            // The caller must pass two intersections that a road joins; the result is used without
            // a null check.
            var road = map.RoadBetween(from, to)!;
            // Distances along the road from its end A, the way crossings are measured.
            var fromA = from == road.A;
            // Seen from end B the piece is mirrored, so front and back change places. On a 100 m
            // road, a piece 30 m from B with back 4 and front 1 covers 69 to 74 m from A: lo is
            // 100 - 30 - 1 and hi is 100 - 30 + 4.
            var lo = fromA ? distance - back : road.Length - distance - front;
            var hi = fromA ? distance + front : road.Length - distance + back;
            foreach (var crossing in traffic.Crossings)
            {
                // Two stretches overlap when each begins before the other ends; here the
                // crossing's stretch is widened by PieceClearance at both ends. The comparisons
                // are strict, so a piece exactly at the clearance passes.
                if (crossing.Road == road && lo < crossing.Distance + ZebraCrossing.Width / 2f + PieceClearance && hi > crossing.Distance - ZebraCrossing.Width / 2f - PieceClearance)
                {
                    p.Add(field + ".distance", $"{ContentProblems.Show(distance)} is within {ContentProblems.Show(PieceClearance)} m of the zebra crossing at {ContentProblems.Show(fromA ? crossing.Distance : road.Length - crossing.Distance)} m along {from.Id}-{to.Id}");
                }
            }
        }
        // Runs after the level's vehicles were added, so theirs count as well, while those on
        // left-out paths are already gone. Drives compares direction too, so a car parked in the
        // opposite lane does not match.
        foreach (var (from, to, field) in parked)
        {
            foreach (var v in vehicles)
            {
                if (v.Path.Drives(from, to))
                {
                    p.Add(field, $"stands in the lane of path '{v.Path.Id}', whose vehicles would queue behind it for good; leave the path out with traffic.without");
                    break;
                }
            }
        }
        return new LevelTraffic(vehicles, pedestrians);
    }

    /// <summary>
    /// Checks an optional speed against an upper bound that is itself allowed: with a max of 130,
    /// 130 passes and 131 is reported. A missing value takes the fallback silently. A faulty one is
    /// reported and takes it too, so the caller always has a number to go on with.
    /// </summary>
    private static float Speed(float? value, string field, float fallback, float max, ContentProblems p)
    {
        if (value is null)
        {
            return fallback;
        }
        if (!p.RequirePositive(value, field))
        {
            return fallback;
        }
        if (value > max)
        {
            p.Add(field, $"{ContentProblems.Show(value.Value)} is above {ContentProblems.Show(max)}");
            return fallback;
        }
        return value.Value;
    }

    /// <summary>
    /// Checks each path and turns it into driven points, either laid along the lanes between
    /// intersections or taken from the file. A path with any fault is left out whole.
    /// </summary>
    private static List<TrafficPathData> ReadPaths(List<TrafficPathJson?>? list, MapData map, ContentProblems p)
    {
        var paths = new List<TrafficPathData>();
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < (list?.Count ?? 0); i++)
        {
            var f = $"traffic.paths[{i}]";
            var raw = list![i];
            // Id records the name before the rest of the entry is checked, so a later path with
            // the same id is reported as a duplicate even if this one is then dropped.
            if (!p.Require(raw, f) || !Id(raw!.id, f, seen, i, "traffic.paths", p))
            {
                continue;
            }
            var loop = raw.loop ?? false;
            var backAndForth = raw.backAndForth ?? false;
            if (loop && backAndForth)
            {
                p.Add(f, "cannot both loop and run back and forth");
                continue;
            }
            // The two null tests are equal when both forms are given or neither is, and both cases
            // are refused. Past this point exactly one of them is set.
            if ((raw.through is null) == (raw.nodes is null))
            {
                p.Add(f, "needs either through (its intersections) or nodes (its points), not both");
                continue;
            }
            if (raw.through is not null)
            {
                if (backAndForth)
                {
                    p.Add(f + ".backAndForth", "goes with nodes: coming back along its intersections a vehicle would drive on the wrong side");
                    continue;
                }
                if (Through(raw.through, f + ".through", loop, map, p) is { } junctions)
                {
                    var legs = new List<(RoadNode, RoadNode)>();
                    // A loop has one leg more than an open path, and the modulo closes it: four
                    // intersections give the legs 0-1, 1-2, 2-3 and 3-0, or only the first three
                    // when open.
                    for (var k = 0; k < (loop ? junctions.Count : junctions.Count - 1); k++)
                    {
                        legs.Add((junctions[k], junctions[(k + 1) % junctions.Count]));
                    }
                    paths.Add(new TrafficPathData(raw.id!, LaneGeometry.Lane(map, junctions, loop, LaneSpacing), loop, raw.inverted ?? false, false, legs));
                }
                continue;
            }
            // Such a path gets no legs, so Drives is false for every road. Its vehicles must
            // therefore be placed with at, not with from, to and distance.
            if (Nodes(raw.nodes!, f + ".nodes", map, p) is { } nodes)
            {
                paths.Add(new TrafficPathData(raw.id!, nodes, loop, raw.inverted ?? false, backAndForth, []));
            }
        }
        return paths;
    }

    /// <summary>
    /// Resolves ids to intersections in three passes: each id exists, each neighbouring pair has a
    /// road, and no step doubles back. A pass with faults reports them all and gives null before
    /// the next one starts.
    /// </summary>
    private static List<RoadNode>? Through(List<string?> ids, string field, bool loop, MapData map, ContentProblems p)
    {
        if (ids.Count < 2)
        {
            p.Add(field, $"has {ids.Count} intersection{(ids.Count == 1 ? "" : "s")}; a path needs at least two");
            return null;
        }
        var nodes = new List<RoadNode>();
        var ok = true;
        for (var k = 0; k < ids.Count; k++)
        {
            var node = map.Node(ids[k]);
            if (node is null)
            {
                p.Add($"{field}[{k}]", ids[k] is null ? "is missing" : $"'{ids[k]}' is not an intersection of the map");
                ok = false;
                continue;
            }
            nodes.Add(node);
        }
        // Stopping here matters for the next passes: unknown ids were skipped, so positions in
        // nodes would no longer match those in the file, and the pairs tested would not be the
        // ones written.
        if (!ok)
        {
            return null;
        }
        var legs = loop ? nodes.Count : nodes.Count - 1;
        for (var k = 0; k < legs; k++)
        {
            var a = nodes[k];
            var b = nodes[(k + 1) % nodes.Count];
            if (map.RoadBetween(a, b) is null)
            {
                // Only a loop reaches the last index, on the leg back to its first intersection.
                // No single entry is to blame there, so the whole list is named; otherwise it is
                // the entry the leg leads to.
                p.Add(k == nodes.Count - 1 ? field : $"{field}[{k + 1}]", $"no road joins {a.Id} to {b.Id}{(k == nodes.Count - 1 ? " to close the loop" : "")}");
                ok = false;
            }
        }
        if (!ok)
        {
            return null;
        }
        // An open path turns only at its inner intersections, two out of four, while a loop turns
        // at all of them. A loop of just two is always refused here, because the intersection
        // after next is the one it came from.
        var turns = loop ? nodes.Count : nodes.Count - 2;
        for (var k = 0; k < turns; k++)
        {
            var from = nodes[k];
            var at = nodes[(k + 1) % nodes.Count];
            var to = nodes[(k + 2) % nodes.Count];
            if (from == to)
            {
                p.Add($"{field}[{(k + 1) % nodes.Count}]", $"turns round at {at.Id} and goes back to {from.Id} the way it came");
                ok = false;
            }
        }
        return ok ? nodes : null;
    }

    /// <summary>
    /// Turns [x, z] pairs into points at height zero, or gives null if any pair is faulty. All
    /// pairs are looked at first, so each bad one is reported.
    /// </summary>
    private static List<Vector3>? Nodes(List<float[]?> raw, string field, MapData map, ContentProblems p)
    {
        if (raw.Count < 2)
        {
            p.Add(field, $"has {raw.Count} node{(raw.Count == 1 ? "" : "s")}; a path needs at least two");
            return null;
        }
        var nodes = new List<Vector3>();
        var ok = true;
        for (var k = 0; k < raw.Count; k++)
        {
            var xz = raw[k];
            var f = $"{field}[{k}]";
            if (xz is null || xz.Length != 2 || !float.IsFinite(xz[0]) || !float.IsFinite(xz[1]))
            {
                p.Add(f, "must be [x, z]");
                ok = false;
                continue;
            }
            var point = new Vector3(xz[0], 0f, xz[1]);
            if (!map.IsOnRoad(point))
            {
                p.Add(f, $"({ContentProblems.Show(point.X)}, {ContentProblems.Show(point.Z)}) is not on a road");
                ok = false;
            }
            else if (nodes.Count > 0 && Vector3.Distance(nodes[^1], point) < 0.1f)
            {
                p.Add(f, "stands on the node before it; a vehicle could never reach it");
                ok = false;
            }
            // A point that is off the road or too close is still added, so that the next one is
            // measured from its real neighbour. The list is thrown away at the end in that case.
            nodes.Add(point);
        }
        return ok ? nodes : null;
    }

    /// <summary>
    /// Checks each walk and makes its two crossings, one at start and one at end. Only walks that
    /// pass are kept, and it is those that later walks are compared with.
    /// </summary>
    private static List<WalkData> ReadWalks(List<WalkJson?>? list, MapData map, ContentProblems p)
    {
        var walks = new List<WalkData>();
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < (list?.Count ?? 0); i++)
        {
            var f = $"traffic.walks[{i}]";
            var raw = list![i];
            if (!p.Require(raw, f) || !Id(raw!.id, f, seen, i, "traffic.walks", p))
            {
                continue;
            }
            var from = Intersection(raw.from, f + ".from", map, p);
            var to = Intersection(raw.to, f + ".to", map, p);
            // The single & runs both checks even if the first fails, so faults in start and in end
            // show up together.
            var ok = p.RequireFinite(raw.start, f + ".start") & p.RequireFinite(raw.end, f + ".end");
            if (from is null || to is null || !ok)
            {
                continue;
            }
            if (RoadPlaces.Between(from, to, f, map, p) is not { } road)
            {
                continue;
            }
            var (start, end) = (raw.start!.Value, raw.end!.Value);
            // Nearest a crossing's middle may come to an intersection's centre: the junction's
            // reach, the clearance and half the striped width. The same margin holds at the far
            // end, so it does not matter which end the walk counts from.
            var min = map.JunctionReach + CrossingClearance + ZebraCrossing.Width / 2f;
            var max = road.Length - min;
            if (end - start < 10f)
            {
                p.Add(f + ".end", $"{ContentProblems.Show(end)} must be at least 10 m past start ({ContentProblems.Show(start)})");
                continue;
            }
            // Testing one bound for each value is enough, because end is already known to lie at
            // least 10 m past start. If both are out of range, only start is named.
            if (start < min || end > max)
            {
                p.Add(start < min ? f + ".start" : f + ".end", $"puts a crossing outside {ContentProblems.Show(min)}..{ContentProblems.Show(max)} m along {from.Id}-{to.Id}, which keeps it {ContentProblems.Show(CrossingClearance)} m clear of the intersections");
                continue;
            }
            var crossings = new List<ZebraCrossing>();
            foreach (var along in new[] { start, end })
            {
                // Crossings are kept as distances from the road's end A, so that walks written
                // from either end can be compared. On a 100 m road, 30 m from B is stored as 70.
                var fromA = from == road.A ? along : road.Length - along;
                crossings.Add(new ZebraCrossing(road, fromA, road.PointFrom(road.A, fromA, 0f)));
            }
            var clash = false;
            foreach (var other in walks)
            {
                foreach (var c in crossings)
                {
                    if (other.Crossings.Any(o => o.Near(c.Road, c.Distance, ZebraCrossing.Width + 2f)))
                    {
                        p.Add(f, $"has a crossing on top of one of traffic.walks '{other.Id}'");
                        clash = true;
                        break;
                    }
                }
                // Leaves the outer loop as well, so a walk that clashes with several others is
                // reported once.
                if (clash)
                {
                    break;
                }
            }
            if (!clash)
            {
                walks.Add(new WalkData(raw.id!, road, from, start, end, LaneGeometry.Walk(map, road, from, start, end, WalkSpacing), raw.inverted ?? false, crossings));
            }
        }
        return walks;
    }

    /// <summary>
    /// Builds a box for each zone, in one of two forms: a square round an intersection, or a
    /// stretch of one road. The speed is checked first, as both need it.
    /// </summary>
    private static List<SlowDownZone> ReadSlowDowns(List<SlowDownJson?>? list, MapData map, ContentProblems p)
    {
        var zones = new List<SlowDownZone>();
        for (var i = 0; i < (list?.Count ?? 0); i++)
        {
            var f = $"traffic.slowdowns[{i}]";
            var raw = list![i];
            if (!p.Require(raw, f) || !p.RequirePositive(raw!.speed, f + ".speed"))
            {
                continue;
            }
            // A single one of the four fields is enough to mean the road form. Giving it along
            // with an intersection, or giving nothing at all, makes the two sides equal and is
            // refused.
            var onRoad = raw.from is not null || raw.to is not null || raw.distance is not null || raw.length is not null;
            if ((raw.intersection is not null) == onRoad)
            {
                p.Add(f, "needs either intersection, or from, to, distance and length along a road");
                continue;
            }
            if (raw.intersection is not null)
            {
                var node = Intersection(raw.intersection, f + ".intersection", map, p);
                if (node is not null)
                {
                    // The reach counts from the centre, hence the doubling: a JunctionReach of 8
                    // gives 2 * (8 + 12), a square 40 m wide. It takes the intersection's
                    // rotation, so its sides line up with the junction.
                    var side = 2f * (map.JunctionReach + JunctionZoneReach);
                    zones.Add(new SlowDownZone(node.Position, node.Rotation, new Vector3(side, 3f, side), raw.speed!.Value));
                }
                continue;
            }
            var at = Point(raw.from, raw.to, raw.distance, f, map, p);
            if (at is null || !p.RequirePositive(raw.length, f + ".length"))
            {
                continue;
            }
            var (from, _, road, distance) = at.Value;
            var half = raw.length!.Value / 2f;
            // The zone is a straight box and must lie wholly on its road. At 10 m from the start,
            // a length of 24 is refused because it would begin at -2, while 20 just fits.
            if (distance - half < 0f || distance + half > road.Length)
            {
                p.Add(f + ".length", $"{ContentProblems.Show(raw.length.Value)} m round {ContentProblems.Show(distance)} reaches past the ends of {road.Name}");
                continue;
            }
            zones.Add(new SlowDownZone(road.PointFrom(from, distance, 0f), road.YawFrom(from, distance), new Vector3(2f * map.HalfWidth, 3f, raw.length.Value), raw.speed!.Value));
        }
        return zones;
    }

    /// <summary>
    /// Checks each sign and places it in the middle of the lane leading away from its from
    /// intersection.
    /// </summary>
    private static List<SpeedLimitPiece> ReadSigns(List<SpeedLimitJson?>? list, MapData map, ContentProblems p)
    {
        var signs = new List<SpeedLimitPiece>();
        for (var i = 0; i < (list?.Count ?? 0); i++)
        {
            var f = $"traffic.signs[{i}]";
            var raw = list![i];
            if (!p.Require(raw, f))
            {
                continue;
            }
            // Place and limit are both checked before the entry is skipped, so a sign with two
            // faults has both reported in one run.
            var at = Point(raw!.from, raw.to, raw.distance, f, map, p);
            var limitOk = p.Require(raw.limit, f + ".limit");
            if (limitOk && raw.limit <= 0)
            {
                p.Add(f + ".limit", $"{raw.limit} must be above zero");
                limitOk = false;
            }
            if (at is not { } point || !limitOk)
            {
                continue;
            }
            var (from, _, road, distance) = point;
            var half = SpeedLimitPiece.ZoneDepth / 2f;
            // The whole trigger, not just the sign, must stay off the intersections. With a depth
            // of 2 m, the nearest place allowed is 1 m beyond the junction's reach, at either end.
            if (distance - half < map.JunctionReach || distance + half > road.Length - map.JunctionReach)
            {
                p.Add(f + ".distance", $"{ContentProblems.Show(distance)} is outside {ContentProblems.Show(map.JunctionReach + half)}..{ContentProblems.Show(road.Length - map.JunctionReach - half)} m along {from.Id}-{road.Other(from).Id}, which keeps the sign off the intersections");
                continue;
            }
            signs.Add(new SpeedLimitPiece(from, road.Other(from), distance, road.PointFrom(from, distance, map.LaneWidth / 2f), road.YawFrom(from, distance), raw.limit!.Value));
        }
        return signs;
    }

    /// <summary>
    /// Places vehicles for a map and for a level alike; field and cruise carry what differs. Both
    /// ways of giving a place end up as metres along the driven path, which is what the spacing
    /// check compares.
    /// </summary>
    private static List<VehiclePlacement> ReadVehicles(List<VehiclePlacementJson?>? list, string field, IReadOnlyList<TrafficPathData> paths, float cruise, MapData map, ContentProblems p)
    {
        var vehicles = new List<VehiclePlacement>();
        for (var i = 0; i < (list?.Count ?? 0); i++)
        {
            var f = $"{field}[{i}]";
            var raw = list![i];
            if (!p.Require(raw, f) || !p.Require(raw!.path, f + ".path"))
            {
                continue;
            }
            var path = paths.FirstOrDefault(x => x.Id == raw.path);
            if (path is null)
            {
                p.Add(f + ".path", $"'{raw.path}' is not a path of the map");
                continue;
            }
            var onRoad = raw.from is not null || raw.to is not null || raw.distance is not null;
            if ((raw.at is not null) == onRoad)
            {
                p.Add(f, "needs either at (metres along its path) or from, to and distance (a place on a road it drives)");
                continue;
            }
            float at;
            if (raw.at is not null)
            {
                if (!p.RequireFinite(raw.at, f + ".at"))
                {
                    continue;
                }
                at = raw.at.Value;
                // The length itself is excluded: on a 200 m path 0 is allowed and 200 is not,
                // which on a loop would be the starting point again.
                if (at < 0f || at >= path.Length)
                {
                    p.Add(f + ".at", $"{ContentProblems.Show(at)} is outside 0..{ContentProblems.Show(path.Length)} m, the length of '{path.Id}'");
                    continue;
                }
            }
            else
            {
                if (Point(raw.from, raw.to, raw.distance, f, map, p) is not { } point)
                {
                    continue;
                }
                var (from, _, road, distance) = point;
                var to = road.Other(from);
                if (!path.Drives(from, to))
                {
                    p.Add(f, $"{from.Id}-{to.Id} is not a road '{path.Id}' drives that way");
                    continue;
                }
                if (distance < map.JunctionReach || distance > road.Length - map.JunctionReach)
                {
                    p.Add(f + ".distance", $"{ContentProblems.Show(distance)} is outside {ContentProblems.Show(map.JunctionReach)}..{ContentProblems.Show(road.Length - map.JunctionReach)} m along {from.Id}-{to.Id}, off the intersections");
                    continue;
                }
                // The result is the distance to the nearest point of the path, not to the exact
                // place. With points at 0, 4 and 8 m, a place at 5 m gives 4. If the path passes
                // the spot twice, the first pass wins a tie.
                at = path.DistanceAlong(road.PointFrom(from, distance, map.LaneWidth / 2f));
            }
            TrafficVehicleModel? model = null;
            // The name is looked up inside the condition. A vehicle without a model keeps null and
            // is accepted, while an unknown name is reported and the vehicle is skipped.
            if (raw.model is not null && (model = TrafficVehicleModel.Named(raw.model)) is null)
            {
                p.Add(f + ".model", $"'{raw.model}' is not one of {string.Join(", ", TrafficVehicleModel.All.Select(m => m.Name))}");
                continue;
            }
            var speed = Speed(raw.cruise, f + ".cruise", cruise, 130f, p);
            foreach (var other in vehicles)
            {
                if (other.Path == path && Apart(other.At, at, path) < VehicleSpacing)
                {
                    p.Add(f + ".at", $"{ContentProblems.Show(at)} starts within {ContentProblems.Show(VehicleSpacing)} m of another vehicle on '{path.Id}' (at {ContentProblems.Show(other.At)})");
                    break;
                }
            }
            // A vehicle that starts too close or has a bad cruise was reported but is still added,
            // so later ones are measured against it too.
            vehicles.Add(new VehiclePlacement(path, at, model, speed));
        }
        return vehicles;
    }

    /// <summary>
    /// Places pedestrians by metres along a checked walk. Unlike a vehicle, a pedestrian has only
    /// this one way to be placed, so at is required, from 0 up to but not including the walk's
    /// length.
    /// </summary>
    private static List<PedestrianPlacement> ReadPedestrians(List<PedestrianPlacementJson?>? list, string field, IReadOnlyList<WalkData> walks, ContentProblems p)
    {
        var pedestrians = new List<PedestrianPlacement>();
        for (var i = 0; i < (list?.Count ?? 0); i++)
        {
            var f = $"{field}[{i}]";
            var raw = list![i];
            if (!p.Require(raw, f) || !p.Require(raw!.walk, f + ".walk") || !p.RequireFinite(raw.at, f + ".at"))
            {
                continue;
            }
            var walk = walks.FirstOrDefault(w => w.Id == raw.walk);
            if (walk is null)
            {
                p.Add(f + ".walk", $"'{raw.walk}' is not a walk of the map");
                continue;
            }
            var at = raw.at!.Value;
            if (at < 0f || at >= walk.Length)
            {
                p.Add(f + ".at", $"{ContentProblems.Show(at)} is outside 0..{ContentProblems.Show(walk.Length)} m, the length of '{walk.Id}'");
                continue;
            }
            pedestrians.Add(new PedestrianPlacement(walk, at));
        }
        return pedestrians;
    }

    /// <summary>Distance between two places on a path, the short way round a loop.</summary>
    private static float Apart(float a, float b, TrafficPathData path)
    {
        // On a 100 m loop, places at 95 and 3 are 92 apart one way and 8 the other, so the answer
        // is 8. On an open path it stays 92. Both values must lie within the path's length.
        var d = MathF.Abs(a - b);
        return path.Loop ? Math.Min(d, path.Length - d) : d;
    }

    /// <summary>
    /// Accepts an id that is present, not blank and new to its list, and records it with its index.
    /// The caller keeps one dictionary per list, so a path and a walk may share an id.
    /// </summary>
    private static bool Id(string? id, string field, Dictionary<string, int> seen, int index, string list, ContentProblems p)
    {
        if (!p.Require(id, field + ".id"))
        {
            return false;
        }
        if (id!.Trim().Length == 0)
        {
            p.Add(field + ".id", "is empty");
            return false;
        }
        // The stored index lets the message point at the first use: if entries 0 and 3 share an
        // id, the fault is on entry 3 and names entry 0.
        if (seen.TryGetValue(id, out var first))
        {
            p.Add(field + ".id", $"'{id}' is used twice (also {list}[{first}])");
            return false;
        }
        seen[id] = index;
        return true;
    }

    /// <summary>
    /// Looks up one intersection with the wording used for maps. Callers must expect null and skip
    /// the entry.
    /// </summary>
    private static RoadNode? Intersection(string? id, string field, MapData map, ContentProblems p) =>
        RoadPlaces.Intersection(id, field, map, p, NotOnMap);

    /// <summary>
    /// Resolves a place given as from, to and distance, for zones, signs and vehicles alike. Null
    /// means there is no usable place; otherwise the distance counts from the from intersection,
    /// not from the road's end A.
    /// </summary>
    private static RoadPoint? Point(string? fromId, string? toId, float? distance, string field, MapData map, ContentProblems p) =>
        RoadPlaces.Point(fromId, toId, distance, field, map, p, NotOnMap);

    /// <summary>
    /// Ending for the messages about unknown intersections, passed to RoadPlaces by the two helpers
    /// above.
    /// </summary>
    private const string NotOnMap = "is not an intersection of the map";
}
