/*
 * Drives the car from key states and checks pedal easing, reverse speed and the limiter.
 * KeyboardCar supplies a car with no scripted input, and the tests then set keys on the world's
 * input and step the simulation. Where a test needs a certain speed first, it puts scripted input
 * back for the run-up and clears it again before the keys take over.
 */
using Xunit.Abstractions;
using Roadwise.Engine;
using Roadwise.Game.Platform;
using Roadwise.Game.Rules;
using Roadwise.Game.Scenes;

namespace Roadwise.Game.Tests.Platform;

/// <summary>
/// Driving with keys that are only on or off: a key held eases the pedal in, reverse is slow, and
/// the limiter lets a held throttle keep to the limit. Measured on the proving ground with the
/// keys fed to the world's input, as the window feeds them.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class KeyboardDrivingTests(ITestOutputHelper output)
{
    private static ProvingGround KeyboardCar()
    {
        var g = ProvingGround.Create(VehicleTemplates.Hatchback);
        // Scripted input has to be null for the car to take its driving from the keys.
        g.Car.ScriptedInput = null;
        return g;
    }

    private static void Tap(ProvingGround g, Key key)
    {
        g.World.Input.TapKey(key);
        // The step lets the car see the tap before the caller changes other keys.
        g.World.Step(ProvingGround.Step);
    }

    /// <summary>
    /// The ranges trace the easing: roughly a quarter open at 0.2 s, past half at 0.5 s and exactly
    /// 1 at one second. The Up row holds the second throttle key to the same curve.
    /// </summary>
    [Theory]
    [InlineData(Key.W, 0.2f, 0.15f, 0.35f)]
    [InlineData(Key.W, 0.5f, 0.5f, 0.75f)]
    [InlineData(Key.W, 1.0f, 1f, 1f)]
    [InlineData(Key.Up, 0.2f, 0.15f, 0.35f)]
    public void A_held_throttle_key_opens_the_throttle_over_most_of_a_second(Key key, float seconds, float min, float max)
    {
        using var g = KeyboardCar();
        g.World.Input.SetKey(key, true);
        g.Run(seconds);
        Assert.InRange(g.Car.ThrottleApplied, min, max);
    }

    [Fact]
    public void Braking_with_a_key_starts_gently_and_reaches_full_braking_within_a_second()
    {
        using var g = KeyboardCar();
        // Scripted full throttle does the run-up, so the brake key is first pressed at 60 km/h and
        // its easing starts from zero there.
        g.Car.ScriptedInput = new DriverInput { Throttle = 1f };
        g.RunUntil(() => g.Car.speedKmh >= 60f, 20f);
        g.Car.ScriptedInput = null;
        g.World.Input.SetKey(Key.S, true);

        var start = g.Car.speedKmh;
        g.Run(0.25f);
        // Speed lost in km/h, divided by 3.6, by the 0.25 s and by 9.81, gives g. A loss of 3 km/h
        // is 0.83 m/s, or 3.3 m/s², or 0.34 g, just inside the limit.
        var firstDecel = (start - g.Car.speedKmh) / 3.6f / 0.25f / 9.81f;
        // Skips to 0.85 s after the key went down, when the pedal should have finished easing in.
        g.Run(0.6f);
        var before = g.Car.speedKmh;
        g.Run(0.25f);
        var fullDecel = (before - g.Car.speedKmh) / 3.6f / 0.25f / 9.81f;

        output.WriteLine($"brake key from 60 km/h: {firstDecel:F2} g over the first 0.25 s, {fullDecel:F2} g at 0.85..1.1 s");
        Assert.True(firstDecel < 0.35f, $"{firstDecel:F2} g in the first quarter second");
        Assert.True(fullDecel > 0.8f, $"{fullDecel:F2} g after most of a second");
    }

    [Fact]
    public void Holding_the_brake_key_after_a_stop_reverses_no_faster_than_twenty()
    {
        using var g = KeyboardCar();
        g.World.Input.SetKey(Key.S, true);
        var fastest = 0f;
        for (var i = 0; i < (int)(12f / ProvingGround.Step); i++)
        {
            g.World.Step(ProvingGround.Step);
            // Forward speed is negative in reverse, so the sign is turned to make the fastest
            // reverse speed a maximum.
            fastest = Math.Max(fastest, -g.Car.ForwardSpeed * 3.6f);
        }
        output.WriteLine($"reverse: {fastest:F2} km/h at most");
        Assert.Equal(-1, g.Car.Gear);
        // The lower bound of 15 fails a car that hardly moves, which an upper limit alone would
        // let through.
        Assert.InRange(fastest, 15f, VehicleController.ReverseLimitKmh + 1f);
    }

    [Theory]
    [InlineData(30f, 30f)]
    [InlineData(50f, 50f)]
    [InlineData(300f, 25f)]
    public void With_the_limiter_on_a_held_throttle_keeps_to_the_limit(float posted, float held)
    {
        using var g = KeyboardCar();
        g.Car.GetComponent<SpeedLimitDetector>()!.speedLimit = posted;
        if (posted > SpeedLimitDetector.NO_LIMIT_ABOVE)
        {
            // No limit posted: it holds the speed it is switched on at.
            g.Car.ScriptedInput = new DriverInput { Throttle = 0.4f };
            g.RunUntil(() => g.Car.speedKmh >= held, 20f);
            g.Car.ScriptedInput = null;
        }
        Tap(g, Key.L);
        g.World.Input.SetKey(Key.W, true);
        // Fifteen seconds to reach the limit and settle, so that the run-up does not count as the
        // lowest speed below.
        g.Run(15f);
        var (low, high) = (float.MaxValue, 0f);
        for (var i = 0; i < (int)(15f / ProvingGround.Step); i++)
        {
            g.World.Step(ProvingGround.Step);
            low = Math.Min(low, g.Car.speedKmh);
            high = Math.Max(high, g.Car.speedKmh);
        }
        output.WriteLine($"limit {held}: held W for 15 s, speed stayed within {low:F2}..{high:F2} km/h");
        // For a limit of 30 the lowest speed must lie in 28..30 and the highest in 28..30.5: a
        // small dip is allowed, but hardly any overshoot.
        Assert.InRange(low, held - 2f, held);
        Assert.InRange(high, held - 2f, held + 0.5f);

        // Off again, the held throttle pulls away.
        Tap(g, Key.L);
        g.Run(5f);
        Assert.True(g.Car.speedKmh > held + 5f, $"{g.Car.speedKmh:F1} km/h with the limiter off");
    }
}
