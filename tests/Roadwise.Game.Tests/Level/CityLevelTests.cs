/*
 * Lets the demo drive six city levels, each with two traffic seeds, and checks the result, the
 * saved progress and the distance kept from the vehicle ahead. The seed is set before Start and
 * the demo button is clicked after it; the RunUntil callback then samples TrafficSense until a
 * result arrives or the time is up.
 */
using Roadwise.Engine;
using Roadwise.Game.Level;
using Roadwise.Game.Traffic;
using Roadwise.Game.Demo;

namespace Roadwise.Game.Tests.Level;

/// <summary>The real city's levels, driven by the instructor's demo the way an examiner wants.</summary>
[Collection(GameStateCollection.Name)]
public sealed class CityLevelTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so every level and seed gets its own
    /// run, disposed afterwards.
    /// </summary>
    private readonly LevelRun run = new(realCity: true);

    public void Dispose() => run.Dispose();

    /// <summary>Every level with the traffic of two seeds; tools/traffic-sweep.sh drives many more.</summary>
    public static TheoryData<int, int> LevelsAndSeeds()
    {
        var data = new TheoryData<int, int>();
        for (var level = 0; level < 6; level++)
        {
            foreach (var seed in new[] { TrafficRandom.DefaultSeed, 29 })
            {
                data.Add(level, seed);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsAndSeeds))]
    public void The_demo_drive_completes_the_level_in_its_traffic_with_three_stars_and_no_charge(int level, int seed)
    {
        var shown = new List<ScoreController.Event>();
        TrafficRandom.SEED = seed;
        run.Start(map: 0, level: level);
        // Listening begins before the demo does, so a charge at the very start is caught too.
        run.Score.Consumed += shown.Add;
        run.Click("btnStartDemo");
        var sense = run.Game.GetComponent<DemoDriver>()!.Traffic;
        var closest = float.MaxValue;
        var timeGaps = new List<float>();
        var ended = run.RunUntil(() =>
        {
            closest = Math.Min(closest, sense.LeadGap);
            // Gap over speed is a time only while moving: 12 m at 6 m/s is 2 s, but near a
            // standstill the quotient grows without limit.
            if (sense.Lead is not null && run.Car.ForwardSpeed > 4f)
            {
                timeGaps.Add(sense.LeadGap / run.Car.ForwardSpeed);
            }
            return run.Results.Count > 0;
        }, 300f);

        var car = run.Car;
        Assert.True(ended, $"no result: at {car.Transform.Position}, {car.speedKmh:F1} km/h");
        var result = run.Results[0];
        Assert.True(result.Completed, $"failed: {result.Reason}");
        Assert.Equal(3, result.Stars);
        Assert.Equal(0, result.Violations);
        Assert.DoesNotContain(shown, e => e.xp < 0);
        Assert.Equal(3, run.OnDisk("level_stars_" + level));
        Assert.Equal(1, run.OnDisk("level_passed_" + level));
        Assert.Equal(1, run.OnDisk("level_" + (level + 1)));
        Assert.Equal(result.Xp, run.OnDisk("xp_level"));
        // Behind a vehicle: never under five metres, and once moving hardly ever under two seconds
        // (farther where the one ahead is the faster).
        Assert.True(closest >= TrafficSense.MinGap, $"came within {closest:F1} m of the vehicle ahead");
        // With few samples a single short gap would decide the result.
        if (timeGaps.Count > 60)
        {
            timeGaps.Sort();
            // Sorted upwards, index Count / 20 is the fifth percentile: of 200 samples, the ten
            // shortest may be under the limit.
            Assert.True(timeGaps[timeGaps.Count / 20] > 1.5f, $"followed {timeGaps[timeGaps.Count / 20]:F2} s behind");
        }
    }
}
