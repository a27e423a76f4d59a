using Roadwise.Engine;
using Roadwise.Game.Content;
using Roadwise.Game.Level;
using Roadwise.Game.Menus;
using Roadwise.Game.Progression;
using Roadwise.Game.Scenes;

namespace Roadwise.Benchmarks;

/// <summary>The game's own level screen on the real city, loaded without a window, as the window benchmarks start from.</summary>
public static class CityLevel
{
    /// <summary>
    /// A world with the "game" screen open on a city level and the car at its start (driven by the
    /// demo driver with <paramref name="autopilot"/>); with <paramref name="traffic"/> false the
    /// level is built without the vehicles and pedestrians it carries (the lights and crossings stay).
    /// </summary>
    public static World Open(int level, bool autopilot = false, bool traffic = true)
    {
        var world = GameWorld.Load(MapSelector.MAP_CITY, level, MainMenuController.GameMode.CAREER, autopilot,
            traffic ? null : catalog => catalog.Replace(MapSelector.GetLevelSceneName(MapSelector.MAP_CITY, level), b => LevelBuilder.Build(b, WithoutTraffic(level))));
        var host = new HeadlessHost(world);
        if (!host.RunUntil(() => world.FindObjectOfType<GameController>() is { vehicle: not null }, 600))
        {
            world.Dispose();
            throw new InvalidOperationException($"city level {level} never placed its car");
        }
        return world;
    }

    /// <summary>The content's city level as read, its traffic left out.</summary>
    private static LevelData WithoutTraffic(int level)
    {
        var data = LevelReader.Load(MapReader.Load(MapSelector.GetMapName(MapSelector.MAP_CITY)), ContentCatalog.LevelName(level));
        // The level's traffic is set once, as it is read; nothing else in the game changes it.
        typeof(LevelData).GetProperty(nameof(LevelData.Traffic))!.SetValue(data, LevelTraffic.None);
        return data;
    }
}
