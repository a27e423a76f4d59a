using Roadwise.Engine;
using Roadwise.Game.Level;

namespace Roadwise.Game.Traffic;

/// <summary>
/// A traffic vehicle's front sensor: a trigger volume over the road just ahead of it, on a
/// kinematic body of its own so that what it meets is told to the sensor and not to the vehicle.
/// It reports the speed of what is ahead (-1 nothing, 0 the player's car or a stopped vehicle, else
/// the speed of a moving traffic vehicle) and whether a pedestrian is inside. The last event wins:
/// with two things inside, one leaving clears the reading until the other's next stay.
/// </summary>
public sealed class Radar : Behaviour
{
    public float frontVehicleSpeed = -1f;

    public bool pedestrianDetected;

    private Transform? _own;

    protected override void Awake() => _own = Transform.Root;

    /// <summary>Forgets what it saw (a vehicle taken from the pool starts with an empty road ahead).</summary>
    public void Clear()
    {
        frontVehicleSpeed = -1f;
        pedestrianDetected = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(PedestrianController.TAG))
        {
            pedestrianDetected = true;
            return;
        }
        ReadSpeed(other);
    }

    protected override void OnTriggerStay(Collider other) => ReadSpeed(other);

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(PedestrianController.TAG))
        {
            pedestrianDetected = false;
        }
        else if (IsVehicle(other) || IsPlayer(other))
        {
            frontVehicleSpeed = -1f;
        }
    }

    private void ReadSpeed(Collider other)
    {
        if (IsVehicle(other))
        {
            var follower = other.GameObject.GetComponent<PathFollower>();
            // A parked car has no mover: it counts as a stopped vehicle.
            frontVehicleSpeed = follower is { isMoving: true } ? follower.speed : 0f;
        }
        else if (IsPlayer(other))
        {
            frontVehicleSpeed = 0f;
        }
    }

    private bool IsVehicle(Collider other) => other.CompareTag(TrafficVehicleController.TAG) && other.Transform.Root != _own;

    // The player's car is tagged on its root; its boxes are the root's children.
    private static bool IsPlayer(Collider other) =>
        other.CompareTag(PlayerController.TAG) || other.Transform.Root.GameObject.CompareTag(PlayerController.TAG);
}
