using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Content;

namespace Roadwise.Game.Traffic;

/// <summary>
/// The motorway's working parts as scene data: the highway controller object with its
/// <see cref="HighwayGameController"/> and <see cref="HighwayTrafficController"/>, the reference
/// waypoints, the lane paths, the wrong-way block, and the pool of traffic vehicles built once and
/// parked out of sight below the map; and the level's markers and checkpoints. None of it is seen:
/// the road itself is the map's.
/// </summary>
public static class HighwayBuilder
{
    public const string ControllerName = "HighwayController";

    public const string WaypointsName = "Waypoints";

    public const string LanesName = "Lanes";

    public const string PoolName = "HighwayTraffic";

    public const string WrongDirectionName = "WrongDirectionBlock";

    /// <summary>Where the first parked vehicle stands; the others in a row along +x, far enough apart that their sensors see nothing.</summary>
    public static readonly Vector3 ParkingSpot = new(0f, -300f, 0f);

    public const float ParkingSpacing = 20f;

    /// <summary>Height of every marker and checkpoint volume, enough for any car.</summary>
    public const float MarkerHeight = 4f;

    /// <summary>Depth of the wrong-way block along the road: a car backing into it cannot slip through between two steps.</summary>
    public const float BlockDepth = 6f;

    /// <summary>
    /// The highway controller under <paramref name="parent"/>, with the waypoints (in driving order
    /// round the loop, each turned along the road), one path per lane (node i beside waypoint i;
    /// an inverted lane is driven from high nodes to low), the wrong-way block as wide as
    /// <paramref name="roadWidth"/>, and one parked vehicle per entry of <paramref name="pool"/>.
    /// </summary>
    public static HighwayGameController Create(World world, GameObject? parent, IReadOnlyList<Pose> waypoints, IReadOnlyList<Lane> lanes,
        IEnumerable<(TrafficVehicleModel Model, int Paint)> pool, float roadWidth, Material? sky = null, Color? horizon = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(waypoints);
        ArgumentNullException.ThrowIfNull(lanes);
        ArgumentNullException.ThrowIfNull(pool);
        TrafficLayers.Apply(world.Physics);
        var root = Child(world, parent, ControllerName);

        var path = Child(world, root, WaypointsName);
        for (var i = 0; i < waypoints.Count; i++)
        {
            Child(world, path, "WP" + i).Transform.SetPositionAndRotation(waypoints[i].Position, waypoints[i].Rotation);
        }

        var laneRoot = Child(world, root, LanesName);
        var lanePaths = new GameObject[lanes.Count];
        for (var l = 0; l < lanes.Count; l++)
        {
            var lane = Child(world, laneRoot, "Lane" + l);
            var nodes = lanes[l].Nodes;
            for (var i = 0; i < nodes.Count; i++)
            {
                Child(world, lane, "Node" + i).Transform.SetPositionAndRotation(nodes[i].Position, nodes[i].Rotation);
            }
            // Added after its nodes: a path takes its children when it is created.
            lane.AddComponent(new PathController { isInverted = lanes[l].Inverted });
            lanePaths[l] = lane;
        }

        // Out of the way below the map until the motorway starts and it follows the car.
        var block = Marker(world, root, WrongDirectionName, HighwayGameMarker.Type.WRONG_DIRECTION, new Pose(ParkingSpot - new Vector3(0f, 50f, 0f), Quaternion.Identity),
            new Vector3(roadWidth, MarkerHeight, BlockDepth));

        var holder = Child(world, root, PoolName);
        var slot = 0;
        foreach (var (model, paint) in pool)
        {
            var vehicle = TrafficVehicleBuilder.Create(world, model.Name + " " + slot, model, paint, holder);
            vehicle.Transform.Position = ParkingSpot + new Vector3(slot * ParkingSpacing, 0f, 0f);
            // Parked, its driving switched off until it is set down on a lane.
            vehicle.radarEnabled = false;
            vehicle.Enabled = false;
            vehicle.GameObject.AddComponent<HighwayTrafficVehicleInfo>();
            slot++;
        }

        var game = root.AddComponent(new HighwayGameController
        {
            path = path,
            wrongDirectionBlock = block.GameObject,
            skybox = sky,
        });
        if (horizon is { } h)
        {
            game.horizon = h;
        }
        root.AddComponent(new HighwayTrafficController { vehiclesHolder = holder, paths = lanePaths });
        return game;
    }

    /// <summary>A marker's trigger volume at <paramref name="pose"/>: <paramref name="size"/> across, up and along the road.</summary>
    public static HighwayGameMarker Marker(World world, GameObject? parent, string name, HighwayGameMarker.Type type, Pose pose, Vector3 size)
    {
        var go = Volume(world, parent, name, pose, size);
        return go.AddComponent(new HighwayGameMarker { type = type });
    }

    /// <summary>A checkpoint's trigger volume, tagged "checkpoint", at <paramref name="pose"/>.</summary>
    public static BoxCollider Checkpoint(World world, GameObject? parent, string name, Pose pose, Vector3 size)
    {
        var go = Volume(world, parent, name, pose, size);
        go.Tag = HighwayCheckpointDetector.TAG_CHECKPOINT;
        return go.GetComponent<BoxCollider>()!;
    }

    private static GameObject Volume(World world, GameObject? parent, string name, Pose pose, Vector3 size)
    {
        var go = Child(world, parent, name);
        go.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        // Traffic never meets the markers: only the player's car sets them off.
        go.Layer = TrafficLayers.TRAFFIC_FREE;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        box.Center = new Vector3(0f, size.Y / 2f, 0f);
        return go;
    }

    private static GameObject Child(World world, GameObject? parent, string name)
    {
        var go = new GameObject(world, name);
        if (parent is not null)
        {
            go.Transform.SetParent(parent.Transform, false);
        }
        return go;
    }

    /// <summary>A place and heading on the ground.</summary>
    public readonly record struct Pose(Vector3 Position, Quaternion Rotation)
    {
        public static Pose Heading(Vector3 position, Vector3 forward) =>
            new(position, MathUtil.LookRotation(Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z)), Vector3.UnitY));
    }

    /// <summary>One lane's path: its nodes, and whether it is driven from its last node to its first.</summary>
    public sealed record Lane(IReadOnlyList<Pose> Nodes, bool Inverted);
}
