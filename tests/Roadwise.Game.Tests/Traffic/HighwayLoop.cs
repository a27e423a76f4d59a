using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Content;
using Roadwise.Game.Platform;
using Roadwise.Game.Scenes;
using Roadwise.Game.Traffic;

namespace Roadwise.Game.Tests.Traffic;

/// <summary>
/// A motorway in miniature: a round loop of reference waypoints through the origin (heading +z
/// there, turning right), the right and left lanes inside it and the other carriageway's lane
/// outside (inverted), a pool of parked vehicles, and the highway controller over them.
/// </summary>
internal static class HighwayLoop
{
    /// <summary>Lateral offsets (right of the reference line) of lanes 0, 1 and 2.</summary>
    public static readonly float[] LaneOffsets = [5.5f, 1.75f, -6f];

    /// <summary>The loop built into <paramref name="world"/>: <paramref name="count"/> waypoints <paramref name="spacing"/> metres apart.</summary>
    public static HighwayGameController Build(World world, int count, float spacing, int pool)
    {
        var radius = count * spacing / (2f * MathF.PI);
        var waypoints = new List<HighwayBuilder.Pose>();
        var lanes = LaneOffsets.Select(_ => new List<HighwayBuilder.Pose>()).ToArray();
        for (var i = 0; i < count; i++)
        {
            var (point, heading) = At(radius, i * spacing);
            waypoints.Add(HighwayBuilder.Pose.Heading(point, heading));
            var right = new Vector3(heading.Z, 0f, -heading.X);
            for (var l = 0; l < lanes.Length; l++)
            {
                lanes[l].Add(HighwayBuilder.Pose.Heading(point + right * LaneOffsets[l], l == 2 ? -heading : heading));
            }
        }
        var models = new[] { TrafficVehicleModel.Hatchback, TrafficVehicleModel.Saloon, TrafficVehicleModel.Van, TrafficVehicleModel.Lorry, TrafficVehicleModel.Coach };
        var looks = Enumerable.Range(0, pool).Select(i => (models[i % models.Length], i));
        return HighwayBuilder.Create(world, null, waypoints, lanes.Select((l, i) => new HighwayBuilder.Lane(l, i == 2)).ToArray(), looks, 24f);
    }

    /// <summary>The point <paramref name="along"/> metres round the loop of that radius, and its heading.</summary>
    public static (Vector3 Point, Vector3 Heading) At(float radius, float along)
    {
        var a = along / radius;
        // Centred at (radius, 0, 0): through the origin heading +z, bending right.
        var point = new Vector3(radius - radius * MathF.Cos(a), 0f, radius * MathF.Sin(a));
        return (point, new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)));
    }

    public static float Radius(int count, float spacing) => count * spacing / (2f * MathF.PI);

    /// <summary>A test world with a floor under the loop and the loop on it.</summary>
    public static (TestGame Test, HighwayGameController Game, HighwayTrafficController Traffic) World(int count, float spacing, int pool, int seed = 1)
    {
        var test = new TestGame();
        var world = test.World;
        var floor = new GameObject(world, "Floor") { Tag = "ground" };
        var radius = Radius(count, spacing);
        floor.Transform.Position = new Vector3(radius, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(2f * radius + 200f, 1f, 2f * radius + 200f);
        var game = Build(world, count, spacing, pool);
        var traffic = game.GetComponent<HighwayTrafficController>()!;
        traffic.random = new TrafficRandom(seed);
        test.Frames(1);
        return (test, game, traffic);
    }

    /// <summary>
    /// The first car, on a kinematic body the test moves by hand: the motorway only ever looks at
    /// where the player's car is.
    /// </summary>
    public static VehicleController CarStandIn(World world, Vector3 at, Vector3 heading)
    {
        var root = world.Instantiate(VehicleTemplates.All[0], at, MathUtil.LookRotation(heading, Vector3.UnitY));
        var car = root.GetComponent<VehicleController>()!;
        car.Body.IsKinematic = true;
        car.Body.UseGravity = false;
        return car;
    }
}
