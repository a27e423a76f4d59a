using Roadwise.Engine;

namespace Roadwise.Game.Traffic;

/// <summary>
/// A scene's traffic: the one random source, the pool its vehicles come from, where each is set
/// down when the scene starts, and its pedestrians. It sets up the traffic's physics layers. The
/// demo drive and the tools find every vehicle and pedestrian here.
/// </summary>
public sealed class TrafficSystem : Behaviour
{
    public TrafficRandom? random;

    public TrafficPool? pool;

    /// <summary>Where the pool's vehicles go when the scene starts, in order.</summary>
    public readonly List<Placement> placements = new();

    public readonly List<PedestrianController> pedestrians = new();

    private readonly List<TrafficVehicleController> _vehicles = new();

    /// <summary>The vehicles on the roads.</summary>
    public IReadOnlyList<TrafficVehicleController> Vehicles => _vehicles;

    protected override void Awake() => TrafficLayers.Apply(World.Physics);

    protected override void Start()
    {
        if (pool is null)
        {
            return;
        }
        foreach (var p in placements)
        {
            p.Vehicle.pathFollower!.type = p.Type;
            pool.Place(p.Vehicle, p.Path, p.StartNode, p.Speed);
            _vehicles.Add(p.Vehicle);
        }
    }

    /// <summary>A vehicle of the pool, the path and node it starts on and its speed in traffic units.</summary>
    public readonly record struct Placement(TrafficVehicleController Vehicle, PathController Path, int StartNode, float Speed, PathFollower.Type Type);
}
