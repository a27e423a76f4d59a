using Roadwise.Engine;
using Roadwise.Game.Common;
using Roadwise.Game.Content;
using Roadwise.Game.Demo;
using Roadwise.Game.Level;
using Roadwise.Game.Menus;
using Roadwise.Game.Progression;
using Roadwise.Game.Scenes;

namespace Roadwise.Benchmarks;

/// <summary>A level as the game runs it, without a window: the run screen on the content's map and level.</summary>
public static class GameWorld
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// A world loading the "game" screen on <paramref name="level"/> of <paramref name="map"/> in
    /// <paramref name="mode"/> with the first car (driven by the demo driver with
    /// <paramref name="autopilot"/>), every process-wide value as a new process has it;
    /// <paramref name="adjust"/> may change the scenes before any loads.
    /// </summary>
    public static World Load(int map, int level, MainMenuController.GameMode mode, bool autopilot, Action<SceneCatalog>? adjust = null)
    {
        GameState.ResetAll();
        DemoDriver.AUTOPILOT = autopilot;
        var world = new World();
        GameStores.Install();
        var catalog = new SceneCatalog();
        catalog.Add(MainScene.Name, MainScene.Build);
        catalog.Add(GameScene.Name, GameScene.Build);
        ContentScenes.Register(catalog, ContentCatalog.Current);
        adjust?.Invoke(catalog);
        world.Scenes.Catalog = catalog;
        MapSelector.SELECTED_MAP = map;
        LevelSelector.SELECTED_LEVEL_INDEX = level;
        MainMenuController.GAME_MODE = mode;
        VehicleSelection.SELECTED_VEHICLE_INDEX = 0;
        world.Scenes.LoadAsync(GameScene.Name);
        return world;
    }

    /// <summary>As <see cref="Load"/>, stepped until the start panel shows, and set off.</summary>
    public static World Open(int map, int level, MainMenuController.GameMode mode, bool autopilot = false)
    {
        var world = Load(map, level, mode, autopilot);
        for (var i = 0; i < 600 && world.FindObjectOfType<GameController>() is not { panelStart.ActiveSelf: true }; i++)
        {
            world.Step(Frame);
        }
        var game = world.FindObjectOfType<GameController>() ?? throw new InvalidOperationException("the level never started");
        game.OnResumeClicked();
        return world;
    }
}
