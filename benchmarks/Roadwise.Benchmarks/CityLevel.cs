using Roadwise.Engine;
using Roadwise.Game.Level;
using Roadwise.Game.Menus;
using Roadwise.Game.Progression;

namespace Roadwise.Benchmarks;

/// <summary>The game's own level screen on the real city, loaded without a window, as the window benchmarks start from.</summary>
public static class CityLevel
{
    /// <summary>A world with the "game" screen open on a city level and the car at its start (driven by the demo driver with <paramref name="autopilot"/>).</summary>
    public static World Open(int level, bool autopilot = false)
    {
        var world = GameWorld.Load(MapSelector.MAP_CITY, level, MainMenuController.GameMode.CAREER, autopilot);
        var host = new HeadlessHost(world);
        if (!host.RunUntil(() => world.FindObjectOfType<GameController>() is { vehicle: not null }, 600))
        {
            world.Dispose();
            throw new InvalidOperationException($"city level {level} never placed its car");
        }
        return world;
    }
}
