using Roadwise.Engine;
using Roadwise.Game.Common;
using Roadwise.Game.Content;
using Roadwise.Game.Demo;
using Roadwise.Game.Level;
using Roadwise.Game.Menus;
using Roadwise.Game.Progression;
using Roadwise.Game.Scenes;

namespace Roadwise.Benchmarks;

/// <summary>The game's own level screen on the real city, loaded without a window, as the window benchmarks start from.</summary>
public static class CityLevel
{
    /// <summary>A world with the "game" screen open on a city level and the car at its start (driven by the demo driver with <paramref name="autopilot"/>).</summary>
    public static World Open(int level, bool autopilot = false)
    {
        GameState.ResetAll();
        DemoDriver.AUTOPILOT = autopilot;
        var world = new World();
        GameStores.Install();
        var catalog = new SceneCatalog();
        catalog.Add(MainScene.Name, MainScene.Build);
        catalog.Add(GameScene.Name, GameScene.Build);
        ContentScenes.Register(catalog, ContentCatalog.Current);
        world.Scenes.Catalog = catalog;
        MapSelector.SELECTED_MAP = MapSelector.MAP_CITY;
        LevelSelector.SELECTED_LEVEL_INDEX = level;
        MainMenuController.GAME_MODE = MainMenuController.GameMode.CAREER;
        VehicleSelection.SELECTED_VEHICLE_INDEX = 0;
        world.Scenes.LoadAsync(GameScene.Name);
        var host = new HeadlessHost(world);
        if (!host.RunUntil(() => world.FindObjectOfType<GameController>() is { vehicle: not null }, 600))
        {
            world.Dispose();
            throw new InvalidOperationException($"city level {level} never placed its car");
        }
        return world;
    }
}
