using Roadwise.Game.Demo;
using Roadwise.Game.Level;
using Roadwise.Game.Menus;
using Roadwise.Game.Platform;
using Roadwise.Game.Progression;
using Roadwise.Game.Scenes;
using Roadwise.Game.Traffic;

namespace Roadwise.Game.Tests.Demo;

/// <summary>
/// The demo drive on the real motorway, a few levels and traffic seeds of the full sweep
/// (tools/traffic-sweep.sh drives every level with twenty): it finishes with 3 stars, joins,
/// overtakes with the left blinker and moves back with the right one, and passes every checkpoint.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class MotorwayDemoTests
{
    [Theory]
    // Joining on a quiet road; overtaking the lorries slowed by a sign; dense traffic and parked cars; the final exam.
    [InlineData(0, 2)]
    [InlineData(2, 5)]
    [InlineData(4, 3)]
    [InlineData(11, 7)]
    public void The_demo_drive_finishes_the_level_with_three_stars(int level, int seed)
    {
        using var test = new TestGame().WithContent();
        test.Scenes.Add(GameScene.Name, GameScene.Build);
        DemoDriver.AUTOPILOT = true;
        TrafficRandom.SEED = seed;
        MapSelector.SELECTED_MAP = MapSelector.MAP_HIGHWAY;
        LevelSelector.SELECTED_LEVEL_INDEX = level;
        MainMenuController.GAME_MODE = MainMenuController.GameMode.CAREER;
        test.World.Scenes.LoadAsync(GameScene.Name);
        Assert.True(test.RunUntil(() => test.World.FindObjectOfType<GameController>() is { vehicle: not null }, 20f), "the level never placed the car");
        var game = test.World.FindObjectOfType<GameController>()!;
        var route = test.World.FindObjectOfType<HighwayRoute>()!.level!;
        LevelResult? result = null;
        game.LevelEnded += r => result = r;
        var car = game.vehicle!;
        var signalled = new HashSet<(int Lane, IndicatorState Signal)>();
        var demo = game.GetComponent<DemoDriver>()!;
        var shown = new List<ScoreController.Event>();
        game.GetComponent<ScoreController>()!.Consumed += shown.Add;

        Assert.True(test.RunUntil(() =>
        {
            if (demo.Motorway is { } drive)
            {
                signalled.Add((drive.Lane, car.indicators));
            }
            return result is not null;
        }, 10 * 60f), "the level never ended");

        Assert.True(result!.Completed, $"{result.Reason} ({result.Xp} XP)");
        Assert.Equal(3, result.Stars);
        Assert.All(shown, e => Assert.True(e.xp > 0, e.message));
        Assert.Equal(route.Checkpoints.Count, shown.Count(e => e.xp == ScoreController.SCORE_CHECKPOINT));
        // Onto the motorway with the left blinker; where it overtook, back with the right one.
        Assert.Contains((0, IndicatorState.Left), signalled);
        if (signalled.Any(x => x.Lane == 1))
        {
            Assert.Contains((1, IndicatorState.Left), signalled);
            Assert.Contains((0, IndicatorState.Right), signalled);
        }
    }
}
