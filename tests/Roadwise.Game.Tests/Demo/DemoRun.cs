using Roadwise.Game.Content;
using Roadwise.Game.Demo;
using Roadwise.Game.Level;
using Roadwise.Game.Menus;
using Roadwise.Game.Platform;
using Roadwise.Game.Progression;
using Roadwise.Game.Scenes;

namespace Roadwise.Game.Tests.Demo;

/// <summary>A city level from its text, driven by the demo as level 6 of the game.</summary>
internal sealed class DemoRun
{
    public DemoRun(string json)
    {
        Map = MapReader.Load("city");
        Level = LevelReader.Parse(json, "content/levels/city/L6.json", Map, freeRide: false);
    }

    public MapData Map { get; }

    public LevelData Level { get; }

    /// <summary>
    /// Drives the level to its end (in the chosen vehicle, when one is given, and within
    /// <paramref name="seconds"/>); <paramref name="standing"/> sees the car in every frame it stands still.
    /// </summary>
    public LevelResult Drive(Action<VehicleController> standing, int? vehicle = null, float seconds = 150f)
    {
        using var game = new TestGame().WithContent();
        game.Scenes.Add(MainScene.Name, MainScene.Build).Add(GameScene.Name, GameScene.Build);
        game.Scenes.Replace("L6", b => LevelBuilder.Build(b, Level));
        MapSelector.SELECTED_MAP = MapSelector.MAP_CITY;
        LevelSelector.SELECTED_LEVEL_INDEX = 6;
        if (vehicle is { } index)
        {
            VehicleSelection.SELECTED_VEHICLE_INDEX = index;
        }
        DemoDriver.AUTOPILOT = true;
        LevelResult? result = null;
        game.World.SceneLoaded += (scene, _) =>
        {
            if (scene.Name == GameScene.Name)
            {
                game.World.FindObjectOfType<GameController>()!.LevelEnded += r => result = r;
            }
        };
        game.World.Scenes.LoadAsync(GameScene.Name);
        Assert.True(game.RunUntil(() =>
        {
            if (game.World.FindObjectOfType<GameController>()?.vehicle is { } car && car.speedKmh < 0.1f)
            {
                standing(car);
            }
            return result is not null;
        }, seconds), $"the level did not end within {seconds} s");
        return result!;
    }
}
