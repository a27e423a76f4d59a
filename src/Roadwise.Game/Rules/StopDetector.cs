using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Common;
using Roadwise.Game.Common.Lang;
using Roadwise.Game.Level;
using Roadwise.Game.Platform;

namespace Roadwise.Game.Rules;

/// <summary>
/// On the player's car: a car that drives into a stop zone from the front must come below 1 km/h
/// before it leaves the zone. A stop earns XP, rolling through costs it, and every zone is judged
/// once per run. Free ride has no rules, so the detector removes itself there.
/// </summary>
public sealed class StopDetector : RuleDetector
{
    public static readonly string TAG_STOP = "stop";

    /// <summary>Below this the car counts as stopped, km/h.</summary>
    public const float STOP_SPEED = 1f;

    /// <summary>The reward for a stop; a fixed amount of its own, not one of the score constants.</summary>
    public const int SCORE_STOP_ON_SIGN = 100;

    public VehicleController? vehicle;

    public PlayerController? player;

    // The car came in from the front and has not stopped yet.
    private bool shouldStop;

    // The zone shouldStop was set for.
    private Collider? stopCollider;

    // Inside a stop zone: any other zone it overlaps is ignored meanwhile.
    private bool IsInTrigger;

    // The zone IsInTrigger stands for, and how many of the car's colliders are inside it: the
    // body and the cabin enter and leave one by one, but the car leaves only with the last.
    private Collider? zone;
    private int zoneContacts;


    protected override void Start()
    {
        if (LeaveInFreeRide())
        {
            return;
        }
        vehicle ??= GetComponent<VehicleController>();
        player ??= GetComponent<PlayerController>();
    }

    /// <summary>Whether a car at <paramref name="position"/> is on the side the zone's +z faces, the side cars must stop from.</summary>
    public static bool IsFrontalEnter(Transform stopZone, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(stopZone);
        return stopZone.InverseTransformPoint(position).Z > 0f;
    }

    protected override void Update()
    {
        if (!shouldStop || vehicle is null || !(vehicle.speedKmh < STOP_SPEED))
        {
            return;
        }
        Push(player, SCORE_STOP_ON_SIGN, LANG.Key.STOP_ON_SIGN);
        var stopped = stopCollider;
        shouldStop = false;
        stopCollider = null;
        IsInTrigger = false;
        zone = null;
        zoneContacts = 0;
        // Switching the zone off ends the car's contacts with it at once; those exits find no
        // zone being judged and only take the zone away for good.
        if (stopped is { IsDestroyed: false })
        {
            stopped.Enabled = false;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Removed || !other.CompareTag(TAG_STOP))
        {
            return;
        }
        if (other == zone)
        {
            zoneContacts++;
            return;
        }
        if (IsInTrigger)
        {
            return;
        }
        if (IsFrontalEnter(other.Transform, Transform.Position))
        {
            stopCollider = other;
            shouldStop = true;
        }
        IsInTrigger = true;
        zone = other;
        zoneContacts = 1;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (Removed || !other.CompareTag(TAG_STOP))
        {
            return;
        }
        if (other == zone)
        {
            if (--zoneContacts > 0)
            {
                return;
            }
            if (shouldStop)
            {
                Log.i("stop sign violated");
                Push(player, -ScoreController.SCORE_STOP, LANG.Key.NOT_STOPPING_ON_SIGN);
            }
            if (stopCollider is { IsDestroyed: false })
            {
                stopCollider.Enabled = false;
            }
            stopCollider = null;
            IsInTrigger = false;
            shouldStop = false;
            zone = null;
            zoneContacts = 0;
        }
        // A zone the car has been through, judged or passed from behind or while in another,
        // never reacts again.
        World.Destroy(other);
    }
}
