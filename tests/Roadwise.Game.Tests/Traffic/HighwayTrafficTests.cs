using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Platform;
using Roadwise.Game.Traffic;

namespace Roadwise.Game.Tests.Traffic;

/// <summary>
/// The motorway's traffic and progress on a loop of 200 waypoints 10 m apart: where vehicles are
/// set down and how they drive off, when the road is full or a spot taken, when they are parked
/// again, where the wrong-way block sits, and the seam of the loop, on the first lap and later ones.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class HighwayTrafficTests : IDisposable
{
    private const int Count = 200;
    private const float Spacing = 10f;

    private readonly TestGame test;
    private readonly World world;
    private readonly HighwayGameController game;
    private readonly HighwayTrafficController traffic;
    private readonly VehicleController car;

    public HighwayTrafficTests()
    {
        (test, game, traffic) = HighwayLoop.World(Count, Spacing, pool: 20);
        world = test.World;
        var (at, heading) = HighwayLoop.At(HighwayLoop.Radius(Count, Spacing), 0f);
        car = HighwayLoop.CarStandIn(world, at, heading);
        test.Frames(1);
    }

    public void Dispose() => test.Dispose();

    private PathController Lane(int lane) => traffic.paths[lane].GetComponent<PathController>()!;

    /// <summary>The car counted at <paramref name="wp"/> after <paramref name="laps"/> whole laps, without a frame passing.</summary>
    private void At(int wp, int laps = 0)
    {
        game.isReady = true;
        game.player = car;
        game.currentWP = wp;
        game.currentWPNoMod = laps * Count + wp;
    }

    /// <summary>One generation attempt now, the time since the last one long past; the vehicle set down, or null.</summary>
    private PathFollower? TryGenerate()
    {
        traffic.lastGenerationTime = world.Time.Time - 10f;
        var before = traffic.activeVehiclesCount;
        traffic.Generate();
        return traffic.activeVehiclesCount > before ? traffic.activeVehicles[^1] : null;
    }

    [Theory]
    [InlineData(0, -4, 196)]
    [InlineData(2, -4, 198)]
    [InlineData(4, -4, 0)]
    [InlineData(3, -3, 0)]
    [InlineData(10, 3, 13)]
    [InlineData(197, 3, 0)]
    [InlineData(198, 3, 1)]
    [InlineData(199, -200, 199)]
    [InlineData(0, 200, 0)]
    public void The_circular_index_wraps_both_ways_round_the_loop(int current, int delta, int expected) =>
        Assert.Equal(expected, HighwayUtils.GetCircularIndex(Count, current, delta));

    [Theory]
    // The car's waypoint, the laps behind it, the node the vehicle is set down on, the node it moves off from.
    [InlineData(10, 0, 13, 14)]
    [InlineData(10, 3, 13, 14)]
    [InlineData(196, 0, 199, 0)]
    [InlineData(197, 0, 0, 1)]
    [InlineData(198, 0, 1, 2)]
    [InlineData(198, 9, 1, 2)]
    public void A_vehicle_is_set_down_three_waypoints_ahead_and_stays_on_the_road_past_the_seam_and_on_later_laps(int carWp, int laps, int node, int from)
    {
        At(carWp, laps);
        var vehicle = TryGenerate();

        Assert.NotNull(vehicle);
        Assert.Equal(from, vehicle!.startPoint);
        Assert.Equal(vehicle.path!.GetNodePos(from), vehicle.Transform.Position);
        // Its count runs on the car's, laps and all: the node it heads for, counted on from the car's.
        var setDown = laps * Count + node + (node < carWp ? Count : 0);
        Assert.Equal(vehicle.pathIndex == 2 ? setDown : setDown + 2, vehicle.currentPointNoMod);
        traffic.Delete();
        Assert.Contains(vehicle, traffic.activeVehicles);
    }

    [Theory]
    // Lane, follower speed (traffic units), obeys signs, reversed, first target node.
    [InlineData(0, 21.875f, true, false, 15)]
    [InlineData(1, 26.25f, false, false, 15)]
    [InlineData(2, 30.625f, false, true, 11)]
    public void Each_lane_has_its_speed_and_only_the_right_lane_obeys_signs(int lane, float speed, bool obeysSigns, bool reversed, int target)
    {
        At(10);
        var vehicle = traffic.pasiveVehicles[0];
        traffic.AddVehicleToPath(vehicle, lane, 13);
        var controller = vehicle.GetComponent<TrafficVehicleController>()!;

        Assert.Equal(speed, vehicle.speed);
        Assert.Equal(obeysSigns, controller.detectSpeedLimit);
        Assert.Equal(reversed, vehicle.reverse);
        Assert.Equal(target, vehicle.currentPoint);
        Assert.Equal(lane, vehicle.pathIndex);
        Assert.Same(Lane(lane), vehicle.path);
        Assert.True(controller.Enabled && controller.radarEnabled && vehicle.IsMoving());
        Assert.Equal(20f, controller.minSpeedOnDetection);
    }

    [Theory]
    // Where a vehicle on lane 1 heads when the car is at waypoint 10 (generation at 13).
    [InlineData(10, false)]
    [InlineData(11, true)]
    [InlineData(12, true)]
    [InlineData(13, true)]
    [InlineData(15, true)]
    [InlineData(16, false)]
    public void A_vehicle_near_the_spot_keeps_its_own_lane_free_of_new_ones_but_not_the_other_lanes(int blockerTarget, bool blocks)
    {
        At(10);
        var blocker = traffic.pasiveVehicles[0];
        traffic.AddVehicleToPath(blocker, 1, 40);
        traffic.pasiveVehicles.Remove(blocker);
        traffic.activeVehicles.Add(blocker);
        traffic.activeVehiclesCount++;
        blocker.currentPoint = blockerTarget;
        blocker.currentPointNoMod = 10;
        var lanes = new HashSet<int>();
        var refused = 0;
        for (var attempt = 0; attempt < 300; attempt++)
        {
            if (TryGenerate() is not { } vehicle)
            {
                refused++;
                continue;
            }
            lanes.Add(vehicle.pathIndex);
            // Straight back to the pool, so every attempt finds only the blocker on the road.
            vehicle.currentPointNoMod = int.MaxValue / 2;
            traffic.Delete();
        }

        Assert.Contains(0, lanes);
        Assert.Contains(2, lanes);
        Assert.Equal(!blocks, lanes.Contains(1));
        Assert.Equal(blocks, refused > 0);
        Assert.Equal(1, traffic.activeVehiclesCount);
    }

    [Fact]
    public void With_fifteen_on_the_road_nothing_is_set_down_until_one_is_parked_again()
    {
        game.Initialize();
        // Nothing goes out of range: the road fills up to the cap and stays there.
        traffic.deleteFWDistanceWP = 1_000_000;
        traffic.deleteBWDistanceWP = 1_000_000;
        for (var i = 0; i < 60 * 60 && traffic.activeVehiclesCount < traffic.maxActiveVehicles; i++)
        {
            test.Frames(1);
        }
        Assert.Equal(15, traffic.activeVehiclesCount);
        var onRoad = traffic.activeVehicles.ToList();
        for (var i = 0; i < 5 * 60; i++)
        {
            test.Frames(1);
            Assert.Equal(onRoad, traffic.activeVehicles);
        }
        Assert.Equal(5, traffic.pasiveVehicles.Count);

        onRoad[3].currentPointNoMod = 2_000_000;
        test.Frames(1);
        Assert.Equal(14, traffic.activeVehiclesCount);
        Assert.True(test.RunUntil(() => traffic.activeVehiclesCount == 15, 3f), "nothing came after the vehicle was parked");
    }

    [Theory]
    // The vehicle's running count with the car's at 100.
    [InlineData(120, false)]
    [InlineData(121, true)]
    [InlineData(98, false)]
    [InlineData(97, true)]
    public void A_vehicle_more_than_twenty_nodes_ahead_or_two_behind_goes_back_to_its_parking_place(int count, bool parked)
    {
        At(100);
        var vehicle = traffic.pasiveVehicles[5];
        var info = vehicle.GetComponent<HighwayTrafficVehicleInfo>()!;
        var home = (info.parkedPosition, info.parkedRotation);
        traffic.pasiveVehicles.Remove(vehicle);
        traffic.activeVehicles.Add(vehicle);
        traffic.activeVehiclesCount++;
        traffic.AddVehicleToPath(vehicle, 0, 101);
        vehicle.currentPointNoMod = count;

        traffic.Delete();

        var controller = vehicle.GetComponent<TrafficVehicleController>()!;
        Assert.Equal(parked, traffic.pasiveVehicles.Contains(vehicle));
        Assert.Equal(!parked, traffic.activeVehicles.Contains(vehicle));
        Assert.Equal(parked ? 0 : 1, traffic.activeVehiclesCount);
        Assert.Equal(!parked, vehicle.IsMoving());
        Assert.Equal(!parked, controller.Enabled);
        Assert.Equal(!parked, controller.radarEnabled);
        if (parked)
        {
            Assert.Equal(home, (vehicle.Transform.Position, vehicle.Transform.Rotation));
            Assert.True(vehicle.Transform.Position.Y < -100f);
        }
    }

    [Theory]
    // The waypoint the car stands at when the motorway starts, the current waypoint then, the block's waypoint.
    [InlineData(0, 2, 198)]
    [InlineData(8, 10, 6)]
    [InlineData(197, 199, 195)]
    [InlineData(198, 0, 196)]
    public void The_wrong_way_block_sits_four_waypoints_behind_the_current_one(int carAt, int current, int blockAt)
    {
        Place(carAt);
        game.Initialize();
        test.Frames(1);

        Assert.Equal(current, game.currentWP);
        Assert.Equal(game.waypoints[blockAt].Position, game.wrongDirectionBlock!.Transform.Position);
    }

    [Fact]
    public void Progress_follows_the_car_forward_round_the_loop_and_never_back()
    {
        Place(20);
        game.Initialize();
        test.Frames(1);
        Assert.Equal(22, game.currentWPNoMod);

        // A jump far ahead is caught up four waypoints a frame.
        Place(40);
        test.Frames(1);
        Assert.Equal(26, game.currentWPNoMod);
        for (var i = 0; i < 10; i++)
        {
            test.Frames(1);
        }
        Assert.Equal(40, game.currentWPNoMod);

        Place(30);
        test.Frames(1);
        Assert.Equal(40, game.currentWPNoMod);

        for (var wp = 40; wp <= Count + 5; wp++)
        {
            Place(wp % Count);
            test.Frames(1);
        }
        Assert.Equal(Count + 5, game.currentWPNoMod);
        Assert.Equal(5, game.currentWP);
        Assert.Equal(4, game.GetLastWP());
    }

    private void Place(int wp)
    {
        var (at, heading) = HighwayLoop.At(HighwayLoop.Radius(Count, Spacing), wp * Spacing);
        car.Transform.SetPositionAndRotation(at, MathUtil.LookRotation(heading, Vector3.UnitY));
    }
}
