/*
 * Turns a motorway level's JSON into checked level data, with each place given in metres round the
 * loop. Parse works in two stages: the map's name, the list caps, the start and the traffic come
 * first, and any fault there throws before the second stage. That stage measures checkpoints,
 * signs and works against the drive, which is known only once the start is sound, and then checks
 * the bays. A free-ride file ends after the first stage. Both ways out go through Make, which
 * works out where the car stands and which way it faces.
 */
using System.Numerics;
using Roadwise.Engine;

namespace Roadwise.Game.Content;

/// <summary>
/// Reads a motorway level file (content/levels/highway/*.json) field by field against its map into
/// its <see cref="HighwayLevelData"/>: a start on a junction's slip road or in a bay, traffic the
/// pool can give, every checkpoint, sign and road works on the drive (and works off the slip
/// roads' lanes), the finish and the parked cars in bays of their own. Every fault of the file is
/// reported at once in an <see cref="InvalidDataException"/> naming the file and the field.
/// </summary>
public static class HighwayLevelReader
{
    /// <summary>Most checkpoints, signs, works and parked cars of each kind a level may hold.</summary>
    public const int MaxPerKind = LevelReader.MaxPerKind;

    /// <summary>
    /// Map "highway" and level "L3" give levels/highway/L3.json.
    /// </summary>
    public static string RelativePath(string mapName, string levelName) => $"levels/{mapName}/{levelName}.json";

    /// <summary>Loads and checks content/levels/&lt;map&gt;/&lt;level&gt;.json ("L3", or <see cref="ContentCatalog.FreeRideName"/>).</summary>
    public static HighwayLevelData Load(HighwayMapData map, string levelName)
    {
        var relative = RelativePath(map.Name, levelName);
        // The level's name alone decides whether the file is held to the free-ride rules.
        return Parse(ContentProblems.ReadText(relative), ContentPaths.DisplayName(relative), map, levelName == ContentCatalog.FreeRideName);
    }

    /// <summary>
    /// Faults are gathered in p and thrown together at each ThrowIfAny, so a file with a bad start
    /// and a bad checkpoint reports the start first, and the checkpoint once the start is mended.
    /// </summary>
    public static HighwayLevelData Parse(string json, string fileName, HighwayMapData map, bool freeRide)
    {
        var raw = ContentProblems.Deserialize<HighwayLevelJson>(json, fileName);
        var p = new ContentProblems(fileName);
        const string each = " of each kind";
        // Past the cap a list is not read at all: its length alone is the fault.
        var checkpointList = p.WithinCap(raw.checkpoints, MaxPerKind, "checkpoints", "checkpoints", "a level", each) ? raw.checkpoints : null;
        // A list over the cap becomes null, just like one left out, so the loops below pass over
        // it.
        var signList = p.WithinCap(raw.speedLimits, MaxPerKind, "speedLimits", "signs", "a level", each) ? raw.speedLimits : null;
        var worksList = p.WithinCap(raw.works, MaxPerKind, "works", "works", "a level", each) ? raw.works : null;
        var parkedList = p.WithinCap(raw.parkedCars, MaxPerKind, "parkedCars", "parked cars", "a level", each) ? raw.parkedCars : null;
        var rest = map.RestArea;

        if (p.Require(raw.map, "map") && raw.map != map.Name)
        {
            p.Add("map", $"'{raw.map}' is not this file's map ({map.Name})");
        }

        HighwaySlipRoad? junction = null;
        int? startBay = null;
        float startAlong = 0f, startLateral = 0f;
        if (p.Require(raw.start, "start"))
        {
            var start = raw.start!;
            // True when both are missing as well as when both are given; exactly one has to be
            // there.
            if ((start.junction is null) == (start.bay is null))
            {
                p.Add("start", "names either a junction (with a distance along its slip road) or a bay of the rest area");
            }
            else if (start.junction is not null)
            {
                junction = map.Junctions.FirstOrDefault(j => j.Name == start.junction);
                if (junction is null)
                {
                    p.Add("start.junction", $"'{start.junction}' is not a junction of the map ({string.Join(", ", map.Junctions.Select(j => j.Name))})");
                }
                else if (p.RequireFinite(start.distance, "start.distance"))
                {
                    // The start must leave the drive margin of 50 m before the slip road joins.
                    // With From at 100 and Join at 400, the distance may be 10 to 250 m.
                    var room = junction.Join - junction.From - HighwayLevelData.DriveMargin;
                    if (start.distance < 10f || start.distance > room)
                    {
                        p.Add("start.distance", $"{ContentProblems.Show(start.distance!.Value)} is outside 10..{ContentProblems.Show(room)} m along {junction.Name}'s slip road");
                        // A junction stays set only together with a checked distance.
                        junction = null;
                    }
                    else
                    {
                        // The distance counts along the slip road; from here on the start is a
                        // place on the loop and an offset from its centre line.
                        startAlong = junction.StartAt(start.distance!.Value);
                        startLateral = junction.CentreAt(startAlong);
                    }
                }
                else
                {
                    junction = null;
                }
            }
            else
            {
                // A stray distance is reported, but the bay is still checked, so both faults can
                // show together.
                if (start.distance is not null)
                {
                    p.Add("start.distance", "has no place with a start in a bay");
                }
                if (BayOk(start.bay!.Value, "start.bay", rest, p))
                {
                    startBay = start.bay;
                    startAlong = rest.BayAt(start.bay!.Value);
                    startLateral = rest.BayLateral;
                }
            }
        }

        var maxActive = HighwayLevelData.DefaultMaxActive;
        var (gapMin, gapMax) = (HighwayLevelData.DefaultGapMin, HighwayLevelData.DefaultGapMax);
        if (raw.traffic is { } traffic)
        {
            // The cap on active vehicles is the sum of the pool's counts: entries of 4, 6 and 10
            // allow 1 to 20.
            var total = map.Pool.Sum(e => e.Count);
            if (traffic.maxActive is { } most)
            {
                if (most < 1 || most > total)
                {
                    p.Add("traffic.maxActive", $"{most} is outside 1..{total}, the pool's vehicles");
                }
                // Set even when out of range, since the problem just added makes ThrowIfAny throw
                // before the value is used.
                maxActive = most;
            }
            if (traffic.gap is not null)
            {
                var (a, b) = p.RequireRange(traffic.gap, "traffic.gap");
                // Written as not above zero instead of zero or below, so that NaN is refused too.
                if (!(a > 0f))
                {
                    p.Add("traffic.gap", "must be [min, max] seconds with 0 < min");
                }
                (gapMin, gapMax) = (a, b);
            }
        }

        if (freeRide)
        {
            // Looks at the raw lists, not the capped ones, so a list that was too long still
            // counts as present, and an empty list does as well.
            foreach (var (present, field) in new[] { (raw.checkpoints is not null, "checkpoints"), (raw.speedLimits is not null, "speedLimits"),
                (raw.works is not null, "works"), (raw.finishBay is not null, "finishBay"), (raw.parkedCars is not null, "parkedCars") })
            {
                if (present)
                {
                    p.Add(field, "has no place in a free-ride file");
                }
            }
            p.ThrowIfAny();
            // With no finish in a free ride, the finish bay is passed as 0; IsFreeRide is what
            // tells it from a real bay 0.
            return Make(fileName, map, true, junction, startBay, startAlong, startLateral, maxActive, gapMin, gapMax, [], [], [], 0, []);
        }
        // The drive's stretch depends on the start, so nothing past this point may run with a
        // faulty one.
        p.ThrowIfAny();

        var drive = new HighwayLevelData(fileName, map, false, junction, startBay, startAlong, default, 0f, maxActive, gapMin, gapMax, [], [], [], 0, []);
        // The exit less its margin can fall below zero when the exit lies just past the loop's
        // start, so it is wrapped for the message.
        var describe = $"on the drive from {ContentProblems.Show(drive.JoinAt + HighwayLevelData.DriveMargin)} to {ContentProblems.Show(map.Line.Wrap(rest.Exit - HighwayLevelData.DriveMargin))} m round the loop";

        var checkpoints = new List<float>();
        if (checkpointList is not null)
        {
            for (var i = 0; i < checkpointList.Count; i++)
            {
                var s = checkpointList[i];
                if (OnDriveOk(drive, s, $"checkpoints[{i}]", describe, p))
                {
                    // Kept in the order of the file.
                    checkpoints.Add(s);
                }
            }
        }
        var limits = new List<(float, int)>();
        if (signList is not null)
        {
            for (var i = 0; i < signList.Count; i++)
            {
                var f = $"speedLimits[{i}]";
                var sign = signList[i];
                if (!p.Require(sign, f))
                {
                    continue;
                }
                // The && matters: a sign without a place has no value to test against the drive.
                var ok = p.RequireFinite(sign!.at, f + ".at") && OnDriveOk(drive, sign.at!.Value, f + ".at", describe, p);
                // Checked whatever became of the place, so one sign can report both faults.
                if (p.Require(sign.limit, f + ".limit") && (sign.limit < 10 || sign.limit > 250))
                {
                    p.Add(f + ".limit", $"{sign.limit} is outside 10..250 km/h");
                    ok = false;
                }
                if (ok && sign.limit is not null)
                {
                    limits.Add((sign.at!.Value, sign.limit.Value));
                }
            }
        }
        var works = new List<(float, float)>();
        if (worksList is not null)
        {
            for (var i = 0; i < worksList.Count; i++)
            {
                var f = $"works[{i}]";
                var w = worksList[i];
                // Both ends are checked for being there and finite before either is read.
                if (!p.Require(w, f) || !(p.RequireFinite(w!.from, f + ".from") & p.RequireFinite(w.to, f + ".to")))
                {
                    continue;
                }
                var (a, b) = (w.from!.Value, w.to!.Value);
                // Measured forwards round the loop, so works may run over its zero point. On a
                // loop of 12000 m, 11900 to 100 is 200 m; with the ends swapped it is 11800 m,
                // which the limit below refuses.
                var length = map.Ahead(a, b);
                // The || stops at the first end that is off the drive, so only that one is
                // reported.
                if (!OnDriveOk(drive, a, f + ".from", describe, p) || !OnDriveOk(drive, b, f + ".to", describe, p))
                {
                    continue;
                }
                if (length < 50f || length > 2000f)
                {
                    p.Add(f + ".to", $"makes the works {ContentProblems.Show(length)} m long; works run 50..2000 m on from their start");
                    continue;
                }
                // Works take the hard shoulder, which the slip roads' lanes also run on.
                const float taper = HighwaySlipRoad.TaperLength;
                // Each stretch is a name with its start and end on the loop. Slip roads that lead
                // on are widened by a taper at both ends, and the exit only before it, as its
                // stretch ends at Leave.
                var lanes = map.Junctions.Select(j => (j.Name + "'s slip road", j.Join - taper, j.End + taper))
                    .Append((rest.Name + "'s slip road on", rest.Join - taper, rest.End + taper))
                    .Append((rest.Name + "'s exit", rest.Exit - taper, rest.Leave));
                // With no match, FirstOrDefault gives a tuple whose name is null, and that is the
                // test for no clash.
                var clash = lanes.FirstOrDefault(l => Overlaps(map, a, b, l.Item2, l.Item3)).Item1;
                if (clash is not null)
                {
                    p.Add(f, $"cones off the hard shoulder where {clash} runs on it");
                    continue;
                }
                works.Add((a, b));
            }
        }
        var finishBay = 0;
        if (p.Require(raw.finishBay, "finishBay") && BayOk(raw.finishBay!.Value, "finishBay", rest, p))
        {
            finishBay = raw.finishBay.Value;
            // A start on a junction leaves startBay null, which equals no bay.
            if (startBay == finishBay)
            {
                p.Add("finishBay", $"{finishBay} is the bay the drive starts in");
            }
        }
        var parked = new List<(int, int)>();
        if (parkedList is not null)
        {
            for (var i = 0; i < parkedList.Count; i++)
            {
                var f = $"parkedCars[{i}]";
                var car = parkedList[i];
                if (!p.Require(car, f) || !p.Require(car!.bay, f + ".bay") || !BayOk(car.bay!.Value, f + ".bay", rest, p))
                {
                    continue;
                }
                // A car without a look gets the first one; the range check then covers given and
                // default looks alike.
                var look = car.look ?? 0;
                if (look < 0 || look >= VehicleModels.ParkedLooks.Count)
                {
                    p.Add(f + ".look", $"{look} is not one of 0..{VehicleModels.ParkedLooks.Count - 1}");
                    continue;
                }
                var bay = car.bay.Value;
                // Compares with the raw finish bay, because finishBay falls back to 0 when the
                // field is missing or wrong, and bay 0 would then seem taken. Only cars accepted
                // earlier in the list count, so of two in one bay the second is reported.
                if (bay == raw.finishBay || bay == startBay || parked.Any(c => c.Item1 == bay))
                {
                    p.Add(f + ".bay", $"{bay} is taken: by the finish, the start or another parked car");
                    continue;
                }
                parked.Add((bay, look));
            }
        }
        // The second and last stop: past it, each place, bay and look has passed its checks.
        p.ThrowIfAny();
        return Make(fileName, map, false, junction, startBay, startAlong, startLateral, maxActive, gapMin, gapMax,
            checkpoints.ToArray(), limits.ToArray(), works.ToArray(), finishBay, parked.ToArray());
    }

    /// <summary>
    /// Both kinds of level are built here, so the start's position and yaw are worked out in one
    /// way. It relies on a checked start, as nothing is tested again.
    /// </summary>
    private static HighwayLevelData Make(string fileName, HighwayMapData map, bool freeRide, HighwaySlipRoad? junction, int? startBay, float startAlong, float startLateral,
        int maxActive, float gapMin, float gapMax, float[] checkpoints, (float, int)[] limits, (float, float)[] works, int finishBay, (int, int)[] parked)
    {
        var position = map.Line.OffsetAt(startAlong, startLateral);
        // Right for a start in a bay, which faces along the loop; a slip road replaces it below.
        var yaw = map.Line.YawAt(startAlong);
        if (junction is not null)
        {
            // Along the slip road itself, which eases in across the loop's heading.
            var ahead = map.Line.OffsetAt(startAlong + 2f, junction.CentreAt(startAlong + 2f));
            // The heading is taken from the lane's centre at the start to its centre 2 m farther
            // on.
            var d = ahead - position;
            yaw = MathUtil.YawDegrees(d);
        }
        return new HighwayLevelData(fileName, map, freeRide, junction, startBay, startAlong, position, yaw, maxActive, gapMin, gapMax,
            checkpoints, limits, works, finishBay, parked);
    }

    /// <summary>
    /// Finite is tested first because checkpoints arrive as bare numbers with no earlier check.
    /// OnDrive uses its default margin, so a place 30 m past the join is refused.
    /// </summary>
    private static bool OnDriveOk(HighwayLevelData drive, float s, string field, string describe, ContentProblems p)
    {
        if (!float.IsFinite(s) || !drive.OnDrive(s))
        {
            p.Add(field, $"{ContentProblems.Show(s)} is not {describe}");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Two stretches meet just when one of them starts inside the other, so two tests are enough:
    /// 100..300 and 200..500 meet because 200 lies in the first. Ends are taken round the loop, so
    /// a stretch may pass its zero point.
    /// </summary>
    private static bool Overlaps(HighwayMapData map, float a0, float a1, float b0, float b1) =>
        map.IsBetween(b0, a0, a1) || map.IsBetween(a0, b0, b1);

    /// <summary>
    /// Bays count from 0, so a rest area with 12 has 0 to 11. The start, the finish and the parked
    /// cars all come through here; whether a bay is already taken is for the caller to check.
    /// </summary>
    private static bool BayOk(int bay, string field, HighwayRestArea rest, ContentProblems p)
    {
        if (bay < 0 || bay >= rest.Bays)
        {
            p.Add(field, $"{bay} is not one of the rest area's bays (0..{rest.Bays - 1})");
            return false;
        }
        return true;
    }
}
