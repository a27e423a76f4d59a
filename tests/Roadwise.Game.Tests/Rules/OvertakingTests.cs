using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Platform;
using Roadwise.Game.Rules;
using Roadwise.Game.Tests.Level;

namespace Roadwise.Game.Tests.Rules;

/// <summary>
/// Parked cars on a straight road along +z with lanes 3.5 m apart, the player starting in the
/// right-hand one (x = 0) and pulling out to the left to pass.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class OvertakingTests : IDisposable
{
    private const string Rewarded = "+40 XP 正确使用超车指示灯!";
    private const float Lane = 3.5f;

    // The hatchback look: its tail is this far behind its centre.
    private const float HalfParked = 1.93f;

    private readonly RulesRun run = new();

    public void Dispose() => run.Dispose();

    public enum Drive
    {
        /// <summary>Up behind the parked car, out to the left 6 m before it, past it and back in.</summary>
        OVERTAKE,

        /// <summary>Waits over 10 s close behind the parked car first, then overtakes.</summary>
        QUEUE_THEN_OVERTAKE,

        /// <summary>In the left lane from the start: the parked car is only ever to the right.</summary>
        LEFT_LANE,
    }

    public static TheoryData<Drive, float, float?, string[]> Overtakings => new()
    {
        // The left blinker from the start, or switched on while pulling out: rewarded.
        { Drive.OVERTAKE, 20f, -38f, [Rewarded] },
        { Drive.OVERTAKE, 20f, -4f, [Rewarded] },
        // Switched on once level with the parked car: the pass was judged as the car came level.
        { Drive.OVERTAKE, 20f, HalfParked, [] },
        // No blinker costs nothing either.
        { Drive.OVERTAKE, 20f, null, [] },
        // So slow that the car ahead is forgotten before the car comes level with it.
        { Drive.OVERTAKE, 5f, -38f, [] },
        // Close behind, the car ahead is noticed again after every 5 s; the pass counts.
        { Drive.QUEUE_THEN_OVERTAKE, 20f, -38f, [Rewarded] },
        { Drive.LEFT_LANE, 20f, -38f, [] },
    };

    [Theory]
    [MemberData(nameof(Overtakings))]
    public void Passing_a_car_seen_ahead_within_5_s_with_the_left_blinker_seen_meanwhile_is_rewarded(Drive drive, float kmh, float? blinkerAt, string[] expected)
    {
        const float parkedZ = 40f;
        var rear = parkedZ - HalfParked;
        var front = parkedZ + HalfParked;
        ParkedCarBuilder.Create(run.World, "Parked", new Vector3(0f, 0f, parkedZ), 0f);
        // From a standstill the car pulls out later and more gently; it waits straight behind,
        // where its ray ahead keeps seeing the parked car.
        var queue = drive == Drive.QUEUE_THEN_OVERTAKE;
        var pullOut = queue ? rear - 5f : rear - 6f;
        var pulledOut = queue ? rear + 3f : rear + 1f;
        var driver = new PathDriver(drive == Drive.LEFT_LANE
            ? [new(0, 0, 0), new(-Lane, 0, 10f), new(-Lane, 0, front + 40f)]
            : [new(0, 0, 0), new(0, 0, pullOut), new(-Lane, 0, pulledOut), new(-Lane, 0, front + 6f), new(0, 0, front + 13f), new(0, 0, front + 40f)])
        {
            TargetKmh = kmh,
            StopAt = queue ? rear - 9f : null,
        };
        var waited = 0f;
        var signalled = false;
        var seenIdle = false;

        Assert.True(run.Drive(driver, () => run.Position.Z > front + 20f, 90f, () =>
        {
            if (blinkerAt is { } at && !signalled && run.Position.Z >= rear + at)
            {
                signalled = true;
                run.Run.Hud.leftBlinker!.IsOn = true;
            }
            // Off again as the car ahead is noticed anew, after at least two expiries.
            if (driver.StopAt is not null && run.Car.speedKmh < 0.05f && (waited += LevelRun.Frame) > 10f
                && run.Overtaking.state == OvertakeChecker.State.DETECTED_FRONT_VEHICLE && seenIdle)
            {
                driver.StopAt = null;
            }
            seenIdle = run.Overtaking.state == OvertakeChecker.State.IDLE;
        }));

        run.Run.Frames(2);
        Assert.Equal(expected, run.Events);
        Assert.False(run.Run.Game.IsLevelFailed);
    }

    [Theory]
    [InlineData(true, new[] { Rewarded, Rewarded })]
    [InlineData(false, new[] { Rewarded })]
    public void Each_overtaking_needs_its_own_blinker_and_its_own_5_s(bool blinkerForSecond, string[] expected)
    {
        // Three lanes: the first car parked in the right-hand one, the second in the middle one
        // further on. The player passes the first in the middle lane, notices the second less than
        // 5 s after the first, pulls out into the left lane and comes level with it more than
        // 5 s after the first.
        const float firstZ = 40f;
        const float secondZ = 60f;
        var firstRear = firstZ - HalfParked;
        var firstFront = firstZ + HalfParked;
        var secondRear = secondZ - HalfParked;
        ParkedCarBuilder.Create(run.World, "First", new Vector3(0f, 0f, firstZ), 0f);
        ParkedCarBuilder.Create(run.World, "Second", new Vector3(-Lane, 0f, secondZ), 0f, look: 1);
        var driver = new PathDriver([
            new(0, 0, 0), new(0, 0, firstRear - 6f), new(-Lane, 0, firstRear + 1f),
            new(-Lane, 0, secondRear - 6f), new(-2f * Lane, 0, secondRear + 1f), new(-2f * Lane, 0, secondZ + 40f)])
        { TargetKmh = 20f };
        var noticed = new List<float>();
        var level = new List<float>();
        var previous = run.Overtaking.state;
        var offAfterFirst = false;
        var onForSecond = false;
        run.Run.Hud.leftBlinker!.IsOn = true;

        Assert.True(run.Drive(driver, () => run.Position.Z > secondZ + 20f, 90f, () =>
        {
            var z = run.Position.Z;
            var state = run.Overtaking.state;
            if (state != previous)
            {
                (state == OvertakeChecker.State.DETECTED_FRONT_VEHICLE ? noticed : level).Add(run.World.Time.Time);
                previous = state;
            }
            if (!offAfterFirst && z > firstFront)
            {
                offAfterFirst = true;
                run.Run.Hud.leftBlinker!.IsOn = false;
            }
            if (blinkerForSecond && !onForSecond && z > secondRear - 14f)
            {
                onForSecond = true;
                run.Run.Hud.leftBlinker!.IsOn = true;
            }
        }));

        run.Run.Frames(2);
        Assert.Equal(expected, run.Events);
        // The drive is what the case is about: the second car noticed within 5 s of the first,
        // and come level with more than 5 s after the first was noticed.
        Assert.Equal(2, noticed.Count);
        Assert.Equal(2, level.Count);
        Assert.True(noticed[1] - noticed[0] < 4.5f, $"second noticed {noticed[1] - noticed[0]} s after the first");
        Assert.True(level[1] - noticed[0] > 5f, $"level with the second {level[1] - noticed[0]} s after noticing the first");
        Assert.False(run.Run.Game.IsLevelFailed);
    }
}
