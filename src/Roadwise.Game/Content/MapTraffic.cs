namespace Roadwise.Game.Content;

/// <summary>
/// A map's checked traffic: its lane paths and pedestrians' walks, the slow-down zones and signs
/// the traffic obeys, and the vehicles and pedestrians its scenes start with.
/// </summary>
public sealed class MapTraffic
{
    /// <summary>km/h a vehicle cruises at by design when its entry gives none.</summary>
    public const float DefaultCruise = 30f;

    /// <summary>A person walks about 1.4 m/s.</summary>
    public const float DefaultWalkingSpeed = 1.4f;

    public const float DefaultCrossingSpeed = 15f;

    /// <summary>How far either side of a zebra crossing traffic keeps to the crossing speed, metres.</summary>
    public const float CrossingZoneReach = 10f;

    public static readonly MapTraffic None = new(DefaultCruise, DefaultWalkingSpeed, DefaultCrossingSpeed, [], [], [], [], [], []);

    public MapTraffic(float cruise, float walkingSpeed, float crossingSpeed, IReadOnlyList<TrafficPathData> paths, IReadOnlyList<WalkData> walks,
        IReadOnlyList<SlowDownZone> slowDowns, IReadOnlyList<SpeedLimitPiece> signs, IReadOnlyList<VehiclePlacement> vehicles, IReadOnlyList<PedestrianPlacement> pedestrians)
    {
        Cruise = cruise;
        WalkingSpeed = walkingSpeed;
        CrossingSpeed = crossingSpeed;
        Paths = paths;
        Walks = walks;
        SlowDowns = slowDowns;
        Signs = signs;
        Vehicles = vehicles;
        Pedestrians = pedestrians;
    }

    public float Cruise { get; }

    /// <summary>Metres per second.</summary>
    public float WalkingSpeed { get; }

    public float CrossingSpeed { get; }

    public IReadOnlyList<TrafficPathData> Paths { get; }

    public IReadOnlyList<WalkData> Walks { get; }

    /// <summary>The zones the file lists, and one over every zebra crossing.</summary>
    public IReadOnlyList<SlowDownZone> SlowDowns { get; }

    public IReadOnlyList<SpeedLimitPiece> Signs { get; }

    public IReadOnlyList<VehiclePlacement> Vehicles { get; }

    public IReadOnlyList<PedestrianPlacement> Pedestrians { get; }

    public IEnumerable<ZebraCrossing> Crossings => Walks.SelectMany(w => w.Crossings);

    public TrafficPathData? Path(string? id) => Paths.FirstOrDefault(p => p.Id == id);

    public WalkData? Walk(string? id) => Walks.FirstOrDefault(w => w.Id == id);
}
