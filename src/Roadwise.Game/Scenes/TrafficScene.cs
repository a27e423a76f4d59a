using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Common;
using Roadwise.Game.Content;
using Roadwise.Game.Rules;
using Roadwise.Game.Traffic;

namespace Roadwise.Game.Scenes;

/// <summary>
/// A map's traffic as scene data. The map scene holds what belongs to the roads: the lane paths and
/// the pedestrians' walks as path objects, the slow-down zones, the traffic's speed signs and the
/// zebra crossings' stripes. Every level and free-ride scene holds its own population: a
/// <see cref="TrafficSystem"/> with its random source and its pool of vehicles set down on the
/// map's paths, and its pedestrians on the map's walks, drawn the same way for the same seed.
/// </summary>
public static class TrafficScene
{
    public const string RootName = "Traffic";

    /// <summary>Lowest follower speed when a vehicle follows a slower one, traffic units: town traffic never outruns a slow leader.</summary>
    public const float FollowFloor = 2f;

    /// <summary>How far a vehicle's start is moved along its path by the random source, metres either way.</summary>
    public const float StartJitter = 6f;

    public const float WalkStartJitter = 4f;

    /// <summary>How near the player's start no vehicle starts, metres; one that would is moved on along its path.</summary>
    public const float StartClearance = 20f;

    // Least room along a path between two vehicles' starts once they have been moved, metres.
    private const float StartSpacing = 14f;

    // Steps by which a vehicle too near the player's start is moved on, metres.
    private const float StartStep = 5f;

    /// <summary>Share of a vehicle's designed cruise it may be faster or slower by.</summary>
    public const float CruiseSpread = 0.1f;

    public const float WalkingSpread = 0.15f;

    public const float StripeWidth = 0.5f;

    /// <summary>
    /// Models drawn for vehicles whose entry names none, with their odds: the ones that keep to
    /// their lane round a town corner. A bus or a lorry swings its ends over the next lane as it
    /// turns, so the map names it where that lane is empty.
    /// </summary>
    private static readonly (TrafficVehicleModel Model, int Weight)[] Drawn =
    [
        (TrafficVehicleModel.Hatchback, 4),
        (TrafficVehicleModel.Saloon, 4),
        (TrafficVehicleModel.Van, 2),
    ];

    public static string PathName(string id) => "Path " + id;

    public static string WalkName(string id) => "Walk " + id;

    /// <summary>The map's part: paths, walks, zones, signs; the stripes go into <paramref name="markings"/> in the world's frame.</summary>
    public static void BuildMap(SceneBuilder b, GameObject parent, MapData map, List<(Mesh, Matrix4x4)> markings)
    {
        var traffic = map.Traffic;
        var root = b.Create(RootName, parent);
        var paths = b.Create("Paths", root);
        foreach (var path in traffic.Paths)
        {
            Path(b, paths, PathName(path.Id), path.Nodes, path.Inverted);
        }
        var walks = b.Create("Walks", root);
        foreach (var walk in traffic.Walks)
        {
            Path(b, walks, WalkName(walk.Id), walk.Nodes, walk.Inverted);
        }
        var zones = b.Create("SlowDowns", root);
        foreach (var zone in traffic.SlowDowns)
        {
            var go = b.Create("SlowDown", zones);
            go.Transform.Position = zone.Centre;
            go.Transform.EulerAngles = new Vector3(0f, zone.Yaw, 0f);
            var box = go.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = zone.Size;
            box.Center = new Vector3(0f, zone.Size.Y / 2f, 0f);
            go.AddComponent(new TrafficSlowDown { speed = zone.Speed });
        }
        var signs = b.Create("Signs", root);
        var lift = new Vector3(0f, LaneGeometry.RoadSurface, 0f);
        for (var i = 0; i < traffic.Signs.Count; i++)
        {
            var s = traffic.Signs[i];
            SpeedLimitSignBuilder.Create(b.World, "SpeedLimit " + i, s.Position + lift, s.Yaw, s.Limit, map.LaneWidth, signs);
        }
        var stripe = MeshFactory.Plane(StripeWidth, ZebraCrossing.Width);
        var crossings = b.Create("Crossings", root);
        foreach (var crossing in traffic.Crossings)
        {
            var marker = b.Create("Crossing", crossings);
            marker.Transform.Position = crossing.Centre;
            marker.Transform.EulerAngles = new Vector3(0f, crossing.Yaw, 0f);
            marker.AddComponent(new PedestrianCrossing { width = ZebraCrossing.Width, length = 2f * map.HalfWidth });
            var turn = Matrix4x4.CreateRotationY(crossing.Yaw * MathUtil.Deg2Rad);
            var right = Vector3.Transform(Vector3.UnitX, turn);
            for (var x = -map.HalfWidth + 0.5f; x <= map.HalfWidth - 0.5f + 1e-3f; x += 2f * StripeWidth)
            {
                markings.Add((stripe, turn * Matrix4x4.CreateTranslation(crossing.Centre + right * x)));
            }
        }
    }

    /// <summary>
    /// A level's or free ride's population, on the map's paths and walks (which its map scene,
    /// loaded first, holds); a scene without them logs it and drives without traffic.
    /// </summary>
    public static TrafficSystem? BuildLevel(SceneBuilder b, GameObject parent, LevelData level)
    {
        var traffic = level.Traffic;
        if (traffic.Vehicles.Count == 0 && traffic.Pedestrians.Count == 0)
        {
            return null;
        }
        var root = b.Create(RootName, parent);
        var random = new TrafficRandom(TrafficRandom.SEED);
        var system = root.AddComponent(new TrafficSystem { random = random });
        var looks = new List<(TrafficVehicleModel, int)>();
        var starts = new List<(PathController Path, int Node, float Speed, float Cruise, PathFollower.Type Type)>();
        var taken = new List<(TrafficPathData Path, float At)>();
        foreach (var v in traffic.Vehicles)
        {
            var model = v.Model ?? Draw(random);
            var paint = random.Next(model.Paints.Length);
            var cruise = v.Cruise * random.Range(1f - CruiseSpread, 1f + CruiseSpread);
            var at = Along(v.At + random.Range(-StartJitter, StartJitter), v.Path.Length, v.Path.Loop);
            if (FreeStart(v.Path, at, level.StartPosition, taken) is not { } free)
            {
                continue;
            }
            taken.Add((v.Path, free));
            var node = v.Path.StartNode(free);
            var path = Find(b.World, PathName(v.Path.Id), level);
            if (path is null)
            {
                continue;
            }
            looks.Add((model, paint));
            starts.Add((path, node, PathFollower.VehicleToTrafficSpeed(cruise), cruise, v.Path.BackAndForth ? PathFollower.Type.LINEAR : PathFollower.Type.CURVED));
        }
        var pool = TrafficPool.Create(b.World, "Vehicles", looks, root);
        system.pool = pool;
        for (var i = 0; i < starts.Count; i++)
        {
            var vehicle = pool.Vehicles[i];
            var s = starts[i];
            vehicle.minSpeedOnDetection = FollowFloor;
            vehicle.detectedSpeedLimit = s.Cruise;
            vehicle.random = random;
            system.placements.Add(new TrafficSystem.Placement(vehicle, s.Path, s.Node, s.Speed, s.Type));
        }
        var people = b.Create("Pedestrians", root);
        foreach (var p in traffic.Pedestrians)
        {
            var clothes = PedestrianBuilder.Dress(random);
            var speed = level.Map.Traffic.WalkingSpeed * random.Range(1f - WalkingSpread, 1f + WalkingSpread);
            var at = Along(p.At + random.Range(-WalkStartJitter, WalkStartJitter), p.Walk.Length, loop: true);
            var walk = Find(b.World, WalkName(p.Walk.Id), level);
            if (walk is null)
            {
                continue;
            }
            var walker = PedestrianBuilder.Create(b.World, "Pedestrian", clothes, people);
            walker.path = walk;
            walker.startPoint = p.Walk.StartNode(at);
            walker.speed = speed;
            walker.autoStart = true;
            system.pedestrians.Add(walker);
        }
        return system;
    }

    /// <summary>
    /// The first place from <paramref name="at"/> on along the path that is clear of the player's
    /// start and of the vehicles already set down on the path, or null when it has none.
    /// </summary>
    private static float? FreeStart(TrafficPathData path, float at, Vector3 start, List<(TrafficPathData Path, float At)> taken)
    {
        for (var moved = 0f; moved < path.Length; moved += StartStep)
        {
            var candidate = Along(at + moved, path.Length, path.Loop);
            var point = path.Driven[LaneGeometry.IndexAt(path.Driven, candidate)];
            if (Vector3.Distance(Flat(point), Flat(start)) < StartClearance)
            {
                continue;
            }
            var clear = true;
            foreach (var (other, otherAt) in taken)
            {
                var apart = MathF.Abs(otherAt - candidate);
                if (other == path && (path.Loop ? Math.Min(apart, path.Length - apart) : apart) < StartSpacing)
                {
                    clear = false;
                    break;
                }
            }
            if (clear)
            {
                return candidate;
            }
        }
        return null;
    }

    private static PathController? Find(World world, string name, LevelData level)
    {
        var found = world.Find(name)?.GetComponent<PathController>();
        if (found is null)
        {
            Log.w($"{level.FileName}: {name} is not loaded, what it carries is left out");
        }
        return found;
    }

    private static void Path(SceneBuilder b, GameObject parent, string name, IReadOnlyList<Vector3> nodes, bool inverted)
    {
        var go = b.Create(name, parent);
        for (var i = 0; i < nodes.Count; i++)
        {
            b.Create("Node", go).Transform.Position = nodes[i];
        }
        // Added after its nodes: a path takes its children when it is created.
        go.AddComponent(new PathController { isInverted = inverted });
    }

    private static TrafficVehicleModel Draw(TrafficRandom random)
    {
        var total = 0;
        foreach (var (_, weight) in Drawn)
        {
            total += weight;
        }
        var pick = random.Next(total);
        foreach (var (model, weight) in Drawn)
        {
            if (pick < weight)
            {
                return model;
            }
            pick -= weight;
        }
        return Drawn[0].Model;
    }

    private static float Along(float at, float length, bool loop) =>
        loop ? ((at % length) + length) % length : Math.Clamp(at, 0f, length);

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
