using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Content;
using Roadwise.Game.Traffic;

namespace Roadwise.Game.Tests.Traffic;

/// <summary>What the moving parts show: wheels turning with the road, brake lamps while slowing, limbs swinging in step.</summary>
public sealed class TrafficLooksTests
{
    [Fact]
    public void Wheels_turn_with_the_distance_driven_and_brake_lamps_light_while_the_vehicle_slows_or_stands()
    {
        using var w = new TrafficWorld();
        var path = w.Straight(1.75f, 0f, 200f);
        var car = w.Vehicle(path, 0, 6f, TrafficVehicleModel.Van);
        var looks = car.GetComponent<TrafficVehicleLooks>()!;
        w.PlayerStandIn(new Vector3(1.75f, 0f, 60f));
        w.Seconds(2f);

        Assert.False(looks.Braking);
        var wheel = looks.wheels[0];
        var before = wheel.Up;
        var from = car.Transform.Position.Z;
        w.Frames(3);
        // The arc cosine gives an unsigned angle of at most half a turn, so only a few frames are
        // stepped between the two readings.
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(before, wheel.Up), -1f, 1f));
        Assert.Equal((car.Transform.Position.Z - from) / TrafficVehicleModel.Van.WheelRadius, angle, 3);

        car.pathFollower!.speed = 3f;
        w.Frames(1);
        Assert.True(looks.Braking);
        w.Seconds(TrafficVehicleLooks.BrakeHold + 0.1f);
        Assert.False(looks.Braking);

        Assert.True(w.RunUntil(() => !car.pathFollower.IsMoving(), 30f));
        w.Frames(1);
        Assert.True(looks.Braking);
    }

    [Fact]
    public void A_walking_pedestrian_swings_its_legs_against_each_other_and_its_arms_against_its_legs_and_stands_straight_when_stopped()
    {
        using var w = new TrafficWorld();
        var walker = w.Pedestrian(w.Straight(5.5f, 0f, 100f), 0);
        var cycle = walker.GetComponent<WalkCycle>()!;
        var swung = 0f;
        for (var i = 0; i < 120; i++)
        {
            w.Frames(1);
            var left = Pitch(cycle.legLeft!);
            Assert.Equal(-left, Pitch(cycle.legRight!), 3);
            // Opposite swings give a negative product, and the small margin lets rounding through
            // as both limbs pass zero.
            Assert.True(left * Pitch(cycle.armLeft!) <= 1e-6f);
            swung = Math.Max(swung, MathF.Abs(left));
        }
        Assert.InRange(swung, WalkCycle.LegSwing * 0.9f, WalkCycle.LegSwing + 1e-4f);

        walker.Stop();
        w.Seconds(1f);
        Assert.Equal(0f, Pitch(cycle.legLeft!), 3);
        Assert.Equal(0f, Pitch(cycle.armRight!), 3);
    }

    /// <summary>
    /// For a turn about x alone the quaternion's X is the sine of half the angle, so this gives a
    /// signed angle in radians; the clamp keeps rounding from producing NaN.
    /// </summary>
    private static float Pitch(Transform limb) => 2f * MathF.Asin(Math.Clamp(limb.LocalRotation.X, -1f, 1f));
}
