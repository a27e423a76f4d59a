using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Content;
using Roadwise.Game.Traffic;

namespace Roadwise.Game.Tests.Demo;

/// <summary>Real pooled traffic on one straight lane of a small test street, set down as a level sets down its own.</summary>
internal static class LaneTraffic
{
    /// <summary>
    /// Saloons on a lane at <paramref name="x"/> running from <paramref name="fromZ"/> to
    /// <paramref name="toZ"/> with a node every <paramref name="spacing"/> metres, one set off from
    /// each of <paramref name="startNodes"/> at <paramref name="speed"/>.
    /// </summary>
    public static TrafficVehicleController[] Saloons(SceneBuilder b, float x, float fromZ, float toZ, float spacing, float speed, params int[] startNodes)
    {
        var root = b.Create("Traffic");
        var system = root.AddComponent(new TrafficSystem { random = new TrafficRandom(TrafficRandom.DefaultSeed) });
        var path = b.Create("Lane");
        var count = (int)(MathF.Abs(toZ - fromZ) / spacing) + 1;
        for (var i = 0; i < count; i++)
        {
            b.Create("Node" + i, path).Transform.LocalPosition = new Vector3(x, 0f, fromZ + (toZ - fromZ) * i / (count - 1));
        }
        var lane = path.AddComponent<PathController>();
        system.pool = TrafficPool.Create(b.World, "Vehicles", Enumerable.Repeat((TrafficVehicleModel.Saloon, 0), startNodes.Length), root);
        var vehicles = system.pool.Vehicles;
        for (var i = 0; i < vehicles.Count; i++)
        {
            system.placements.Add(new TrafficSystem.Placement(vehicles[i], lane, startNodes[i], speed, PathFollower.Type.CURVED));
        }
        return vehicles.ToArray();
    }
}
