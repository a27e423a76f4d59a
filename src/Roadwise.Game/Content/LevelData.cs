using System.Numerics;
using Roadwise.Engine;

namespace Roadwise.Game.Content;

/// <summary>
/// One level, checked against its map (<see cref="LevelReader"/> reads it): the start pose, the
/// route's steps and the line along it, the parking box, and the stop lines, speed-limit signs and
/// parked cars it stands on the roads. A free-ride file has the start only.
/// </summary>
public sealed class LevelData
{
    /// <summary>Parking box, metres: across and along the road.</summary>
    public const float FinishWidth = 2.8f;

    public const float FinishLength = 5.5f;

    public LevelData(string fileName, MapData map, Vector3 startPosition, float startYaw, IReadOnlyList<RouteStep> steps,
        Vector3? finishPosition, float finishYaw, RouteGeometry route,
        IReadOnlyList<StopPiece> stops, IReadOnlyList<SpeedLimitPiece> speedLimits, IReadOnlyList<ParkedCarPiece> parkedCars)
    {
        FileName = fileName;
        Map = map;
        StartPosition = startPosition;
        StartYaw = startYaw;
        Steps = steps;
        FinishPosition = finishPosition;
        FinishYaw = finishYaw;
        Route = route;
        Stops = stops;
        SpeedLimits = speedLimits;
        ParkedCars = parkedCars;
    }

    /// <summary>How errors name the file ("content/levels/city/L3.json").</summary>
    public string FileName { get; }

    public MapData Map { get; }

    /// <summary>The car's start on the ground, in the middle of the right-hand lane.</summary>
    public Vector3 StartPosition { get; }

    /// <summary>Heading along the road, degrees about Y.</summary>
    public float StartYaw { get; }

    public Quaternion StartRotation => MathUtil.FromEulerDegrees(0f, StartYaw, 0f);

    public IReadOnlyList<RouteStep> Steps { get; }

    /// <summary>Centre of the parking box on the ground; null for a free-ride file.</summary>
    public Vector3? FinishPosition { get; }

    /// <summary>Heading of the box's long side (the way the car drives in), degrees about Y.</summary>
    public float FinishYaw { get; }

    public Quaternion FinishRotation => MathUtil.FromEulerDegrees(0f, FinishYaw, 0f);

    /// <summary>Where the route runs: its line along the right-hand lane and the intersections it passes.</summary>
    public RouteGeometry Route { get; }

    public IReadOnlyList<StopPiece> Stops { get; }

    public IReadOnlyList<SpeedLimitPiece> SpeedLimits { get; }

    public IReadOnlyList<ParkedCarPiece> ParkedCars { get; }

    public bool IsFreeRide => FinishPosition is null;

    /// <summary>The vehicles and pedestrians the scene starts with: the map's, less the paths the level leaves out, and its own.</summary>
    public LevelTraffic Traffic { get; init; } = LevelTraffic.None;
}
