using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Platform;
using Roadwise.Game.Rules;
using Roadwise.Game.Tests.Level;

namespace Roadwise.Game.Tests.Rules;

/// <summary>A stop zone on a straight road, driven through at a crawl, to a halt or from the wrong side.</summary>
[Collection(GameStateCollection.Name)]
public sealed class StopSignTests : IDisposable
{
    private const string Stopped = "+100 XP 在停止标志前停下!";
    private const string RolledThrough = "-70 XP 不要在停止标志上停下!";

    // Half the hatchback's length: the car's origin is this far behind its nose.
    private const float HalfCar = 1.93f;

    private readonly RulesRun run = new();

    public void Dispose() => run.Dispose();

    public static TheoryData<bool, float, string[]> Approaches => new()
    {
        // Crawling through below 1 km/h is a stop, rewarded once however long the crawl.
        { false, 0.5f, [Stopped] },
        // A standstill, then on: the stop counts, leaving costs nothing.
        { false, 0f, [Stopped] },
        { false, 2f, [RolledThrough] },
        // Through from the line's side, as if driving the wrong way: not this zone's traffic.
        { true, 0.5f, [] },
    };

    [Theory]
    [MemberData(nameof(Approaches))]
    public void A_zone_entered_from_the_front_wants_the_car_below_1_kmh_before_it_leaves(bool fromBehind, float crawlKmh, string[] expected)
    {
        // The line at z = 30: traffic heading +z stops in z 24..30; heading -z, in z 30..36.
        var zone = StopSignBuilder.Create(run.World, "StopSign", new Vector3(0f, 0f, 30f), fromBehind ? 180f : 0f, 3.5f);
        var zoneStart = fromBehind ? 30f : 24f;
        var zoneEnd = zoneStart + StopSignBuilder.ZONE_DEPTH;
        var driver = new PathDriver([new(0, 0, 0), new(0, 0, 200)]) { TargetKmh = 15f };
        if (crawlKmh == 0f)
        {
            driver.StopAt = zoneStart + 3f;
        }
        var stoppedFor = 0f;
        var slowest = float.MaxValue;
        var previousSpeed = float.NaN;
        var rewardSpeeds = (Before: float.NaN, At: float.NaN);

        Assert.True(run.Drive(driver, () => run.Position.Z > zoneEnd + 8f, 120f, () =>
        {
            var z = run.Position.Z;
            var inside = z + HalfCar > zoneStart && z - HalfCar < zoneEnd;
            if (inside)
            {
                slowest = Math.Min(slowest, run.Car.speedKmh);
            }
            if (rewardSpeeds.At is float.NaN && run.Events.Count > 0 && run.Events[0] == Stopped)
            {
                rewardSpeeds = (previousSpeed, run.Car.speedKmh);
            }
            previousSpeed = run.Car.speedKmh;
            if (crawlKmh == 0f)
            {
                if (run.Car.speedKmh < 0.05f && (stoppedFor += LevelRun.Frame) > 1f)
                {
                    driver.StopAt = null;
                }
                return;
            }
            // Slow down once the nose is in the zone, crawl until the tail is out.
            driver.TargetKmh = z + HalfCar < zoneStart + 1f ? 15f : z - HalfCar < zoneEnd ? crawlKmh : 20f;
        }));

        run.Run.Frames(2);
        Assert.Equal(expected, run.Events);
        if (crawlKmh == 2f)
        {
            Assert.True(slowest > 1.5f, $"the car slowed to {slowest} km/h inside the zone");
        }
        if (expected.Length == 1 && expected[0] == Stopped)
        {
            // The very frame the speed reads below 1, not a frame later.
            Assert.True(rewardSpeeds.At < 1f && rewardSpeeds.Before >= 1f, $"rewarded at {rewardSpeeds.At} km/h after {rewardSpeeds.Before} km/h");
        }
        // Judged once per run: the zone is gone for the rest of it.
        Assert.True(zone.IsDestroyed);
        Assert.False(run.Run.Game.IsLevelFailed);
    }
}
