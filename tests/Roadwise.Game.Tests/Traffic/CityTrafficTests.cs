/*
 * Tests the city's traffic in two ways. The layout tests read lanes, walks, crossings and level
 * data straight from the map and step no world. The others go through Load, which builds a seeded
 * game with the city and one scene on top, then step it and compare where vehicles and pedestrians
 * have got to. Those games change process-wide values, so each is disposed before the next is
 * made.
 */
using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Content;
using Roadwise.Game.Platform;
using Roadwise.Game.Traffic;

namespace Roadwise.Game.Tests.Traffic;

/// <summary>The city's traffic as its files lay it out and its scenes play it.</summary>
[Collection(GameStateCollection.Name)]
public sealed class CityTrafficTests
{
    /// <summary>
    /// Read on first use and then shared by the layout tests, which must leave it unchanged.
    /// </summary>
    private static readonly Lazy<MapData> City = new(() => MapReader.Load("city"));

    /// <summary>
    /// The cases come from the catalog, so a level added there is tested without a change here.
    /// </summary>
    public static TheoryData<string> Scenes() => new(ContentCatalog.Current.Levels("city").Select(ContentCatalog.LevelName).Append(ContentCatalog.FreeRideName));

    private static TestGame Load(string scene, int seed = TrafficRandom.DefaultSeed)
    {
        // The order matters: constructing the game resets the process-wide values, so the seed is
        // set after that, and before the scenes load and their traffic first runs. The caller owns
        // the returned game and disposes it.
        var game = new TestGame().WithContent();
        TrafficRandom.SEED = seed;
        return game.LoadAll("city", scene);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_city_scene_starts_with_two_dozen_vehicles_and_thirty_pedestrians_under_way(string scene)
    {
        using var game = Load(scene);
        var system = game.World.FindObjectOfType<TrafficSystem>()!;
        // The positions are copied into lists before any time passes; left as a lazy query they
        // would be read after the three seconds and show no movement. The later comparison pairs
        // by index, so it relies on both lists keeping their order and not growing meanwhile.
        var starts = system.Vehicles.Select(v => v.Transform.Position).ToList();
        var walkers = system.pedestrians.Select(p => p.Transform.Position).ToList();
        game.Seconds(3f);

        Assert.True(system.Vehicles.Count >= 24, $"{system.Vehicles.Count} vehicles");
        Assert.True(system.pedestrians.Count >= 30, $"{system.pedestrians.Count} pedestrians");
        Assert.All(system.Vehicles.Select((v, i) => Vector3.Distance(starts[i], v.Transform.Position)), moved => Assert.True(moved > 1f));
        Assert.All(system.pedestrians.Select((p, i) => Vector3.Distance(walkers[i], p.Transform.Position)), moved => Assert.True(moved > 2f));
        var models = system.Vehicles.Select(v => v.GetComponent<TrafficVehicleLooks>()!.model!.Kind).Distinct().ToList();
        Assert.Contains(TrafficVehicleKind.CAR, models);
        Assert.Contains(TrafficVehicleKind.VAN, models);
        Assert.True(models.Contains(TrafficVehicleKind.BUS) || models.Contains(TrafficVehicleKind.LORRY));
    }

    [Fact]
    public void Lanes_keep_to_the_road_and_walks_to_the_pavements_and_their_crossings()
    {
        var map = City.Value;
        foreach (var path in map.Traffic.Paths)
        {
            Assert.All(path.Driven, p => Assert.True(map.IsOnRoad(p), $"{path.Id}: {p} is off the road"));
            for (var i = 1; i < path.Driven.Count; i++)
            {
                // Close enough that a vehicle keeps to its lane, and never two on one spot.
                Assert.InRange(Vector3.Distance(path.Driven[i - 1], path.Driven[i]), 0.5f, TrafficReader.LaneSpacing + 0.01f);
            }
        }
        foreach (var walk in map.Traffic.Walks)
        {
            foreach (var p in walk.Walked)
            {
                // Down on the asphalt only over a crossing's stripes; up on the kerb everywhere else.
                var down = p.Y < map.KerbHeight;
                var onStripes = walk.Crossings.Any(c => Vector3.Distance(new Vector3(p.X, 0f, p.Z), c.Centre) < map.HalfWidth);
                // A low point needs both a crossing close by and asphalt under it, while a point
                // at kerb height must be off the road yet still within the street. A point at
                // height 0 far from any crossing therefore fails, as does one at kerb height on
                // the asphalt.
                Assert.True(down ? onStripes && map.IsOnRoad(p) : !map.IsOnRoad(p) && map.IsOnStreet(p), $"{walk.Id}: {p} is neither on the pavement nor on a crossing");
            }
        }
    }

    [Fact]
    public void Every_level_has_a_vehicle_to_follow_from_its_start_and_a_zebra_crossing_on_its_route()
    {
        var map = City.Value;
        foreach (var level in ContentCatalog.Current.Levels("city"))
        {
            var data = LevelReader.Load(map, ContentCatalog.LevelName(level));
            var route = data.Route.Waypoints;
            var ahead = Vector3.Transform(Vector3.UnitZ, data.StartRotation);
            Assert.Contains(data.Traffic.Vehicles, v =>
            {
                var at = v.Path.Driven[LaneGeometry.IndexAt(v.Path.Driven, v.At)];
                // The offset is split along the start's heading and across it. Facing +Z, a
                // vehicle 30 ahead and 0.5 to the side counts, but one 30 ahead and 3 to the side
                // is in another lane and does not.
                var offset = at - data.StartPosition;
                // In the start's lane, a little way ahead.
                return Vector3.Dot(offset, ahead) is > 15f and < 60f && MathF.Abs(Vector3.Dot(offset, new Vector3(ahead.Z, 0f, -ahead.X))) < 1f;
            });
            // PathDriver serves only as geometry here: a crossing is on the route when its centre,
            // projected onto the route's line, lies less than half a road's width from it.
            var line = new PathDriver(route);
            Assert.Contains(map.Traffic.Crossings, c => Vector3.Distance(line.PointAt(line.Project(c.Centre)), c.Centre) < map.HalfWidth);
        }
    }

    [Fact]
    public void The_same_seed_plays_the_same_traffic_and_another_seed_other_traffic()
    {
        // Plays a whole game of its own and copies the positions out before the game is disposed,
        // so the runs share nothing but the seed they are given.
        List<Vector3> After(int seed)
        {
            using var game = Load(ContentCatalog.FreeRideName, seed);
            game.Seconds(20f);
            var system = game.World.FindObjectOfType<TrafficSystem>()!;
            return [.. system.Vehicles.Select(v => v.Transform.Position), .. system.pedestrians.Select(p => p.Transform.Position)];
        }

        var once = After(7);
        // The positions must match exactly, with no tolerance, which the fixed frame length makes
        // a fair demand.
        Assert.Equal(once, After(7));
        Assert.NotEqual(once, After(8));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Nobody_driving_no_vehicle_of_the_free_ride_stands_half_a_minute_with_nothing_to_wait_for(int seed)
    {
        using var game = Load(ContentCatalog.FreeRideName, seed);
        var system = game.World.FindObjectOfType<TrafficSystem>()!;
        var watch = new StandingWatch(system.Vehicles, 30f);
        // Three minutes of game time, about 10,800 frames, played singly so that the watch is told
        // of each one; a single longer step would hide when a vehicle stood still.
        for (var i = 0; i < (int)(180f / TestGame.Frame); i++)
        {
            game.Frames(1);
            watch.Frame(TestGame.Frame);
        }

        Assert.Equal(0, watch.Stuck);
        Assert.Equal(0, watch.StoodLong);
    }
}
