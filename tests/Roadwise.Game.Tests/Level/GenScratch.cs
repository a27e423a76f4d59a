/*
 * Generates a random level for each seed on one map, lets the autopilot drive it in a world of its
 * own, and reports the seeds whose run was not perfect. Map and seeds come from environment
 * variables. Level results and consumed score events are collected through handlers while the loop
 * steps the world, and the report goes to the test output.
 */
using Roadwise.Engine;
using Roadwise.Game.Common;
using Roadwise.Game.Content;
using Roadwise.Game.Demo;
using Roadwise.Game.Level;
using Roadwise.Game.Progression;
using Roadwise.Game.Scenes;
using Roadwise.Tools;
using Xunit.Abstractions;

namespace Roadwise.Game.Tests.Level;

[Collection(GameStateCollection.Name)]
public sealed class GenScratch(ITestOutputHelper output)
{
    [Fact]
    public void Sweep()
    {
        var mapName = Environment.GetEnvironmentVariable("GEN_MAP") ?? "city";
        var map = MapData.Load(mapName);
        // GEN_SEEDS="3,17" runs those two seeds; unset, seeds 1 to 40 run. An entry that is not a
        // whole number throws in int.Parse.
        var seeds = Environment.GetEnvironmentVariable("GEN_SEEDS") is { } s ? s.Split(',').Select(int.Parse).ToArray() : Enumerable.Range(1, 40).ToArray();
        var bad = 0;
        foreach (var seed in seeds)
        {
            var json = RandomLevel.Generate(map, seed);
            var level = LevelData.Parse(json, "gen" + seed, map, false);
            using var game = new TestGame();
            var world = game.World;
            var catalog = world.Scenes.Catalog;
            catalog.Add(GameScene.Name, GameScene.Build);
            catalog.Add(mapName, MapBuilder.Scene(mapName));
            MapSelector.SELECTED_MAP = MapSelector.GetMapNumber(mapName);
            catalog.Add(MapSelector.GetLevelSceneName(MapSelector.SELECTED_MAP, 0), b => LevelBuilder.Build(b, level));
            var results = new List<LevelResult>();
            var shown = new List<ScoreController.Event>();
            // The controller exists only once the game scene has loaded, so its event is hooked
            // from here, ahead of the LoadAsync call.
            world.SceneLoaded += (scene, _) =>
            {
                if (scene.Name == GameScene.Name)
                {
                    world.FindObjectOfType<GameController>(includeInactive: true)!.LevelEnded += results.Add;
                }
            };
            DemoDriver.AUTOPILOT = true;
            world.Scenes.LoadAsync(GameScene.Name);
            var t = 0f;
            var hooked = false;
            while (results.Count == 0 && t < 600f)
            {
                world.Step(1f / 60f);
                t += 1f / 60f;
                // The flag keeps this to one subscription; without it every step would add another
                // and events would be listed repeatedly.
                if (!hooked && world.FindObjectOfType<ScoreController>() is { } sc)
                {
                    sc.Consumed += shown.Add;
                    hooked = true;
                }
            }
            var car = world.FindObjectOfType<GameController>()?.vehicle;
            var r = results.Count > 0 ? results[0] : null;
            // A negative event makes the seed bad even if the result reports three stars.
            var ok = r is { Completed: true, Stars: 3, Violations: 0 } && !shown.Any(e => e.xp < 0);
            if (!ok)
            {
                bad++;
                output.WriteLine($"seed {seed}: {(r is null ? "no result" : $"{(r.Completed ? "completed" : "failed")} stars {r.Stars} viol {r.Violations} {r.Reason}")} t={t:F0} car={car?.Transform.Position} {car?.speedKmh:F1}; events: {string.Join(" | ", shown.Select(e => e.message))}");
                output.WriteLine(json.Replace("\n", " ").Replace("  ", ""));
            }
        }
        output.WriteLine($"{bad} of {seeds.Length} bad");
    }
}
