using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Content;
using Roadwise.Game.Level;
using Roadwise.Game.Platform;
using Roadwise.Game.Scenes;
using Roadwise.Game.Traffic;

namespace Roadwise.Game.Tests.Scenes;

/// <summary>
/// A real car on the real city, stepped in simulation time: its wheels climb a kerb without its
/// body touching anything, and a careful drive of the first straight-on level goes through the
/// junction's trigger by the sides the route names and parks in the finish box.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class CityDrivingTests
{
    private const float Step = 1f / 60f;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void WheelsClimbTheKerbWhileTheBodyClearsIt(int template)
    {
        using var game = Load("city");
        var world = game.World;
        var map = MapReader.Load("city");
        // b2's west side has no road: its pavement runs straight across, with nothing standing on it.
        var node = map.Node("b2")!;
        var closed = Enumerable.Range(0, 4).Single(g => node.RoadAtGate(g) is null);
        var outward = node.GateDirection(closed);
        var across = new Vector3(outward.Z, 0f, -outward.X);
        // Slightly askew, so the wheels go up one after another, at walking pace.
        var heading = Vector3.Normalize(outward + across * 0.27f);
        var (car, probe) = PlaceCar(world, template, node.Position - outward * 5f - across * 1.5f, heading);

        var up = RunUntil(world, () =>
        {
            car.ScriptedInput = Drive(car.speedKmh < 8f ? 0.35f : 0f, 0f, 0f);
            // Then all four wheels stand on the pavement, short of its back edge.
            return Vector3.Dot(car.Transform.Position - node.Position, outward) > map.HalfWidth + 1.8f;
        }, 12f);
        Assert.True(up, "the car never got onto the pavement");
        RunUntil(world, () =>
        {
            car.ScriptedInput = Drive(0f, 1f, 0f);
            return false;
        }, 1f);

        Assert.Empty(probe.Hits);
        Assert.InRange(car.Transform.Position.Y, map.KerbHeight * 0.6f, map.KerbHeight * 1.6f);
    }

    [Fact]
    public void DrivingLevelOneGoesStraightThroughItsJunctionAndParksInTheBox()
    {
        using var game = Load("city", ContentCatalog.LevelName(1));
        var world = game.World;
        // The roads alone: this drive does not look out for traffic.
        world.Destroy(world.FindObjectOfType<TrafficSystem>()!.GameObject);
        world.Step(Step);
        var map = MapReader.Load("city");
        var level = LevelReader.Load(map, "L1");
        var start = world.Find(LevelBuilder.StartName)!.Transform;
        var (car, probe) = PlaceCar(world, 1, start.Position, start.Forward);
        var finish = world.FindObjectOfType<LevelFinish>()!;
        var box = finish.Transform;
        var lane = start.Position;
        var along = start.Forward;

        var parked = RunUntil(world, () =>
        {
            var t = car.Transform;
            var ahead = Vector3.Dot(box.Position - t.Position, along);
            // Keep to the lane line, come up to town speed, then slow to a stop over the box's centre.
            var offLine = Vector3.Dot(t.Position - lane, new Vector3(along.Z, 0f, -along.X));
            var steer = Math.Clamp(-0.4f * offLine - 2f * Vector3.Dot(t.Forward, new Vector3(along.Z, 0f, -along.X)), -1f, 1f);
            var target = Math.Clamp(ahead * 1.2f, 0f, 30f);
            var throttle = car.speedKmh < target - 2f ? 0.5f : 0f;
            var brake = car.speedKmh > target + 3f || ahead < 0.3f ? 1f : 0f;
            car.ScriptedInput = Drive(throttle, brake, steer);
            return finish.IsCompleted && car.speedKmh < 0.5f;
        }, 60f);

        Assert.True(parked, $"not parked: {car.Transform.Position}, {car.speedKmh:F1} km/h, box at {box.Position}");
        Assert.Empty(probe.Hits);
        Assert.True(finish.colliderStart!.isActive && finish.colliderEnd!.isActive, "the car does not fill both halves of the box");
        var c2 = map.Node("c2")!;
        var expected = (c2.Id, MapData.GateOfRoad(c2, map.RoadBetween(map.Node("c1")!, c2)!), MapData.GateOfRoad(c2, map.RoadBetween(c2, map.Node("c3")!)!));
        Assert.Equal([expected], probe.Junctions);
        Assert.Equal(level.Steps[0].turn, (RouteTurn)(((expected.Item3 - expected.Item2) % 4 + 4) % 4));
    }

    private static TestGame Load(params string[] scenes)
    {
        var game = new TestGame(Step).WithContent().LoadAll(scenes);
        VehicleSettings.Instance.automaticGear = true;
        return game;
    }

    private static (VehicleController Car, Probe Probe) PlaceCar(World world, int template, Vector3 position, Vector3 heading)
    {
        var root = world.Instantiate(VehicleTemplates.All[template], position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(heading.X, heading.Z)));
        root.Tag = "Player";
        var car = root.GetComponent<VehicleController>()!;
        car.ScriptedInput = default(DriverInput);
        var probe = root.AddComponent<Probe>();
        probe.Map = MapReader.Load("city");
        return (car, probe);
    }

    private static DriverInput Drive(float throttle, float brake, float steer) =>
        new() { Throttle = throttle, Brake = brake, Steer = steer, SteerIsAbsolute = true };

    private static bool RunUntil(World world, Func<bool> done, float seconds)
    {
        for (var i = 0; i < (int)(seconds / Step); i++)
        {
            world.Step(Step);
            if (done())
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Sits on the car's root: every solid it touches, and each junction it passes with the gates it entered and left by.</summary>
    private sealed class Probe : Behaviour
    {
        public MapData Map = null!;

        public readonly List<string> Hits = new();

        public readonly List<(string Id, int Enter, int Exit)> Junctions = new();

        private int _enter = -1;

        // Each of the car's boxes reports on its own; the car is in while any of them is.
        private int _touching;

        protected override void OnCollisionEnter(Collision collision) => Hits.Add($"{collision.GameObject.Name} ({collision.GameObject.Tag})");

        protected override void OnTriggerEnter(Collider other)
        {
            if (other.CompareTag(MapBuilder.GateTag) && _touching++ == 0)
            {
                _enter = GateOf(other);
            }
        }

        protected override void OnTriggerExit(Collider other)
        {
            if (other.CompareTag(MapBuilder.GateTag) && --_touching == 0)
            {
                Junctions.Add((other.GetComponent<IntersectionInfo>()!.id, _enter, GateOf(other)));
            }
        }

        // As the intersection rules will: the trigger's box point nearest the car, on the junction's own axes.
        private int GateOf(Collider trigger) => Map.Node(trigger.GetComponent<IntersectionInfo>()!.id)!.GateOf(trigger.ClosestPointOnBounds(Transform.Position));
    }
}
