using Roadwise.Engine;
using Roadwise.Game.Level;

namespace Roadwise.Game.Tests.Level;

/// <summary>The real city's levels, driven by the instructor's demo the way an examiner wants.</summary>
[Collection(GameStateCollection.Name)]
public sealed class CityLevelTests : IDisposable
{
    private readonly LevelRun run = new(realCity: true);

    public void Dispose() => run.Dispose();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void The_demo_drive_completes_the_level_with_three_stars_and_no_charge(int level)
    {
        var shown = new List<ScoreController.Event>();
        run.Start(map: 0, level: level);
        run.Score.Consumed += shown.Add;
        run.Click("btnStartDemo");
        var ended = run.RunUntil(() => run.Results.Count > 0, 300f);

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
    }
}
