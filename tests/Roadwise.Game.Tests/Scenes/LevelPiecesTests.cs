using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Content;
using Roadwise.Game.Rules;
using Roadwise.Game.Scenes;
using Roadwise.Game.Traffic;

namespace Roadwise.Game.Tests.Scenes;

/// <summary>
/// The rule pieces a level stands in the city, each level on its own map as the game loads it:
/// every intersection of the route asks for its turn and shows that arrow on the lane the route
/// comes in by, and the stop signs, limit signs and parked cars stand where the file puts them,
/// facing the traffic they are for.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class LevelPiecesTests
{
    public static TheoryData<int> LevelIndices()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < ContentCatalog.Current.Levels("city").Count; i++)
        {
            data.Add(i);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelIndices))]
    public void EveryRouteIntersectionAsksForItsStepAndShowsItsArrowOnTheWayIn(int index)
    {
        using var game = Load(index);
        var world = game.World;
        var map = MapReader.Load("city");
        var level = LevelReader.Load(map, "L" + index);
        var onRoute = new HashSet<string>();
        for (var i = 0; i < level.Steps.Count; i++)
        {
            var step = level.Steps[i];
            onRoute.Add(step.intersection);
            var crossing = world.Find(MapData.IntersectionObjectName(step.intersection))!;
            var instruction = Assert.Single(crossing.GetComponents<Instruction>());
            Assert.Equal((int)step.turn, (int)instruction.direction);
            var entry = level.Route.EntryGates[i];
            Assert.Equal(entry, (int)instruction.gate);

            // The entry gate is the side the route's line comes from.
            var node = level.Route.Passes[i];
            var reached = level.Route.Waypoints.ToList().FindIndex(p => Vector3.Distance(p, node.Position) < map.JunctionReach + 0.5f);
            Assert.Equal(entry, node.GateOf(level.Route.Waypoints[reached - 1]));

            var marker = instruction.FindMarker();
            Assert.NotNull(marker);
            var heading = -node.GateDirection(entry);
            var right = new Vector3(heading.Z, 0f, -heading.X);
            var expected = node.Position - heading * (map.JunctionReach + LevelBuilder.MarkerLead) + right * (map.LaneWidth / 2f);
            Assert.True(Vector3.Distance(expected, marker!.Transform.Position with { Y = 0f }) < 0.01f, $"{step.intersection}'s marker is at {marker.Transform.Position}, not {expected}");
            Assert.True(Vector3.Dot(marker.Transform.Forward, heading) > 0.999f, $"{step.intersection}'s arrow does not point into the junction");
            Assert.True(map.IsOnRoad(marker.Transform.Position + heading * 5f));
            var shown = new[] { marker.leftMarker, marker.forwardMarker, marker.rightMarker }.Select(m => m!.ActiveSelf).ToArray();
            Assert.Equal([step.turn == RouteTurn.LEFT, step.turn == RouteTurn.FORWARD, step.turn == RouteTurn.RIGHT], shown);
        }
        foreach (var info in world.FindObjectsOfType<IntersectionInfo>())
        {
            if (!onRoute.Contains(info.id))
            {
                Assert.Null(info.GetComponent<Instruction>());
            }
        }
    }

    [Fact]
    public void LastLevelHoldsItsSignsAndParkedCarWhereTheFileSays()
    {
        using var game = Load(5);
        var world = game.World;
        var map = MapReader.Load("city");
        var level = LevelReader.Load(map, "L5");
        Assert.NotEmpty(level.Stops);
        Assert.NotEmpty(level.SpeedLimits);
        Assert.Single(level.ParkedCars);

        var zones = world.FindObjectsOfType<BoxCollider>().Where(c => c.GameObject.CompareTag(StopDetector.TAG_STOP)).ToList();
        Assert.Equal(level.Stops.Count, zones.Count);
        foreach (var stop in level.Stops)
        {
            var road = map.RoadBetween(stop.From, stop.To)!;
            var heading = road.DirectionFrom(stop.From);
            // Just short of the line, in the lane's middle: inside the zone, and a car coming along the lane enters it from the front.
            var inZone = road.PointFrom(stop.From, stop.Distance - 1f, map.LaneWidth / 2f) + Vector3.UnitY;
            var zone = Assert.Single(zones, z => z.Bounds.Contains(inZone));
            Assert.True(StopDetector.IsFrontalEnter(zone.Transform, inZone - heading * StopSignBuilder.ZONE_DEPTH));
            Assert.False(StopDetector.IsFrontalEnter(zone.Transform, inZone + heading * StopSignBuilder.ZONE_DEPTH));
            Assert.False(zones.Any(z => z.Bounds.Contains(road.PointFrom(stop.From, stop.Distance - 1f, -map.LaneWidth / 2f) + Vector3.UnitY)), "the stop zone reaches into the other lane");
        }

        // The map's own signs for its traffic stand elsewhere.
        var signs = world.FindObjectsOfType<SpeedLimit>().Where(s => s.Transform.Root.Name == LevelBuilder.RootName).ToArray();
        Assert.Equal(level.SpeedLimits.Count + map.Traffic.Signs.Count, world.FindObjectsOfType<SpeedLimit>().Length);
        Assert.Equal(level.SpeedLimits.Count, signs.Length);
        foreach (var limit in level.SpeedLimits)
        {
            var at = map.RoadBetween(limit.From, limit.To)!.PointFrom(limit.From, limit.Distance, map.LaneWidth / 2f) + Vector3.UnitY;
            var sign = Assert.Single(signs, s => s.GetComponent<BoxCollider>()!.Bounds.Contains(at));
            Assert.Equal(limit.Limit, (int)sign.speedLimit);
        }

        var piece = level.ParkedCars[0];
        // Traffic shares the parked cars' tag; it is the one without a mover.
        var car = Assert.Single(world.FindObjectsOfType<BoxCollider>()
            .Where(c => c.GameObject.CompareTag(ParkedCarBuilder.TAG) && c.GetComponent<PathFollower>() is null).Select(c => c.GameObject).Distinct());
        Assert.Equal(OvertakeChecker.VEHICLE_LAYER, car.Layer);
        var carRoad = map.RoadBetween(piece.From, piece.To)!;
        var along = carRoad.DirectionFrom(piece.From);
        var side = new Vector3(along.Z, 0f, -along.X);
        var offset = car.Transform.Position - piece.From.Position;
        Assert.Equal(piece.Distance, Vector3.Dot(offset, along), 0.01f);
        Assert.True(Vector3.Dot(car.Transform.Forward, along) > 0.999f, "the parked car does not face the traffic of its lane");
        // Against the kerb: its right side a hand's width from it, its left side short of the centre line.
        var halfWidth = ParkedCarBuilder.Looks[piece.Look].BodySize.X / 2f;
        var lateral = Vector3.Dot(offset, side);
        Assert.InRange(map.HalfWidth - (lateral + halfWidth), 0.1f, 0.5f);
        Assert.True(lateral - halfWidth > 0f, "the parked car sticks over the centre line");
    }

    private static TestGame Load(int level) => new TestGame().WithContent().LoadAll("city", ContentCatalog.LevelName(level));
}
