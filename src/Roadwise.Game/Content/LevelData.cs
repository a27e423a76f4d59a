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

    /// <summary>The junction the start's road comes from, and how far from it the car starts.</summary>
    public RoadNode? StartFrom { get; init; }

    public float StartDistance { get; init; }

    /// <summary>The junction the finish's road leads to, and how far the box is from the junction that road leaves.</summary>
    public RoadNode? FinishTo { get; init; }

    public float FinishDistance { get; init; }

    /// <summary>Metres along the route's lane from the start to the parking box.</summary>
    public float RouteLength
    {
        get
        {
            var total = 0f;
            for (var i = 1; i < Route.Waypoints.Count; i++)
            {
                total += Vector3.Distance(Route.Waypoints[i - 1], Route.Waypoints[i]);
            }
            return total;
        }
    }

    /// <summary>
    /// Whether a piece stands on a road the route drives, the way it drives it, between the start
    /// and the parking box: a piece of the map's the driver meets on this level.
    /// </summary>
    public bool OnRoute(RoadPiece piece) => LegOf(piece) >= 0;

    /// <summary>
    /// What the route meets, the map's own signs included: junctions with lights, stop lines, speed
    /// limit signs, parked cars and the turns it makes.
    /// </summary>
    public RouteSummary Summary()
    {
        var lights = Route.Passes.Count(n => n.Lights);
        var stops = Stops.Count + Map.Stops.Count(OnRoute);
        var limits = SpeedLimits.Concat(Map.Traffic.Signs).Where(OnRoute)
            .OrderBy(LegOf).ThenBy(s => s.Distance).Select(s => s.Limit).ToList();
        return new RouteSummary(RouteLength, lights, stops, limits, ParkedCars.Count,
            Steps.Count(s => s.turn == RouteTurn.LEFT), Steps.Count(s => s.turn == RouteTurn.RIGHT), Steps.Count(s => s.turn == RouteTurn.FORWARD));
    }

    /// <summary>The index of the route's road a piece stands on (0 the start's), or -1 when it is not on the way.</summary>
    private int LegOf(RoadPiece piece)
    {
        if (IsFreeRide)
        {
            return -1;
        }
        var legs = Route.Passes.Count + 1;
        for (var k = 0; k < legs; k++)
        {
            var from = k == 0 ? StartFrom : Route.Passes[k - 1];
            var to = k < Route.Passes.Count ? Route.Passes[k] : FinishTo;
            if (piece.From != from || piece.To != to)
            {
                continue;
            }
            // A route that comes back along the start's road meets it twice, before and after the start.
            var afterStart = k > 0 || piece.Distance > StartDistance;
            var beforeFinish = k < legs - 1 || piece.Distance < FinishDistance;
            if (afterStart && beforeFinish)
            {
                return k;
            }
        }
        return -1;
    }

    /// <summary>The vehicles and pedestrians the scene starts with: the map's, less the paths the level leaves out, and its own.</summary>
    public LevelTraffic Traffic { get; init; } = LevelTraffic.None;
}

