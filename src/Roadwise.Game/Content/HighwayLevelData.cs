using System.Numerics;
using Roadwise.Engine;

namespace Roadwise.Game.Content;

/// <summary>
/// A motorway level after checking against its map (<see cref="HighwayLevelReader"/>): the start
/// (on a junction's slip road, or in a bay of the rest area), the traffic, the checkpoints,
/// speed-limit signs and road works along the drive, the bay it ends in and the cars parked in the
/// others. Everything a level places on the motorway lies on its drive: from where it joins to the
/// rest area's exit.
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

    internal HighwayLevelData(string fileName, HighwayMapData map, bool freeRide, HighwaySlipRoad? startJunction, int? startBay, float startAlong,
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

    /// <summary>Whether <paramref name="s"/> (metres along the loop) lies on the drive's stretch of motorway, <paramref name="margin"/> clear of its ends.</summary>
    public bool OnDrive(float s, float margin = DriveMargin) =>
        Map.IsBetween(s, JoinAt + margin, Map.RestArea.Exit - margin);
}
