using Roadwise.Engine;

namespace Roadwise.Game.Traffic;

/// <summary>
/// The motorway's traffic, on the highway controller object after its
/// <see cref="HighwayGameController"/>: a fixed pool of vehicles, parked out of sight, set down on
/// the lane paths a few waypoints ahead of the player's car every second or two, and parked again
/// once they are too far ahead or behind it. Nothing is created or destroyed in play: the pool's
/// vehicles only move between the two lists.
/// </summary>
public sealed class HighwayTrafficController : Behaviour
{
    /// <summary>Diagnostic switch of <see cref="Log"/>.</summary>
    public static bool DEBUG;

    /// <summary>Speed of the slowest lane, km/h; each lane further left is 20 km/h faster.</summary>
    public const float LANE_BASE_SPEED = 100f;

    public const float LANE_SPEED_STEP = 20f;

    /// <summary>The slowest a motorway vehicle slows to behind another one, traffic speed units.</summary>
    public const float MIN_SPEED_ON_DETECTION = 20f;

    /// <summary>Parent of the pooled vehicles.</summary>
    public GameObject? vehiclesHolder;

    /// <summary>The lane path objects, index = lane: 0 the right lane, 1 the left, 2 the other carriageway.</summary>
    public GameObject[] paths = [];

    public int maxActiveVehicles = 15;

    /// <summary>How many waypoints ahead of the car a vehicle is set down.</summary>
    public int generationFWDistanceWP = 3;

    /// <summary>A vehicle more than this many nodes ahead of the car is parked again.</summary>
    public int deleteFWDistanceWP = 20;

    /// <summary>A vehicle more than this many nodes behind the car is parked again.</summary>
    public int deleteBWDistanceWP = 2;

    /// <summary>Bounds of the random time between two vehicles, seconds.</summary>
    public float minGenTimeDelta = 1f;

    public float maxGenTimeDelta = 2f;

    public HighwayGameController? gameController;

    /// <summary>On the road, in the order they were set down.</summary>
    public List<PathFollower> activeVehicles = new();

    /// <summary>Parked.</summary>
    public List<PathFollower> pasiveVehicles = new();

    public int activeVehiclesCount;

    /// <summary>Game time of the last vehicle set down, seconds.</summary>
    public float lastGenerationTime;

    /// <summary>Node count of lane path 0, which every lane shares.</summary>
    public int pathWPCount;

    /// <summary>Where the draws come from; the run's traffic seed when none is given.</summary>
    public TrafficRandom? random;

    private PathController?[] lanes = [];

    protected override void Awake() => gameController ??= GetComponent<HighwayGameController>();

    protected override void Start()
    {
        random ??= new TrafficRandom(TrafficRandom.SEED);
        activeVehicles.Clear();
        activeVehiclesCount = 0;
        pasiveVehicles.Clear();
        if (vehiclesHolder is not null)
        {
            foreach (var child in vehiclesHolder.Transform.Children)
            {
                if (child.GetComponent<PathFollower>() is { } follower)
                {
                    pasiveVehicles.Add(follower);
                }
            }
        }
        lanes = new PathController?[paths.Length];
        for (var i = 0; i < paths.Length; i++)
        {
            lanes[i] = paths[i]?.GetComponent<PathController>();
        }
        pathWPCount = lanes.Length > 0 ? lanes[0]?.nodeCount ?? 0 : 0;
    }

    protected override void Update()
    {
        if (gameController is not { isReady: true } || pathWPCount == 0)
        {
            return;
        }
        Generate();
        Delete();
    }

    /// <summary>
    /// Sets a parked vehicle down a few waypoints ahead of the car on a lane drawn 45/45/10, once
    /// the drawn time since the last one has passed, unless the road is full or the spot is taken
    /// (then the next frame tries again with new draws).
    /// </summary>
    public void Generate()
    {
        var t = random!.Range(minGenTimeDelta, maxGenTimeDelta);
        if (World.Time.Time < lastGenerationTime + t)
        {
            return;
        }
        if (activeVehiclesCount >= maxActiveVehicles || pasiveVehicles.Count == 0)
        {
            return;
        }
        var vehicle = pasiveVehicles[random.Next(pasiveVehicles.Count)];
        var wp = HighwayUtils.GetCircularIndex(pathWPCount, gameController!.currentWP, generationFWDistanceWP);
        var lane = generatePathIndex();
        if (lane >= lanes.Length || lanes[lane] is null)
        {
            return;
        }
        for (var i = 0; i < activeVehicles.Count; i++)
        {
            var other = activeVehicles[i];
            if (other.pathIndex == lane && other.currentPoint >= wp - 2 && other.currentPoint <= wp + 2)
            {
                if (DEBUG)
                {
                    // Only then: the line is a new string every frame the spot stays taken.
                    Log("spot taken on lane " + lane);
                }
                return;
            }
        }
        AddVehicleToPath(vehicle, lane, wp);
        activeVehicles.Add(vehicle);
        pasiveVehicles.Remove(vehicle);
        activeVehiclesCount++;
        lastGenerationTime = World.Time.Time;
    }

    /// <summary>Parks every vehicle that has fallen more than a couple of nodes behind the car or got far ahead of it.</summary>
    public void Delete()
    {
        var p = gameController!.currentWPNoMod;
        for (var i = 0; i < activeVehicles.Count; i++)
        {
            var vehicle = activeVehicles[i];
            var n = vehicle.currentPointNoMod;
            if (n <= p + deleteFWDistanceWP && n >= p - deleteBWDistanceWP)
            {
                continue;
            }
            vehicle.Stop();
            if (vehicle.GetComponent<TrafficVehicleController>() is { } controller)
            {
                controller.radarEnabled = false;
                controller.Enabled = false;
            }
            if (vehicle.GetComponent<HighwayTrafficVehicleInfo>() is { } info)
            {
                vehicle.Transform.SetPositionAndRotation(info.parkedPosition, info.parkedRotation);
            }
            vehicle.GetComponent<TrafficVehicleLooks>()?.Placed();
            pasiveVehicles.Add(vehicle);
            activeVehicles.RemoveAt(i);
            activeVehiclesCount--;
            i--;
        }
    }

    /// <summary>
    /// Puts a vehicle on node <paramref name="wp"/> of a lane and sends it off from the next node at
    /// its lane's speed (100, 120, 140 km/h); only the right lane obeys speed-limit signs, and the
    /// other carriageway's vehicles are marked reversed.
    /// </summary>
    public void AddVehicleToPath(PathFollower vehicle, int pathIndex, int wp)
    {
        var lane = lanes[pathIndex]!;
        vehicle.Transform.SetPositionAndRotation(lane.GetNodePos(wp), lane.nodes[wp].Rotation);
        if (vehicle.GetComponent<TrafficVehicleController>() is { } controller)
        {
            // A vehicle parked while held starts its new drive with an empty road ahead.
            controller.Clear();
            controller.minSpeedOnDetection = MIN_SPEED_ON_DETECTION;
            controller.detectSpeedLimit = pathIndex == 0;
            controller.radarEnabled = true;
            controller.Enabled = true;
        }
        vehicle.startPoint = (wp + 1) % pathWPCount;
        vehicle.pathIndex = pathIndex;
        vehicle.reverse = pathIndex > 1;
        vehicle.speed = PathFollower.VehicleToTrafficSpeed(Math.Clamp(pathIndex * LANE_SPEED_STEP + LANE_BASE_SPEED, 100f, 200f));
        vehicle.path = lane;
        vehicle.StartMove();
        // The follower counts its nodes from the node it starts at; the car counts its waypoints on
        // and on round the loop. Put the vehicle's count on the car's, laps and all, or past the
        // loop's seam (and on every lap after the first) it would read as far behind the car and
        // be parked the moment it was set down.
        var start = gameController!.currentWPNoMod - gameController.currentWP + wp + 1;
        if (wp < gameController.currentWP)
        {
            start += pathWPCount;
        }
        vehicle.currentPointNoMod += start - vehicle.startPoint;
        vehicle.GetComponent<TrafficVehicleLooks>()?.Placed();
    }

    /// <summary>The lane of the next vehicle: 0 and 1 each 45 % of the time, 2 the other 10 %.</summary>
    public int generatePathIndex()
    {
        var r = random!.Next(100);
        return r < 45 ? 0 : r < 90 ? 1 : 2;
    }

    private static void Log(string message)
    {
        if (DEBUG)
        {
            EngineLog.Info("highway", message);
        }
    }
}
