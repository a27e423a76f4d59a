using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Level;
using Roadwise.Game.Rules;

namespace Roadwise.Game.Traffic;

/// <summary>
/// A traffic vehicle's driving on top of its <see cref="PathFollower"/>: it follows a slower
/// vehicle at 90 % of its speed, stops for the player's car, a stopped vehicle or a pedestrian in
/// its <see cref="Radar"/>, waits inside an intersection it entered on red until its approach may
/// cross, takes the speed of signs and slow-down zones, and after a hold waits a second and goes
/// on. It ignores stop signs: those are the player's.
/// </summary>
public sealed class TrafficVehicleController : Behaviour
{
    /// <summary>Trace switch for the wait-and-go lines.</summary>
    public static bool DEBUG;

    public static readonly string TAG = "traffic_vehicle";

    public static readonly string TAG_STOP = "stop";

    public static readonly string TAG_SLOWDOWN = TrafficSlowDown.TAG;

    /// <summary>Seconds a held vehicle waits before it looks again.</summary>
    public const float WaitTime = 1f;

    /// <summary>
    /// A vehicle still held once its last wait is over looks again after a wait drawn between these
    /// (seconds). Without that, one that saw the car ahead still in its sensor as the car moved off
    /// would stand for good once that car had gone, and every vehicle behind it too.
    /// </summary>
    public const float RecheckMin = 1f;

    public const float RecheckMax = 2f;

    public PathFollower? pathFollower;

    /// <summary>The intersection whose trigger the vehicle is inside.</summary>
    public Intersection? currentIntersection;

    public int enterGate;

    public Radar? radar;

    public bool detectSpeedLimit = true;

    public bool radarEnabled = true;

    /// <summary>Lowest follower speed (traffic speed units) when adapting to a vehicle ahead.</summary>
    public float minSpeedOnDetection = 9f;

    /// <summary>Something was still ahead after a wait.</summary>
    public bool vehicleInFront;

    /// <summary>Entered its intersection on red and waits for its approach to turn green.</summary>
    public bool semaphoreRed;

    /// <summary>The last limit taken from a sign, km/h (after the reduction traffic applies).</summary>
    public float detectedSpeedLimit = 60f;

    /// <summary>Cruising speed, km/h, restored after holds and slow-down zones.</summary>
    public float speedLimit = 60f;

    /// <summary>Looks again while held once its waits are over (see <see cref="RecheckMin"/>); tools switch it off to measure the difference.</summary>
    public bool recheckWhileHeld = true;

    /// <summary>Where the re-check waits are drawn; a vehicle without one waits <see cref="RecheckMin"/>.</summary>
    public TrafficRandom? random;

    // Finish times of the pending waits, in game seconds, oldest first. Every wait ends the same
    // way, reading the sensor and the cruising speed as they are then, so the times are all a wait
    // needs; a ring instead of a routine each keeps a held vehicle from allocating every frame.
    private double[] _waits = new double[128];
    private int _waitHead;
    private int _waitCount;

    /// <summary>Room the player's car must leave round this one after a touch before it drives on, metres.</summary>
    public const float ClearOfPlayer = 0.5f;

    // The player's car touching this one (or not yet clear of it after a touch): it stands, so
    // that it never drags or shoves the car along, into a wall or off its wheels.
    private int _touchingPlayer;
    private Collider? _touched;
    private Collider? _body;

    /// <summary>Waits started and not yet over.</summary>
    public int PendingWaits => _waitCount;

    /// <summary>Standing because the player's car touches it, or has touched it and is still close.</summary>
    public bool TouchingPlayer => _touchingPlayer > 0 || _touched is not null;

    protected override void Start()
    {
        GameObject.Tag = TAG;
        pathFollower ??= GetComponent<PathFollower>();
        radar ??= FindRadar();
        _body = GetComponent<Collider>();
        if (pathFollower is not null)
        {
            speedLimit = PathFollower.ToVehicleSpeed(pathFollower.speed);
        }
    }

    protected override void OnDisable()
    {
        // Like routines, the waits end with the controller.
        _waitCount = 0;
        _waitHead = 0;
        _touchingPlayer = 0;
        _touched = null;
    }

    protected override void Update()
    {
        CheckSemaphore();
        DetectTraffic();
        ProcessCheckings();
    }

    protected override void LateUpdate()
    {
        var now = World.Time.TimeAsDouble;
        var ended = false;
        while (_waitCount > 0 && _waits[_waitHead] <= now + 1e-9)
        {
            _waitHead = (_waitHead + 1) % _waits.Length;
            _waitCount--;
            ended = true;
        }
        if (ended)
        {
            EndWait();
            // At once, not in the next frame: the mover would first take one step at the speed
            // the wait just restored, towards whatever still stands ahead.
            ProcessCheckings();
        }
        if (recheckWhileHeld && vehicleInFront && _waitCount == 0)
        {
            var wait = random?.Range(RecheckMin, RecheckMax) ?? RecheckMin;
            QueueWait(now + wait);
        }
    }

    /// <summary>Follower speed = 90 % of <paramref name="speed"/> (traffic speed units), within minSpeedOnDetection..100.</summary>
    public void SetSpeed(float speed)
    {
        if (pathFollower is not null)
        {
            pathFollower.speed = Math.Clamp(speed * 0.9f, minSpeedOnDetection, 100f);
        }
    }

    /// <summary>Only ever clears the red: a vehicle that entered on green keeps going when the light changes.</summary>
    public void CheckSemaphore()
    {
        if (semaphoreRed && currentIntersection is not null)
        {
            semaphoreRed = !currentIntersection.GATE[enterGate];
        }
    }

    public void DetectTraffic()
    {
        if (!radarEnabled || radar is null || pathFollower is null)
        {
            return;
        }
        var s = radar.frontVehicleSpeed;
        if (s < 0f)
        {
            return;
        }
        if (_passing is not null)
        {
            // Going past the player's car beside its way, as long as the way stays clear of it.
            if (radar.player == _passing && PlayerBesideTheWay())
            {
                return;
            }
            _passing = null;
        }
        SetSpeed(s);
        if (s == 0f)
        {
            speedLimit = detectedSpeedLimit * 0.9f;
            pathFollower.speed = 0f;
            WaitAndGo();
        }
    }

    public void ProcessCheckings()
    {
        if (pathFollower?.path is null)
        {
            return;
        }
        if (vehicleInFront || semaphoreRed || radar is { pedestrianDetected: true } || HeldByPlayer())
        {
            if (pathFollower.IsMoving())
            {
                pathFollower.Stop();
            }
        }
        else if (!pathFollower.IsMoving())
        {
            pathFollower.Resume();
        }
    }

    /// <summary>Starts one wait: a second from now the vehicle looks ahead again and takes up its cruising speed.</summary>
    public void WaitAndGo()
    {
        LogInfo("waiting a bit...");
        QueueWait(World.Time.TimeAsDouble + WaitTime);
    }

    public void LogInfo(string message)
    {
        if (DEBUG)
        {
            EngineLog.Info("traffic", message);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(IntersectionBuilder.TAG))
        {
            if (other.GameObject.GetComponent<Intersection>() is not { } intersection)
            {
                return;
            }
            enterGate = (int)IntersectionDetector.CalculateGateIndex(other.Transform, Transform.Position);
            currentIntersection = intersection;
            semaphoreRed = !intersection.GATE[enterGate];
        }
        else if (other.CompareTag(SpeedLimit.TAG))
        {
            if (!detectSpeedLimit || other.GameObject.GetComponent<SpeedLimit>() is not { } sign)
            {
                return;
            }
            // In double, so 90 gives 58.5 exactly rather than a hair under it.
            double reduced = sign.speedLimit;
            if (reduced > 30.0)
            {
                reduced *= 0.65;
            }
            var limit = (float)Math.Clamp(reduced, 30.0, 130.0);
            detectedSpeedLimit = limit;
            speedLimit = limit;
            if (pathFollower is not null)
            {
                pathFollower.speed = PathFollower.VehicleToTrafficSpeed(limit);
            }
        }
        else if (other.CompareTag(TAG_SLOWDOWN))
        {
            if (other.GameObject.GetComponent<TrafficSlowDown>() is { } zone && pathFollower is not null)
            {
                pathFollower.speed = PathFollower.VehicleToTrafficSpeed(zone.speed);
            }
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(IntersectionBuilder.TAG))
        {
            if (other.GameObject.GetComponent<Intersection>() is null)
            {
                return;
            }
            currentIntersection = null;
            semaphoreRed = false;
        }
        else if (other.CompareTag(TAG_SLOWDOWN))
        {
            if (other.GameObject.GetComponent<TrafficSlowDown>() is not null && pathFollower is not null)
            {
                pathFollower.speed = PathFollower.VehicleToTrafficSpeed(speedLimit);
            }
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (IsPlayer(collision.Collider))
        {
            _touchingPlayer++;
            _touched = collision.Collider;
        }
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (IsPlayer(collision.Collider))
        {
            _touchingPlayer = Math.Max(0, _touchingPlayer - 1);
        }
    }

    /// <summary>Forgets holds, waits and what it last saw: a pooled vehicle set down on a new path starts clean.</summary>
    public void Clear()
    {
        OnDisable();
        vehicleInFront = false;
        semaphoreRed = false;
        currentIntersection = null;
        _passing = null;
        radar?.Clear();
    }

    private void EndWait()
    {
        LogInfo("checking one more...");
        var beside = PlayerBesideTheWay();
        _passing = beside ? radar!.player : null;
        vehicleInFront = radar is not null && radar.frontVehicleSpeed >= 0f && !beside;
        LogInfo(vehicleInFront ? "go: False" : "go: True");
        SetSpeed(PathFollower.VehicleToTrafficSpeed(speedLimit));
    }

    private void QueueWait(double until)
    {
        if (_waitCount == _waits.Length)
        {
            // More frames in a second than the ring holds: it grows once and keeps its order.
            var grown = new double[_waits.Length * 2];
            for (var i = 0; i < _waitCount; i++)
            {
                grown[i] = _waits[(_waitHead + i) % _waits.Length];
            }
            _waits = grown;
            _waitHead = 0;
        }
        _waits[(_waitHead + _waitCount) % _waits.Length] = until;
        _waitCount++;
    }

    /// <summary>How far along its way a vehicle held by the player's car looks for that car, metres.</summary>
    public const float WayAhead = 12f;

    /// <summary>Room a vehicle leaves the player's car beside its way, metres from the way's middle.</summary>
    public const float BesideTheWay = 1.8f;

    private const float WayStep = 0.5f;

    // The player's car this vehicle goes past beside its way (see PlayerBesideTheWay).
    private Collider? _passing;

    /// <summary>
    /// The sensor is a box ahead of the nose: half-way through a turn its corner sweeps over the
    /// lane beside, and the player's car standing there held the vehicle inside the junction while
    /// the player waited for that junction to clear, both for good. Held by the player's car alone,
    /// a vehicle whose own way over the next metres keeps clear of that car goes on.
    /// </summary>
    private bool PlayerBesideTheWay()
    {
        if (radar?.player is not { } car || car.IsDestroyed || pathFollower?.path is null)
        {
            return false;
        }
        Span<Vector3> way = stackalloc Vector3[(int)(WayAhead / WayStep)];
        if (PathPreview.Ahead(pathFollower, WayStep, way) < way.Length)
        {
            // The way ends within reach: nothing tells where it would go, so it stays held.
            return false;
        }
        var bounds = car.Bounds;
        foreach (var p in way)
        {
            var q = bounds.ClosestPoint(p);
            var dx = p.X - q.X;
            var dz = p.Z - q.Z;
            if (dx * dx + dz * dz < BesideTheWay * BesideTheWay)
            {
                return false;
            }
        }
        return true;
    }

    private bool HeldByPlayer()
    {
        if (_touchingPlayer > 0)
        {
            return true;
        }
        if (_touched is null)
        {
            return false;
        }
        if (!_touched.IsDestroyed && _touched.GameObject.ActiveInHierarchy && _body is not null)
        {
            var ours = _body.Bounds;
            var around = new Bounds(ours.Min - new Vector3(ClearOfPlayer), ours.Max + new Vector3(ClearOfPlayer));
            if (around.Intersects(_touched.Bounds))
            {
                return true;
            }
        }
        _touched = null;
        return false;
    }

    private Radar? FindRadar()
    {
        foreach (var child in Transform.Children)
        {
            if (child.GameObject.GetComponentInChildren<Radar>(includeInactive: true) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    private static bool IsPlayer(Collider other) =>
        other.CompareTag(PlayerController.TAG) || other.Transform.Root.GameObject.CompareTag(PlayerController.TAG);
}
