using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Content;

namespace Roadwise.Game.Traffic;

/// <summary>
/// Traffic vehicles built once and parked out of sight, below the map, until they are set down on a
/// path; parked again when no longer wanted. Nothing is created or destroyed in play, so traffic
/// that comes and goes allocates nothing.
/// </summary>
public sealed class TrafficPool : Behaviour
{
    /// <summary>Where the first parked vehicle stands; the others stand in a row along +x from it.</summary>
    public static readonly Vector3 ParkingSpot = new(0f, -200f, 0f);

    /// <summary>Room between two parked vehicles, so that their sensors see nothing.</summary>
    public const float ParkingSpacing = 20f;

    private readonly List<TrafficVehicleController> _all = new();
    private readonly List<TrafficVehicleController> _parked = new();

    /// <summary>Every vehicle of the pool, in the order it was built.</summary>
    public IReadOnlyList<TrafficVehicleController> Vehicles => _all;

    /// <summary>The vehicles parked now.</summary>
    public IReadOnlyList<TrafficVehicleController> Parked => _parked;

    /// <summary>A pool object under <paramref name="parent"/> with one parked vehicle per look.</summary>
    public static TrafficPool Create(World world, string name, IEnumerable<(TrafficVehicleModel Model, int Paint)> looks, GameObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(looks);
        var go = new GameObject(world, name);
        if (parent is not null)
        {
            go.Transform.SetParent(parent.Transform, false);
        }
        var pool = go.AddComponent<TrafficPool>();
        foreach (var (model, paint) in looks)
        {
            pool.Add(TrafficVehicleBuilder.Create(world, model.Name + " " + pool._all.Count, model, paint, go));
        }
        return pool;
    }

    /// <summary>Takes a vehicle into the pool and parks it.</summary>
    public void Add(TrafficVehicleController vehicle)
    {
        ArgumentNullException.ThrowIfNull(vehicle);
        vehicle.Transform.SetParent(Transform, true);
        _all.Add(vehicle);
        Park(vehicle);
    }

    /// <summary>A parked vehicle (of that model, when given), or null when none is left.</summary>
    public TrafficVehicleController? Take(TrafficVehicleModel? model = null)
    {
        for (var i = 0; i < _parked.Count; i++)
        {
            var v = _parked[i];
            if (model is null || v.GetComponent<TrafficVehicleLooks>()?.model == model)
            {
                _parked.RemoveAt(i);
                return v;
            }
        }
        return null;
    }

    /// <summary>
    /// Sets a vehicle down on node <paramref name="startPoint"/> of <paramref name="path"/>, turned
    /// towards its first target, and sends it off at <paramref name="speed"/> traffic speed units.
    /// A vehicle's controller takes its cruising speed from that speed the first time it runs.
    /// </summary>
    public void Place(TrafficVehicleController vehicle, PathController path, int startPoint, float speed)
    {
        ArgumentNullException.ThrowIfNull(vehicle);
        ArgumentNullException.ThrowIfNull(path);
        _parked.Remove(vehicle);
        var follower = vehicle.pathFollower ?? vehicle.GetComponent<PathFollower>()!;
        vehicle.Clear();
        follower.path = path;
        follower.startPoint = startPoint;
        follower.isBackward = false;
        follower.speed = speed;
        vehicle.radarEnabled = true;
        vehicle.Enabled = true;
        follower.StartMove();
        vehicle.GetComponent<TrafficVehicleLooks>()?.Placed();
    }

    /// <summary>Stops a vehicle, switches its driving off and parks it out of sight.</summary>
    public void Park(TrafficVehicleController vehicle)
    {
        ArgumentNullException.ThrowIfNull(vehicle);
        var follower = vehicle.pathFollower ?? vehicle.GetComponent<PathFollower>();
        follower?.Stop();
        vehicle.radarEnabled = false;
        vehicle.Clear();
        vehicle.Enabled = false;
        var slot = _all.IndexOf(vehicle);
        vehicle.Transform.SetPositionAndRotation(ParkingSpot + new Vector3(slot * ParkingSpacing, 0f, 0f), Quaternion.Identity);
        vehicle.GetComponent<TrafficVehicleLooks>()?.Placed();
        if (!_parked.Contains(vehicle))
        {
            _parked.Add(vehicle);
        }
    }
}
