using Roadwise.Engine;

namespace Roadwise.Game.Tests.Level;

/// <summary>The real city and its first level, driven the way a careful player would.</summary>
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
    public void A_careful_driver_follows_the_levels_route_into_the_box(int level)
    {
        run.Start(map: 0, level: level);
        run.Go();
        run.Click("SeatBelt");
        var car = run.Car;
        var route = run.World.FindObjectOfType<LevelRoute>()!;
        var driver = new PathDriver(route.waypoints) { TargetKmh = 25f };
        var parked = run.RunUntil(() =>
        {
            car.ScriptedInput = driver.Steer(car);
            return run.Results.Count > 0;
        }, 240f);

        Assert.True(parked, $"not parked: {driver.Progress:F1} of {driver.Length:F1} m, {car.speedKmh:F1} km/h");
        var result = run.Results[0];
        Assert.True(result.Completed, $"failed: {result.Reason}");
        Assert.Equal(3, result.Stars);
        Assert.Equal(0, result.Violations);
        Assert.Equal(3, run.OnDisk("level_stars_" + level));
        Assert.Equal(1, run.OnDisk("level_passed_" + level));
        Assert.Equal(1, run.OnDisk("level_" + (level + 1)));
        Assert.Equal(result.Xp, run.OnDisk("xp_level"));
    }
}
