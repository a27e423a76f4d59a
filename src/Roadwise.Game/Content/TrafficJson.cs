using System.Text.Json.Serialization;

namespace Roadwise.Game.Content;

/// <summary>
/// The traffic of a map file as written: the lane paths its vehicles drive, the pavement walks of
/// its pedestrians (each crossing its road twice at zebra crossings), the slow-down zones and speed
/// signs the traffic obeys, and the vehicles and pedestrians every scene of the map starts with.
/// <see cref="MapTraffic"/> is the checked form.
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class TrafficJson
{
    /// <summary>km/h a vehicle is designed to cruise at, unless its own entry says otherwise.</summary>
    public float? cruise;

    /// <summary>How fast pedestrians walk, metres per second.</summary>
    public float? walkingSpeed;

    /// <summary>km/h traffic slows to across a zebra crossing.</summary>
    public float? crossingSpeed;

    public List<TrafficPathJson?>? paths;

    public List<WalkJson?>? walks;

    public List<SlowDownJson?>? slowdowns;

    /// <summary>Speed-limit signs standing for the traffic (and any driver) on the map itself.</summary>
    public List<SpeedLimitJson?>? signs;

    public List<VehiclePlacementJson?>? vehicles;

    public List<PedestrianPlacementJson?>? pedestrians;
}
