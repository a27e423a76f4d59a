/*
 * Checks how a single vehicle chooses its speed and when it stops and goes again. Tests set up a
 * road in TrafficWorld, step until the radar or the intersection reports something, then often
 * step one more frame so that the controller can act on it before its follower is read. Speeds
 * come in two units: signs, zones and speedLimit use km/h, while the follower uses traffic units,
 * at 0.21875 of a unit per km/h. In the radar's frontVehicleSpeed a positive value is a moving
 * vehicle ahead, zero is something standing, and a negative value means that nothing is ahead.
 */
using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Content;
using Roadwise.Game.Traffic;
using Roadwise.Game.Rules;

namespace Roadwise.Game.Tests.Traffic;

/// <summary>
/// One traffic vehicle's driving on hand-built roads: red lights entered on red, signs and
/// slow-down zones, following, holding for the player's car, stopped things and pedestrians, and
/// going on after a hold.
/// </summary>
public sealed class TrafficVehicleTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_vehicle_entering_on_red_waits_inside_until_its_gate_may_cross_and_one_entering_on_green_never_stops(bool green)
    {
        using var w = new TrafficWorld();
        // The arguments fill the gates from 0, so the third one is gate 2, through which this car
        // comes in; the other three are open and cannot be what holds it.
        var crossing = w.Crossing(true, true, green, true);
        // Southbound from +z: it comes in through gate 2.
        var car = w.Vehicle(w.Straight(1.75f, 60f, -60f), 0, 8f);
        var stopped = false;

        var inside = w.RunUntil(() => car.currentIntersection is not null, 10f);
        Assert.True(inside);
        Assert.Equal(2, car.enterGate);
        // On green this ends when the car leaves the junction. On red it is meant to run out its 4
        // s with the car still inside, so the result is not checked.
        w.RunUntil(() =>
        {
            stopped |= !car.pathFollower!.IsMoving();
            return car.currentIntersection is null;
        }, green ? 10f : 4f);

        if (green)
        {
            Assert.False(stopped);
            return;
        }
        Assert.True(car.semaphoreRed);
        Assert.False(car.pathFollower!.IsMoving());
        var waitingAt = car.Transform.Position;
        // One frame lets the waiting car see the open gate and resume, and a second lets the
        // position change.
        crossing.GATE[2] = true;
        w.Frames(1);
        Assert.True(car.pathFollower.IsMoving());
        Assert.False(car.semaphoreRed);
        w.Frames(1);
        Assert.True(car.Transform.Position.Z < waitingAt.Z);
    }

    /// <summary>
    /// Columns are the sign's limit, whether the car heeds signs, the expected km/h and the
    /// follower's speed. The rows work out at 0.65 of the limit with a floor of 30: 90 gives 58.5
    /// and 58.5 * 0.21875 = 12.796875, while 20 would give 13 and is lifted to 30. With detection
    /// off the detected limit stays at 60 and the car keeps its 8 units.
    /// </summary>
    [Theory]
    [InlineData(90, true, 58.5f, 12.796875f)]
    [InlineData(50, true, 32.5f, 7.109375f)]
    [InlineData(100, true, 65f, 14.21875f)]
    [InlineData(30, true, 30f, 6.5625f)]
    [InlineData(20, true, 30f, 6.5625f)]
    [InlineData(90, false, 60f, 8f)]
    public void A_speed_limit_sign_sets_the_cruising_speed_at_two_thirds_of_its_limit_above_30(int limit, bool detect, float kmh, float units)
    {
        using var w = new TrafficWorld();
        SpeedLimitSignBuilder.Create(w.World, "Sign", new Vector3(1.75f, 0f, 20f), 0f, limit, 3.5f);
        var car = w.Vehicle(w.Straight(1.75f, 0f, 80f), 0, 8f);
        car.detectSpeedLimit = detect;

        w.RunUntil(() => car.Transform.Position.Z > 26f, 10f);

        Assert.Equal(kmh, car.detectedSpeedLimit);
        Assert.Equal(detect ? kmh : PathFollower.ToVehicleSpeed(8f), car.speedLimit);
        Assert.Equal(units, car.pathFollower!.speed);
    }

    /// <summary>
    /// The floor here is 9 units: 90 % of 5 is 4.5 and is raised to 9, while 90 % of 20 is 18 and
    /// stands.
    /// </summary>
    [Theory]
    [InlineData(5f, 9f)]
    [InlineData(20f, 18f)]
    public void Following_a_moving_vehicle_takes_90_percent_of_its_speed_but_not_under_the_floor(float ahead, float expected)
    {
        using var w = new TrafficWorld();
        var path = w.Straight(1.75f, 0f, 200f);
        var leader = w.Vehicle(path, 5, ahead, name: "Leader");
        var car = w.Vehicle(path, 0, 25f);

        Assert.True(w.RunUntil(() => car.radar!.frontVehicleSpeed > 0f, 10f));
        w.Frames(1);

        Assert.Equal(ahead, car.radar!.frontVehicleSpeed);
        Assert.Equal(expected, car.pathFollower!.speed);
        Assert.True(leader.pathFollower!.IsMoving());
    }

    [Fact]
    public void Leaving_a_slow_down_zone_restores_the_cruising_speed_not_the_speed_taken_from_a_slower_vehicle()
    {
        using var w = new TrafficWorld();
        var path = w.Straight(1.75f, 0f, 240f);
        w.Vehicle(path, 3, 6f, name: "Leader");
        var car = w.Vehicle(path, 0, 10f);
        // With the floor lowered to 2, the car can take 0.9 * 6 = 5.4 units; a floor above 6 would
        // keep it faster than the leader and it would not drop back.
        car.minSpeedOnDetection = 2f;
        // The zone reaches from z = 110 to z = 130, so the check past z = 135 comes after the car
        // has left it. Its 20 km/h is 4.375 units, which differs from both the 5.4 taken from the
        // leader and the cruising 10.
        w.SlowDown(new Vector3(1.75f, 0f, 120f), new Vector3(4f, 3f, 20f), 20f);

        // It catches up, slows to 90 % of the leader's 6 and falls back out of its sensor.
        Assert.True(w.RunUntil(() => car.radar!.frontVehicleSpeed > 0f, 20f));
        Assert.True(w.RunUntil(() => car.radar!.frontVehicleSpeed < 0f, 20f));
        Assert.Equal(5.4f, car.pathFollower!.speed, 4);
        Assert.True(w.RunUntil(() => car.pathFollower.speed == PathFollower.VehicleToTrafficSpeed(20f), 40f), "the zone never slowed it");
        Assert.True(w.RunUntil(() => car.Transform.Position.Z > 135f, 20f));

        Assert.Equal(PathFollower.VehicleToTrafficSpeed(car.speedLimit), car.pathFollower.speed);
        Assert.Equal(10f, car.pathFollower.speed, 4);
    }

    /// <summary>
    /// These strings choose the arm of the switch in the test below. Only two are named there, so
    /// any other string, a new one included, is tested as a stopped vehicle.
    /// </summary>
    public static TheoryData<string> StandingThings => new() { "player", "stopped vehicle", "parked car" };

    [Theory]
    [MemberData(nameof(StandingThings))]
    public void A_stopped_thing_ahead_holds_the_vehicle_at_once_and_within_a_second_of_it_going_the_vehicle_goes_on(string what)
    {
        using var w = new TrafficWorld();
        var path = w.Straight(1.75f, 0f, 200f);
        var car = w.Vehicle(path, 0, 8f);
        GameObject ahead = what switch
        {
            "player" => w.PlayerStandIn(new Vector3(1.75f, 0f, 40f)),
            "parked car" => ParkedCarBuilder.Create(w.World, "Parked", new Vector3(1.75f, 0f, 40f), 0f),
            _ => Stopped(w.Vehicle(w.Straight(1.75f, 40f, 100f), 0, 8f, name: "Stopped")),
        };

        Assert.True(w.RunUntil(() => car.radar!.frontVehicleSpeed == 0f, 10f));
        w.Frames(1);
        Assert.Equal(0f, car.pathFollower!.speed);
        var heldAt = car.Transform.Position;
        w.Seconds(3f);
        Assert.True(car.vehicleInFront);
        Assert.False(car.pathFollower.IsMoving());
        Assert.True(Vector3.Distance(heldAt, car.Transform.Position) < 0.01f);
        // Never touching: the sensor reaches past the nose.
        Assert.True(ahead.Transform.Position.Z - car.Transform.Position.Z > TrafficVehicleModel.Hatchback.Length + 0.2f);

        // Switching the object off takes it out of the sensor at once, so the time measured is the
        // vehicle's own delay in noticing.
        ahead.SetActive(false);
        var gone = w.Time;
        Assert.True(w.RunUntil(() => car.pathFollower.IsMoving(), 3f));

        Assert.InRange(w.Time - gone, 0.0, 1.0 + TrafficWorld.Frame);
        // Cruising at 90 % of 90 % of the last limit (60 km/h), in traffic units.
        Assert.Equal(0.9f * 0.9f * 60f * 0.21875f, car.pathFollower.speed, 4);
    }

    [Fact]
    public void The_player_car_counts_as_stopped_even_while_it_drives_on_ahead()
    {
        using var w = new TrafficWorld();
        var car = w.Vehicle(w.Straight(1.75f, 0f, 200f), 0, 8f);
        var player = w.PlayerStandIn(new Vector3(1.75f, 0f, 30f));
        var held = false;

        w.RunUntil(() =>
        {
            // The player's car creeps along at 2 m/s, slower than the traffic.
            player.Transform.Position += new Vector3(0f, 0f, 2f * TrafficWorld.Frame);
            held |= car.radar!.frontVehicleSpeed == 0f;
            return held;
        }, 10f);
        w.Frames(1);

        Assert.True(held);
        Assert.Equal(0f, car.pathFollower!.speed);
    }

    [Fact]
    public void A_pedestrian_in_the_sensor_stops_the_vehicle_and_it_goes_on_the_frame_the_pedestrian_leaves_while_the_pedestrian_never_stops()
    {
        using var w = new TrafficWorld();
        var car = w.Vehicle(w.Straight(1.75f, 8f, 200f), 0, 6f);
        // Crossing the road from the right at z = 20, a node every metre so it keeps to its line,
        // reaching the car's lane about when the car gets there.
        var crossing = new List<Vector3>();
        for (var x = 8; x >= -8; x--)
        {
            crossing.Add(new Vector3(x, 0f, 20f));
        }
        crossing.Add(new Vector3(-8f, 0f, 40f));
        // Node 4 is at x = 4, which leaves the walker 2.25 m to go to the middle of the car's lane
        // at x = 1.75.
        var walker = w.Pedestrian(w.Path([.. crossing]), 4);

        Assert.True(w.RunUntil(() => car.radar!.pedestrianDetected, 12f));
        // Time and x are kept together so that distance over time gives the average pace since the
        // sighting; a pause on the way would pull it below walking speed.
        var seen = (w.Time, walker.Transform.Position.X);
        w.Frames(1);
        Assert.False(car.pathFollower!.IsMoving());
        Assert.True(w.RunUntil(() => !car.radar!.pedestrianDetected, 10f));

        // No extra frame is stepped here: unlike a hold for a vehicle, this one ends in the same
        // frame as the sighting.
        Assert.True(car.pathFollower.IsMoving());
        Assert.False(car.vehicleInFront);
        // The pedestrian kept its pace all along, across the car's lane.
        Assert.Equal(PedestrianBuilder.WalkingSpeed, (seen.X - walker.Transform.Position.X) / (float)(w.Time - seen.Time), 1);
        Assert.True(walker.Transform.Position.X < 1f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_vehicle_that_still_saw_the_car_ahead_moving_when_its_wait_ended_goes_once_that_car_has_gone_only_if_it_looks_again(bool recheck)
    {
        using var w = new TrafficWorld();
        var path = w.Straight(1.75f, 0f, 300f, 1f);
        // Standing deep in the car's sensor, its back a metre past where the sensor begins.
        var leader = w.Vehicle(path, 5, 6f, name: "Leader");
        // With its controller disabled the leader obeys only the test, which stops and resumes its
        // follower directly.
        leader.Enabled = false;
        leader.pathFollower!.Stop();
        var car = w.Vehicle(path, 0, 8f);
        car.recheckWhileHeld = recheck;
        Assert.True(w.RunUntil(() => car.vehicleInFront, 10f));

        // The leader creeps off: still inside the sensor when the last wait ends, then gone.
        leader.pathFollower.speed = 1f;
        leader.pathFollower.Resume();
        var seenMoving = w.RunUntil(() => car.radar!.frontVehicleSpeed > 0f, 1f);
        // Longer than the one second wait, so a wait begun while the leader stood has ended by now
        // with the leader still in the sensor.
        w.Seconds(1.1f);
        Assert.True(car.vehicleInFront);
        Assert.True(w.RunUntil(() => car.radar!.frontVehicleSpeed < 0f, 20f));
        // Without the recheck this is expected to run out its five seconds and return false.
        var moved = w.RunUntil(() => car.pathFollower!.IsMoving(), 5f);

        Assert.True(seenMoving);
        Assert.Equal(recheck, moved);
        Assert.Equal(!recheck, car.vehicleInFront);
    }

    /// <summary>
    /// Disables the controller before stopping the follower, so that the controller cannot set the
    /// vehicle off again, and returns the object for use as an obstacle.
    /// </summary>
    private static GameObject Stopped(TrafficVehicleController vehicle)
    {
        vehicle.Enabled = false;
        vehicle.pathFollower!.Stop();
        return vehicle.GameObject;
    }
}
