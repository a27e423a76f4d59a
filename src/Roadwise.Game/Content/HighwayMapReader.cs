/*
 * Turns the text of a motorway map file into a checked HighwayMapData, or throws with the faults
 * collected on the way. Load fetches the text and Parse does the rest, passing one ContentProblems
 * to the private readers, which record faults there and return null or partial results instead of
 * throwing. Order matters: look, road widths and loop come first, and a fault among them ends
 * parsing, because the later checks measure against the centre line and the barrier. Waypoints
 * come next, then the lanes, which need the waypoints' distances, then the junctions and rest
 * area, which are compared with each other. A last ThrowIfAny before the constructor keeps partial
 * results from getting out.
 */
using System.Numerics;
using Roadwise.Engine;

namespace Roadwise.Game.Content;

/// <summary>
/// Reads the motorway's map file (content/maps/highway.json) field by field into its
/// <see cref="HighwayMapData"/>: the loop must be one that can be laid (every bend fitting between
/// its neighbours), the waypoints on its centre line in driving order and evenly spaced, node i of
/// each of the three lanes beside waypoint i and on its lane, the slip roads and the rest area
/// clear of each other and of the crash barrier, the look complete. Every fault of the file is
/// reported at once in an <see cref="InvalidDataException"/> naming the file and the field.
/// </summary>
public static class HighwayMapReader
{
    /// <summary>Fewest reference waypoints a loop may have.</summary>
    public const int MinWaypoints = 12;

    /// <summary>How far a waypoint may be off the centre line, and a lane node off its lane, metres.</summary>
    public const float OnLineTolerance = 0.3f;

    /// <summary>How far along the road node i of a lane may be from waypoint i, metres.</summary>
    public const float BesideTolerance = 1f;

    /// <summary>Room a slip road's far end keeps from the crash barrier, metres.</summary>
    public const float SlipClearance = 10f;

    /// <summary>Most waypoints (and nodes per lane), junctions, gantries and pool entries a map may hold.</summary>
    public const int MaxWaypoints = 2000;

    public const int MaxJunctions = 20;

    public const int MaxGantries = 100;

    /// <summary>
    /// Counts entries, not vehicles: one entry may ask for any number of its model from 1 up.
    /// </summary>
    public const int MaxPoolEntries = 20;

    /// <summary>The map file of that name under content/maps/.</summary>
    public static string RelativePath(string mapName) => $"maps/{mapName}.json";

    /// <summary>Loads and checks content/maps/&lt;name&gt;.json.</summary>
    public static HighwayMapData Load(string mapName)
    {
        var relative = RelativePath(mapName);
        return Parse(ContentProblems.ReadText(relative), ContentPaths.DisplayName(relative));
    }

    /// <summary>Checks a map file's text; <paramref name="fileName"/> is how errors name it.</summary>
    public static HighwayMapData Parse(string json, string fileName)
    {
        // Members the file leaves out arrive as null, so each one below is either required through
        // p or given a default.
        var raw = ContentProblems.Deserialize<HighwayMapJson>(json, fileName);
        var p = new ContentProblems(fileName);
        // Past the cap a list is not read at all: its length alone is the fault.
        var waypointList = p.WithinCap(raw.waypoints, MaxWaypoints, "waypoints", "waypoints", "a map") ? raw.waypoints : [];
        // Junctions and gantries may be left out: null here simply gives a map with none.
        // Waypoints and pool are required, and their absence is reported further down.
        var junctionList = p.WithinCap(raw.junctions, MaxJunctions, "junctions", "junctions", "a map") ? raw.junctions : null;
        var gantryList = p.WithinCap(raw.gantries, MaxGantries, "gantries", "gantries", "a map") ? raw.gantries : null;
        var poolList = p.WithinCap(raw.pool, MaxPoolEntries, "pool", "entries", "a map's pool") ? raw.pool : [];

        // Trimming serves only this test; the name goes into the map exactly as written.
        if (p.Require(raw.name, "name") && raw.name!.Trim().Length == 0)
        {
            p.Add("name", "is empty");
        }
        var materials = ReadMaterials(raw.materials, p);
        Color top = default, horizon = default;
        if (p.Require(raw.sky, "sky"))
        {
            top = ReadColour(raw.sky!.top, "sky.top", p);
            horizon = ReadColour(raw.sky.horizon, "sky.horizon", p);
        }

        // Starting values only keep the code compiling and running on to the next field. A width
        // that is missing or not positive records a problem, so the throw after the loop is read
        // comes before any of these could be used.
        float lane = 3.75f, median = 3.5f, shoulder = 3.75f, verge = 1.5f;
        if (p.Require(raw.road, "road"))
        {
            var r = raw.road!;
            if (p.RequirePositive(r.laneWidth, "road.laneWidth"))
            {
                lane = r.laneWidth!.Value;
                if (lane < 3f || lane > 4.5f)
                {
                    p.Add("road.laneWidth", $"{ContentProblems.Show(lane)} is outside 3..4.5 m");
                }
            }
            if (p.RequirePositive(r.medianWidth, "road.medianWidth"))
            {
                median = r.medianWidth!.Value;
                if (median < 2f)
                {
                    // The central barrier and the strips either side of it need the room.
                    p.Add("road.medianWidth", $"{ContentProblems.Show(median)} is below 2 m");
                }
            }
            if (p.RequirePositive(r.shoulderWidth, "road.shoulderWidth"))
            {
                shoulder = r.shoulderWidth!.Value;
                // Compared with the width given in the file, not the starting value of lane, so a
                // missing laneWidth does not bring a second, misleading message about the
                // shoulder.
                if (r.laneWidth is { } lw && shoulder < lw)
                {
                    p.Add("road.shoulderWidth", $"{ContentProblems.Show(shoulder)} is narrower than a lane ({ContentProblems.Show(lw)} m): the slip roads' lanes run on the hard shoulder");
                }
            }
            if (p.RequirePositive(r.vergeWidth, "road.vergeWidth"))
            {
                verge = r.vergeWidth!.Value;
            }
        }

        LoopLine? line = null;
        if (p.Require(raw.loop, "loop"))
        {
            line = ReadLoop(raw.loop!, p);
        }

        // The seed is optional; a file without one gets 0, so its scenery is still the same on
        // each load.
        var seed = raw.seed ?? 0;
        // First of two stopping points. Everything below needs a real line and valid widths, so
        // with any fault so far only the presence of the remaining required sections is checked
        // before throwing. ReadLoop gives null only after a problem is recorded, which is why line
        // can be used as non-null from here on.
        if (line is null || p.Any)
        {
            p.Require(raw.waypoints, "waypoints");
            p.Require(raw.lanes, "lanes");
            p.Require(raw.restArea, "restArea");
            p.ThrowIfAny();
        }
        // The same sums as InnerEdge, OuterEdge, BarrierLateral and SlipLaneCentre in
        // HighwayMapData, needed here before that object exists; change both together. With lane
        // 3.75, median 3.5, shoulder 3.75 and verge 1.5 they give 1.75, 9.25, 14.5 and 11.125 m.
        var innerEdge = median / 2f;
        var outerEdge = innerEdge + 2f * lane;
        var barrier = outerEdge + shoulder + verge;
        var slipLane = outerEdge + lane / 2f;

        var (waypoints, along) = ReadWaypoints(raw.waypoints is null ? null : waypointList, line!, p);
        // Must follow ReadWaypoints: node i is judged against along[i], and the number of
        // waypoints sets both the node count and the spacing.
        var lanes = ReadLanes(raw.lanes, line!, along, innerEdge, outerEdge, lane, p);
        var junctions = ReadJunctions(junctionList, line!.Length, barrier, slipLane, p);
        var restArea = ReadRestArea(raw.restArea, line.Length, barrier, slipLane, p);
        if (restArea is not null)
        {
            foreach (var (j, i) in junctions.Select((j, i) => (j, i)))
            {
                // A junction's stretch starts at From with no taper before it, while the rest area
                // has a taper at each end, so its stretch is widened both ways.
                if (Overlap(j.From, j.End + HighwaySlipRoad.TaperLength, restArea.Exit - HighwaySlipRoad.TaperLength, restArea.End + HighwaySlipRoad.TaperLength, line.Length))
                {
                    p.Add($"junctions[{i}]", $"({j.Name}) runs into the rest area's slip roads ({ContentProblems.Show(restArea.Exit)}..{ContentProblems.Show(restArea.End)} m)");
                }
            }
        }
        // Starting b at a + 1 takes each pair once, at most 190 comparisons for 20 junctions, and
        // reports a clash against the later of the two.
        for (var a = 0; a < junctions.Count; a++)
        {
            for (var b = a + 1; b < junctions.Count; b++)
            {
                if (Overlap(junctions[a].From, junctions[a].End + HighwaySlipRoad.TaperLength, junctions[b].From, junctions[b].End + HighwaySlipRoad.TaperLength, line.Length))
                {
                    p.Add($"junctions[{b}]", $"({junctions[b].Name}) runs into junctions[{a}] ({junctions[a].Name})");
                }
            }
        }

        var gantries = new List<float>();
        if (gantryList is not null)
        {
            for (var i = 0; i < gantryList.Count; i++)
            {
                var s = gantryList[i];
                // IsFinite has to be asked as well, since NaN would pass both comparisons. The
                // loop's full length is refused because that place is already 0.
                if (!float.IsFinite(s) || s < 0f || s >= line.Length)
                {
                    p.Add($"gantries[{i}]", $"{ContentProblems.Show(s)} is not on the loop (0..{ContentProblems.Show(line.Length)} m)");
                    continue;
                }
                gantries.Add(s);
            }
        }

        var pool = new List<(string, int)>();
        if (p.Require(raw.pool, "pool"))
        {
            for (var i = 0; i < poolList!.Count; i++)
            {
                var entry = poolList[i];
                var f = $"pool[{i}]";
                if (!p.Require(entry, f))
                {
                    continue;
                }
                // The single & runs both checks, so an entry lacking model and count gets both
                // messages in one go.
                var ok = p.Require(entry!.model, f + ".model") & p.Require(entry.count, f + ".count");
                // A null count does not match this pattern, so a missing count is reported only
                // once, by Require above.
                if (entry.count is < 1)
                {
                    p.Add(f + ".count", $"{entry.count} must be 1 or more");
                    ok = false;
                }
                if (ok)
                {
                    pool.Add((entry.model!, entry.count!.Value));
                }
            }
            if (raw.pool!.Count == 0)
            {
                p.Add("pool", "is empty: the motorway has no traffic to put on its lanes");
            }
        }
        // Second stopping point. Skipped lanes, junctions or pool entries and a null rest area
        // each come with a recorded problem, so past this line the lists are complete, lane index
        // matches file index, and restArea is non-null.
        p.ThrowIfAny();
        return new HighwayMapData(fileName, raw.name!, seed, materials, top, horizon, lane, median, shoulder, verge, line, waypoints, along,
            lanes, junctions.ToArray(), restArea!, gantries.ToArray(), pool.ToArray());
    }

    /// <summary>
    /// Builds the centre line from the start point and the bends, or returns null with at least one
    /// problem recorded, which Parse relies on.
    /// </summary>
    private static LoopLine? ReadLoop(HighwayLoopJson loop, ContentProblems p)
    {
        var start = ReadPoint(loop.start, "loop.start", p);
        var bends = new List<Bend>();
        if (p.Require(loop.bends, "loop.bends"))
        {
            for (var i = 0; i < loop.bends!.Count; i++)
            {
                var b = loop.bends[i];
                var f = $"loop.bends[{i}]";
                // & binds tighter than &&, so a null bend stops at Require, while a bend that is
                // present has x, z and radius all checked and every fault among them reported.
                if (p.Require(b, f) && p.RequireFinite(b!.x, f + ".x") & p.RequireFinite(b.z, f + ".z") & p.RequirePositive(b.radius, f + ".radius"))
                {
                    bends.Add(new Bend(new Vector3(b.x!.Value, 0f, b.z!.Value), b.radius!.Value));
                }
            }
        }
        // p.Any covers the whole file so far, not just the loop: with a bad colour or road width,
        // say, the bends are not yet tried for fit. It also keeps a list with faulty bends left
        // out from being laid as if it were whole.
        if (start is null || p.Any)
        {
            return null;
        }
        var line = LoopLine.Through(start.Value, bends, out var problem);
        if (line is null)
        {
            p.Add("loop", problem!);
        }
        return line;
    }

    /// <summary>
    /// Returns the waypoints with their distances along the loop, index for index. Missing or too
    /// short a list gives two empty arrays; otherwise both are as long as the list even when points
    /// are faulty, so lane node counts can still be compared.
    /// </summary>
    private static (Vector3[] Points, float[] Along) ReadWaypoints(List<float[]?>? list, LoopLine line, ContentProblems p)
    {
        if (!p.Require(list, "waypoints"))
        {
            return ([], []);
        }
        if (list!.Count < MinWaypoints)
        {
            p.Add("waypoints", $"has {list.Count}; a loop needs {MinWaypoints} or more");
            return ([], []);
        }
        var points = new Vector3[list.Count];
        var along = new float[list.Count];
        var ok = true;
        for (var i = 0; i < list.Count; i++)
        {
            var f = $"waypoints[{i}]";
            if (ReadPoint(list[i], f, p) is not { } point)
            {
                ok = false;
                continue;
            }
            points[i] = point;
            var (s, lateral) = line.Project(point);
            along[i] = s;
            if (MathF.Abs(lateral) > OnLineTolerance)
            {
                p.Add(f, $"is {ContentProblems.Show(MathF.Abs(lateral))} m off the loop's centre line");
                ok = false;
            }
        }
        // An unreadable point leaves its distance at 0, which would make the steps either side of
        // it look wrong, so spacing is judged only when every point was read and lies on the line.
        if (!ok)
        {
            return (points, along);
        }
        // In driving order, evenly round the loop: each a steady step on from the one before.
        var mean = line.Length / list.Count;
        // The last waypoint is paired with the first, so the step across the loop's start is
        // checked too. On a 1200 m loop with 12 waypoints the mean is 100 m and steps of 50 to 150
        // m pass; going from 300 m back to 200 m counts as 1100 m forward and fails.
        for (var i = 0; i < list.Count; i++)
        {
            var next = (i + 1) % list.Count;
            var step = line.Wrap(along[next] - along[i]);
            if (step < 0.5f * mean || step > 1.5f * mean)
            {
                p.Add($"waypoints[{next}]", $"is {ContentProblems.Show(step)} m on from waypoints[{i}] round the loop; waypoints go in driving order about {ContentProblems.Show(mean)} m apart");
            }
        }
        return (points, along);
    }

    /// <summary>
    /// Checks each lane's offset, direction and nodes. A lane that cannot be read is left out of
    /// the result, which is harmless only because its recorded problem makes Parse throw.
    /// </summary>
    private static HighwayLane[] ReadLanes(List<HighwayLaneJson?>? list, LoopLine line, float[] along, float innerEdge, float outerEdge, float laneWidth, ContentProblems p)
    {
        // Mean spacing round the loop, which NodeLateral squares to find the shift on bends. The
        // zero case avoids a division by zero when the waypoints could not be read.
        var spacing = along.Length > 0 ? line.Length / along.Length : 0f;
        var lanes = new List<HighwayLane>();
        if (!p.Require(list, "lanes"))
        {
            return [];
        }
        // Reported without returning, so the lanes that are there still get their own checks;
        // every index from 2 up is then held to the other carriageway's rules.
        if (list!.Count != HighwayMapData.LaneCount)
        {
            p.Add("lanes", $"has {list.Count}; the motorway has {HighwayMapData.LaneCount}: the right lane, the left lane and the other carriageway's");
        }
        for (var l = 0; l < list.Count; l++)
        {
            var f = $"lanes[{l}]";
            var lane = list[l];
            if (!p.Require(lane, f) || !p.RequireFinite(lane!.lateral, f + ".lateral"))
            {
                continue;
            }
            var lateral = lane.lateral!.Value;
            var inverted = lane.inverted ?? false;
            // Lanes 0 and 1 are this carriageway's right and left lanes; 2 is on the other one, driven the other way.
            var expected = l switch
            {
                0 => innerEdge + 1.5f * laneWidth,
                1 => innerEdge + 0.5f * laneWidth,
                _ => float.NaN,
            };
            // Lanes 0 and 1 must sit on their exact middles, 7.375 and 3.625 m for a 3.75 m lane
            // and 3.5 m median. The NaN expected for other lanes is never compared, thanks to l <
            // 2.
            if (l < 2 && MathF.Abs(lateral - expected) > OnLineTolerance)
            {
                p.Add(f + ".lateral", $"{ContentProblems.Show(lateral)} is not the middle of the {(l == 0 ? "right" : "left")} lane ({ContentProblems.Show(expected)} m)");
            }
            // Laterals are metres right of the centre line, so the other carriageway's are
            // negative: -9.25 to -1.75 m with the widths above. Anywhere within it is accepted,
            // not only a lane's middle.
            if (l >= 2 && (lateral > -innerEdge || lateral < -outerEdge))
            {
                p.Add(f + ".lateral", $"{ContentProblems.Show(lateral)} is not on the other carriageway ({ContentProblems.Show(-outerEdge)}..{ContentProblems.Show(-innerEdge)} m)");
            }
            if (inverted != (l >= 2))
            {
                p.Add(f + ".inverted", l >= 2 ? "must be true: the other carriageway is driven the other way" : "must be false: this carriageway is driven the way the waypoints go");
            }
            var nodes = new List<Vector3>();
            if (!p.Require(lane.nodes, f + ".nodes"))
            {
                continue;
            }
            if (!p.WithinCap(lane.nodes, MaxWaypoints, f + ".nodes", "nodes", "a lane"))
            {
                continue;
            }
            // Nodes are paired with waypoints by index below, so a different count would read past
            // along or leave waypoints without a node.
            if (lane.nodes!.Count != along.Length)
            {
                p.Add(f + ".nodes", $"has {lane.nodes.Count} nodes; every lane has one beside each waypoint ({along.Length})");
                continue;
            }
            for (var i = 0; i < lane.nodes.Count; i++)
            {
                var nf = $"{f}.nodes[{i}]";
                if (ReadPoint(lane.nodes[i], nf, p) is not { } point)
                {
                    continue;
                }
                nodes.Add(point);
                var (s, off) = line.ProjectNear(point, along[i]);
                var behind = MathF.Abs(s - along[i]);
                // The place expected is the lane's middle shifted by the traffic's corner cutting.
                // With nodes 20 m apart and a curvature of 1/200 throughout, the shift is 0.41 ×
                // 400 / 200 = 0.82 m, taking a lane at 7.375 m to 6.555 m. On a straight it is
                // zero.
                var belongs = HighwayMapData.NodeLateral(line, lateral, along[i], spacing);
                // The sideways check is skipped for a node too far along the road, because belongs
                // was worked out at the waypoint's place and would not apply there.
                if (behind > BesideTolerance)
                {
                    p.Add(nf, $"is {ContentProblems.Show(behind)} m along the road from waypoints[{i}]; node i of every lane lies beside waypoint i");
                }
                else if (MathF.Abs(off - belongs) > OnLineTolerance)
                {
                    p.Add(nf, $"is {ContentProblems.Show(MathF.Abs(off - belongs))} m off its lane: it belongs {ContentProblems.Show(belongs)} m from the centre line, out from the lane's middle ({ContentProblems.Show(lateral)} m) by what the traffic cuts off the bend there");
                }
            }
            lanes.Add(new HighwayLane(lateral, inverted, nodes));
        }
        return lanes.ToArray();
    }

    /// <summary>
    /// Returns the junctions that pass every check of their own; clashes between them are left to
    /// Parse, which has the whole list.
    /// </summary>
    private static List<HighwaySlipRoad> ReadJunctions(List<HighwaySlipRoadJson?>? list, float length, float barrier, float slipLane, ContentProblems p)
    {
        var junctions = new List<HighwaySlipRoad>();
        if (list is null)
        {
            return junctions;
        }
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < list.Count; i++)
        {
            var f = $"junctions[{i}]";
            var j = list[i];
            if (!p.Require(j, f))
            {
                continue;
            }
            var ok = p.Require(j!.name, f + ".name") & OnLoop(j.from, f + ".from", length, p) & OnLoop(j.join, f + ".join", length, p)
                & OnLoop(j.end, f + ".end", length, p) & p.RequirePositive(j.offset, f + ".offset");
            if (j.name is not null)
            {
                if (names.TryGetValue(j.name, out var first))
                {
                    p.Add(f + ".name", $"'{j.name}' is used twice (also junctions[{first}])");
                    ok = false;
                }
                // Recorded before the faulty ones are skipped, so a name shared with a rejected
                // junction is still caught. A third use is reported against the second, as the
                // index is overwritten each time.
                names[j.name] = i;
            }
            if (!ok)
            {
                continue;
            }
            var (from, join, end) = (j.from!.Value, j.join!.Value, j.end!.Value);
            // From 1000 m, join must be at 1150 m or later and end 100 m or more after join. As
            // the values have to rise, a junction cannot straddle the loop's start.
            ok &= Order(p, f, ("from", from), ("join", join, 150f), ("end", end, 100f));
            if (end + HighwaySlipRoad.TaperLength > length)
            {
                p.Add(f + ".end", $"{ContentProblems.Show(end)}: the taper after it runs past the loop's start ({ContentProblems.Show(length)} m)");
                ok = false;
            }
            // Measured from the barrier, not the road's edge: with a barrier at 14.5 m the offset
            // must be at least 24.5 m.
            if (j.offset < barrier + SlipClearance)
            {
                p.Add(f + ".offset", $"{ContentProblems.Show(j.offset!.Value)} starts the slip road within {ContentProblems.Show(SlipClearance)} m of the crash barrier ({ContentProblems.Show(barrier)} m)");
                ok = false;
            }
            if (ok)
            {
                junctions.Add(new HighwaySlipRoad(j.name!, from, join, end, j.offset!.Value, slipLane));
            }
        }
        return junctions;
    }

    /// <summary>
    /// Returns null when anything is wrong, always with a problem recorded. Single fields are
    /// checked first, and order and clearance only once all of them have values.
    /// </summary>
    private static HighwayRestArea? ReadRestArea(HighwayRestAreaJson? r, float length, float barrier, float slipLane, ContentProblems p)
    {
        if (!p.Require(r, "restArea"))
        {
            return null;
        }
        const string f = "restArea";
        var ok = p.Require(r!.name, f + ".name");
        foreach (var (value, field) in new[] { (r.exit, "exit"), (r.leave, "leave"), (r.from, "from"), (r.to, "to"), (r.join, "join"), (r.end, "end") })
        {
            ok &= OnLoop(value, $"{f}.{field}", length, p);
        }
        ok &= p.RequirePositive(r.offset, f + ".offset");
        if (p.Require(r.bays, f + ".bays") && r.bays < 1)
        {
            p.Add(f + ".bays", $"{r.bays} must be 1 or more: the levels end parked in one");
            ok = false;
        }
        if (!ok)
        {
            return null;
        }
        var bays = r.bays!.Value;
        // The six places must rise in this order. The stretch between from and to has to hold the
        // lead-in before the bays, every bay and 30 m more, so adding bays to a map may mean
        // moving to, join and end further on.
        ok &= Order(p, f, ("exit", r.exit!.Value), ("leave", r.leave!.Value, 100f), ("from", r.from!.Value, 150f),
            ("to", r.to!.Value, HighwayRestArea.BaysFrom + bays * HighwayRestArea.BayLength + 30f), ("join", r.join!.Value, 150f), ("end", r.end!.Value, 100f));
        // Both tapers must fit between 0 and the loop's length, so code using the rest area meets
        // its places as one rising run.
        if (r.exit - HighwaySlipRoad.TaperLength < 0f || r.end + HighwaySlipRoad.TaperLength > length)
        {
            p.Add(f, $"with its tapers ({ContentProblems.Show(r.exit!.Value - HighwaySlipRoad.TaperLength)}..{ContentProblems.Show(r.end!.Value + HighwaySlipRoad.TaperLength)} m) runs past the loop's start");
            ok = false;
        }
        if (r.offset < barrier + 2f * SlipClearance)
        {
            p.Add(f + ".offset", $"{ContentProblems.Show(r.offset!.Value)} puts the rest area within {ContentProblems.Show(2f * SlipClearance)} m of the crash barrier ({ContentProblems.Show(barrier)} m)");
            ok = false;
        }
        return ok ? new HighwayRestArea(r.name!, r.exit!.Value, r.leave!.Value, r.from!.Value, r.to!.Value, r.join!.Value, r.end!.Value, r.offset!.Value, bays, slipLane) : null;
    }

    /// <summary>Each value at least its room after the one before it; reports the first that is not.</summary>
    private static bool Order(ContentProblems p, string field, (string Name, float Value) first, params (string Name, float Value, float Room)[] rest)
    {
        var (prevName, prev) = first;
        foreach (var (name, value, room) in rest)
        {
            // Exactly the required room passes. Checking stops at the first failure, since the
            // values after it would be measured from one already out of place.
            if (value < prev + room)
            {
                p.Add($"{field}.{name}", $"{ContentProblems.Show(value)} must be {ContentProblems.Show(room)} m or more after {prevName} ({ContentProblems.Show(prev)})");
                return false;
            }
            (prevName, prev) = (name, value);
        }
        return true;
    }

    /// <summary>
    /// Accepts 0 up to but not including the loop's length, so every place has a single value. A
    /// null or non-finite value gets only RequireFinite's message.
    /// </summary>
    private static bool OnLoop(float? value, string field, float length, ContentProblems p)
    {
        if (!p.RequireFinite(value, field))
        {
            return false;
        }
        if (value < 0f || value >= length)
        {
            p.Add(field, $"{ContentProblems.Show(value!.Value)} is not on the loop (0..{ContentProblems.Show(length)} m)");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Two stretches meet if either one starts inside the other, measured forward so that the
    /// loop's start needs no special case. On a 1000 m loop, 900..1050 and 20..100 overlap: 20 lies
    /// 120 m on from 900, less than 150. Stretches that merely touch do not count.
    /// </summary>
    private static bool Overlap(float a0, float a1, float b0, float b1, float length) =>
        HighwayMapData.Wrap(b0 - a0, length) < a1 - a0 || HighwayMapData.Wrap(a0 - b0, length) < b1 - b0;

    /// <summary>
    /// Puts an [x, z] pair on the ground at height 0. Null means the problem is already recorded,
    /// so callers skip the point without a message of their own.
    /// </summary>
    private static Vector3? ReadPoint(float[]? xz, string field, ContentProblems p)
    {
        if (!p.Require(xz, field))
        {
            return null;
        }
        if (xz!.Length != 2 || !float.IsFinite(xz[0]) || !float.IsFinite(xz[1]))
        {
            p.Add(field, "must be [x, z]");
            return null;
        }
        return new Vector3(xz[0], 0f, xz[1]);
    }

    /// <summary>
    /// Names are matched by exact case. Materials beyond the required ones are kept, provided their
    /// colours can be read.
    /// </summary>
    private static Dictionary<string, Color> ReadMaterials(Dictionary<string, string>? raw, ContentProblems p)
    {
        var materials = new Dictionary<string, Color>(StringComparer.Ordinal);
        if (!p.Require(raw, "materials"))
        {
            return materials;
        }
        foreach (var (key, hex) in raw!)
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
        foreach (var required in HighwayMapData.RequiredMaterials)
        {
            // Looks in the file's own dictionary rather than the parsed one, so a required
            // material with an unreadable colour is not also called missing.
            if (!raw.ContainsKey(required))
            {
                p.Add($"materials.{required}", "is missing");
            }
        }
        return materials;
    }

    /// <summary>
    /// The colour returned after a fault is only a filler, as the recorded problem stops the map
    /// from being built.
    /// </summary>
    private static Color ReadColour(string? hex, string field, ContentProblems p)
    {
        if (!p.Require(hex, field))
        {
            return default;
        }
        if (!ContentProblems.TryColor(hex, out var c))
        {
            p.Add(field, $"'{hex}' is not a colour (#rrggbb)");
        }
        return c;
    }
}
