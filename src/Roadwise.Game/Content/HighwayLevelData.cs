using System.Numerics;
using Roadwise.Engine;

namespace Roadwise.Game.Content;

/// <summary>
/// A motorway level after checking against its map: the start (on a junction's slip road, or in
/// a bay of the rest area), the traffic, the checkpoints, speed-limit signs and road works along
/// the drive, the bay it ends in and the cars parked in the others. Everything a level places on
/// the motorway lies on its drive: from where it joins to the rest area's exit. A level that
/// breaks any of it is refused with an <see cref="InvalidDataException"/> naming the file and the field.
/// </summary>
public sealed class HighwayLevelData
{
    /// <summary>The traffic when a level says nothing: as many vehicles and as often as the motorway has them.</summary>
    public const int DefaultMaxActive = 15;

    public const float DefaultGapMin = 1f;

    public const float DefaultGapMax = 2f;

    /// <summary>How far past the point where the exit's slip road leaves the carriageway the drive is over for one who missed it.</summary>
    public const float GameOverAfter = 60f;

    /// <summary>Room along the motorway a checkpoint, sign or road works keep from where the drive joins it and from the exit.</summary>
    public const float DriveMargin = 50f;

    private HighwayLevelData(string fileName, HighwayMapData map, bool freeRide, HighwaySlipRoad? startJunction, int? startBay, float startAlong,
        Vector3 startPosition, float startYaw, int maxActive, float gapMin, float gapMax, float[] checkpoints, (float At, int Limit)[] limits,
        (float From, float To)[] works, int finishBay, (int Bay, int Look)[] parked)
    {
        FileName = fileName;
        Map = map;
        IsFreeRide = freeRide;
        StartJunction = startJunction;
        StartBay = startBay;
        StartAlong = startAlong;
        StartPosition = startPosition;
        StartYaw = startYaw;
        MaxActive = maxActive;
        GapMin = gapMin;
        GapMax = gapMax;
        Checkpoints = checkpoints;
        SpeedLimits = limits;
        Works = works;
        FinishBay = finishBay;
        ParkedCars = parked;
    }

    public string FileName { get; }

    public HighwayMapData Map { get; }

    public bool IsFreeRide { get; }

    /// <summary>The junction whose slip road the drive starts on; null for a start in the rest area.</summary>
    public HighwaySlipRoad? StartJunction { get; }

    /// <summary>The rest area's bay the drive starts in; null for a start on a junction's slip road.</summary>
    public int? StartBay { get; }

    /// <summary>Where the car starts, metres along the loop.</summary>
    public float StartAlong { get; }

    /// <summary>The car's start on the ground, in the middle of its lane or bay.</summary>
    public Vector3 StartPosition { get; }

    public float StartYaw { get; }

    public Quaternion StartRotation => MathUtil.FromEulerDegrees(0f, StartYaw, 0f);

    public int MaxActive { get; }

    public float GapMin { get; }

    public float GapMax { get; }

    /// <summary>Metres along the loop.</summary>
    public IReadOnlyList<float> Checkpoints { get; }

    public IReadOnlyList<(float At, int Limit)> SpeedLimits { get; }

    public IReadOnlyList<(float From, float To)> Works { get; }

    public int FinishBay { get; }

    public IReadOnlyList<(int Bay, int Look)> ParkedCars { get; }

    /// <summary>Where the drive comes onto the motorway itself, metres along the loop.</summary>
    public float JoinAt => StartJunction?.Join ?? Map.RestArea.Join;

    /// <summary>Metres on the motorway from where the drive joins it to the rest area's exit.</summary>
    public float DriveLength => Map.Ahead(JoinAt, Map.RestArea.Exit);

    /// <summary>Where a driver who missed the exit is stopped, metres along the loop.</summary>
    public float GameOverAt => Map.RestArea.Leave + GameOverAfter;

    public Vector3 FinishPosition => Map.Line.OffsetAt(Map.RestArea.BayAt(FinishBay), Map.RestArea.BayLateral);

    public float FinishYaw => Map.Line.YawAt(Map.RestArea.BayAt(FinishBay));

    public Quaternion FinishRotation => MathUtil.FromEulerDegrees(0f, FinishYaw, 0f);

    public static string RelativePath(string mapName, string levelName) => $"levels/{mapName}/{levelName}.json";

    public static HighwayLevelData Load(HighwayMapData map, string levelName)
    {
        var relative = RelativePath(map.Name, levelName);
        return Parse(ContentProblems.ReadText(relative), ContentPaths.DisplayName(relative), map, levelName == ContentCatalog.FreeRideName);
    }

    /// <summary>Whether <paramref name="s"/> (metres along the loop) lies on the drive's stretch of motorway, <paramref name="margin"/> clear of its ends.</summary>
    public bool OnDrive(float s, float margin = DriveMargin) =>
        Map.IsBetween(s, JoinAt + margin, Map.RestArea.Exit - margin);

    public static HighwayLevelData Parse(string json, string fileName, HighwayMapData map, bool freeRide)
    {
        var raw = ContentProblems.Deserialize<HighwayLevelJson>(json, fileName);
        var p = new ContentProblems(fileName);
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
                    var room = junction.Join - junction.From - DriveMargin;
                    if (start.distance < 10f || start.distance > room)
                    {
                        p.Add("start.distance", $"{ContentProblems.Show(start.distance!.Value)} is outside 10..{ContentProblems.Show(room)} m along {junction.Name}'s slip road");
                        junction = null;
                    }
                    else
                    {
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

        var maxActive = DefaultMaxActive;
        var (gapMin, gapMax) = (DefaultGapMin, DefaultGapMax);
        if (raw.traffic is { } traffic)
        {
            var total = map.Pool.Sum(e => e.Count);
            if (traffic.maxActive is { } most)
            {
                if (most < 1 || most > total)
                {
                    p.Add("traffic.maxActive", $"{most} is outside 1..{total}, the pool's vehicles");
                }
                maxActive = most;
            }
            if (traffic.gap is not null)
            {
                var (a, b) = p.RequireRange(traffic.gap, "traffic.gap");
                if (!(a > 0f))
                {
                    p.Add("traffic.gap", "must be [min, max] seconds with 0 < min");
                }
                (gapMin, gapMax) = (a, b);
            }
        }

        if (freeRide)
        {
            foreach (var (present, field) in new[] { (raw.checkpoints is not null, "checkpoints"), (raw.speedLimits is not null, "speedLimits"),
                (raw.works is not null, "works"), (raw.finishBay is not null, "finishBay"), (raw.parkedCars is not null, "parkedCars") })
            {
                if (present)
                {
                    p.Add(field, "has no place in a free-ride file");
                }
            }
            p.ThrowIfAny();
            return Make(fileName, map, true, junction, startBay, startAlong, startLateral, maxActive, gapMin, gapMax, [], [], [], 0, []);
        }
        p.ThrowIfAny();

        var drive = new HighwayLevelData(fileName, map, false, junction, startBay, startAlong, default, 0f, maxActive, gapMin, gapMax, [], [], [], 0, []);
        var describe = $"on the drive from {ContentProblems.Show(drive.JoinAt + DriveMargin)} to {ContentProblems.Show(map.Line.Wrap(rest.Exit - DriveMargin))} m round the loop";

        var checkpoints = new List<float>();
        if (raw.checkpoints is not null)
        {
            for (var i = 0; i < raw.checkpoints.Count; i++)
            {
                var s = raw.checkpoints[i];
                if (OnDriveOk(drive, s, $"checkpoints[{i}]", describe, p))
                {
                    checkpoints.Add(s);
                }
            }
        }
        var limits = new List<(float, int)>();
        if (raw.speedLimits is not null)
        {
            for (var i = 0; i < raw.speedLimits.Count; i++)
            {
                var f = $"speedLimits[{i}]";
                var sign = raw.speedLimits[i];
                if (!p.Require(sign, f))
                {
                    continue;
                }
                var ok = p.RequireFinite(sign!.at, f + ".at") && OnDriveOk(drive, sign.at!.Value, f + ".at", describe, p);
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
        if (raw.works is not null)
        {
            for (var i = 0; i < raw.works.Count; i++)
            {
                var f = $"works[{i}]";
                var w = raw.works[i];
                if (!p.Require(w, f) || !(p.RequireFinite(w!.from, f + ".from") & p.RequireFinite(w.to, f + ".to")))
                {
                    continue;
                }
                var (a, b) = (w.from!.Value, w.to!.Value);
                var length = map.Ahead(a, b);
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
                var lanes = map.Junctions.Select(j => (j.Name + "'s slip road", j.Join - taper, j.End + taper))
                    .Append((rest.Name + "'s slip road on", rest.Join - taper, rest.End + taper))
                    .Append((rest.Name + "'s exit", rest.Exit - taper, rest.Leave));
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
            if (startBay == finishBay)
            {
                p.Add("finishBay", $"{finishBay} is the bay the drive starts in");
            }
        }
        var parked = new List<(int, int)>();
        if (raw.parkedCars is not null)
        {
            for (var i = 0; i < raw.parkedCars.Count; i++)
            {
                var f = $"parkedCars[{i}]";
                var car = raw.parkedCars[i];
                if (!p.Require(car, f) || !p.Require(car!.bay, f + ".bay") || !BayOk(car.bay!.Value, f + ".bay", rest, p))
                {
                    continue;
                }
                var look = car.look ?? 0;
                if (look < 0 || look >= VehicleModels.ParkedLooks.Count)
                {
                    p.Add(f + ".look", $"{look} is not one of 0..{VehicleModels.ParkedLooks.Count - 1}");
                    continue;
                }
                var bay = car.bay.Value;
                if (bay == raw.finishBay || bay == startBay || parked.Any(c => c.Item1 == bay))
                {
                    p.Add(f + ".bay", $"{bay} is taken: by the finish, the start or another parked car");
                    continue;
                }
                parked.Add((bay, look));
            }
        }
        p.ThrowIfAny();
        return Make(fileName, map, false, junction, startBay, startAlong, startLateral, maxActive, gapMin, gapMax,
            checkpoints.ToArray(), limits.ToArray(), works.ToArray(), finishBay, parked.ToArray());
    }

    private static HighwayLevelData Make(string fileName, HighwayMapData map, bool freeRide, HighwaySlipRoad? junction, int? startBay, float startAlong, float startLateral,
        int maxActive, float gapMin, float gapMax, float[] checkpoints, (float, int)[] limits, (float, float)[] works, int finishBay, (int, int)[] parked)
    {
        var position = map.Line.OffsetAt(startAlong, startLateral);
        var yaw = map.Line.YawAt(startAlong);
        if (junction is not null)
        {
            // Along the slip road itself, which eases in across the loop's heading.
            var ahead = map.Line.OffsetAt(startAlong + 2f, junction.CentreAt(startAlong + 2f));
            var d = ahead - position;
            yaw = MathF.Atan2(d.X, d.Z) * (180f / MathF.PI);
        }
        return new HighwayLevelData(fileName, map, freeRide, junction, startBay, startAlong, position, yaw, maxActive, gapMin, gapMax,
            checkpoints, limits, works, finishBay, parked);
    }

    private static bool OnDriveOk(HighwayLevelData drive, float s, string field, string describe, ContentProblems p)
    {
        if (!float.IsFinite(s) || !drive.OnDrive(s))
        {
            p.Add(field, $"{ContentProblems.Show(s)} is not {describe}");
            return false;
        }
        return true;
    }

    private static bool Overlaps(HighwayMapData map, float a0, float a1, float b0, float b1) =>
        map.IsBetween(b0, a0, a1) || map.IsBetween(a0, b0, b1);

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
