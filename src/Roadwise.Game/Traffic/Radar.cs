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

    /// <summary>The player's car when it is what the reading comes from, else null.</summary>
    public Collider? player;

    private Transform? _own;

    // The radar sits on its vehicle, and the vehicle under its pool or the level: its own is the
    // vehicle, not the root they all share (with the root every other vehicle read as its own).
    protected override void Awake() => _own = Transform.Parent ?? Transform;

    /// <summary>Forgets what it saw (a vehicle taken from the pool starts with an empty road ahead).</summary>
    public void Clear()
    {
        frontVehicleSpeed = -1f;
        pedestrianDetected = false;
        player = null;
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
            player = null;
        }
    }

    private void ReadSpeed(Collider other)
    {
        if (IsVehicle(other))
        {
            var follower = other.GameObject.GetComponent<PathFollower>();
            // A parked car has no mover: it counts as a stopped vehicle.
            frontVehicleSpeed = follower is { isMoving: true } ? follower.speed : 0f;
            player = null;
        }
        else if (IsPlayer(other))
        {
            frontVehicleSpeed = 0f;
            player = other;
        }
    }

    private bool IsVehicle(Collider other) =>
        other.CompareTag(TrafficVehicleController.TAG) && !OnOwnVehicle(other.Transform);

    private bool OnOwnVehicle(Transform? t)
    {
        for (; t is not null; t = t.Parent)
        {
            if (t == _own)
            {
                return true;
            }
        }
        return false;
    }

    // The player's car is tagged on its root; its boxes are the root's children.
    private static bool IsPlayer(Collider other) =>
        other.CompareTag(PlayerController.TAG) || other.Transform.Root.GameObject.CompareTag(PlayerController.TAG);
}
