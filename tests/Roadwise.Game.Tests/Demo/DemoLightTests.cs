using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Content;
using Roadwise.Game.Demo;
using Roadwise.Game.Level;
using Roadwise.Game.Menus;
using Roadwise.Game.Progression;
using Roadwise.Game.Rules;
using Roadwise.Game.Scenes;

namespace Roadwise.Game.Tests.Demo;

/// <summary>
/// The demo drive on levels it was never tuned on: a lit junction reached on other streets, from
/// starts that bring the car there as the light changes. It waits behind the painted line, is
/// never charged for the light, and parks with three stars.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class DemoLightTests
{
    [Theory]
    [InlineData("c1", "c2", "c3", 36, 0)]
    [InlineData("a4", "b4", "c4", 36, 0)]
    [InlineData("b3", "c3", "d3", 44, 1)]
    [InlineData("b2", "b3", "b4", 36, 2)]
    public void At_a_light_that_changes_as_it_comes_the_demo_waits_behind_the_line(string from, string light, string to, float distance, int vehicle)
    {
        using var game = new TestGame().WithContent();
        game.Scenes.Add(MainScene.Name, MainScene.Build).Add(GameScene.Name, GameScene.Build);
        var map = MapReader.Load("city");
        var json = $$"""
            { "map": "city", "start": { "from": "{{from}}", "to": "{{light}}", "distance": {{distance}} },
              "route": [ { "intersection": "{{light}}", "turn": "FORWARD" } ],
              "finish": { "from": "{{light}}", "to": "{{to}}", "distance": 50 } }
            """;
        var level = LevelReader.Parse(json, "content/levels/city/L6.json", map, freeRide: false);
        game.Scenes.Replace("L6", b => LevelBuilder.Build(b, level));
        MapSelector.SELECTED_MAP = MapSelector.MAP_CITY;
        LevelSelector.SELECTED_LEVEL_INDEX = 6;
        VehicleSelection.SELECTED_VEHICLE_INDEX = vehicle;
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

        // Watch every standstill near the junction: how far the front bumper is from its centre.
        var node = map.Node(light)!;
        var lineFromCentre = map.JunctionReach + MapData.StopLineGap;
        var waits = new List<float>();
        Assert.True(game.RunUntil(() =>
        {
            if (game.World.FindObjectOfType<GameController>()?.vehicle is { } car && car.speedKmh < 0.1f)
            {
                var front = car.Transform.Position + car.Transform.Forward * (car.Tuning.BodySize.Z / 2f + 0.12f) - node.Position;
                var along = Math.Max(MathF.Abs(front.X), MathF.Abs(front.Z));
                if (along < lineFromCentre + 10f)
                {
                    waits.Add(along);
                }
            }
            return result is not null;
        }, 120f));

        Assert.NotEmpty(waits);
        Assert.True(waits.Min() >= lineFromCentre, $"the bumper stood {lineFromCentre - waits.Min():0.00} m over the line");
        Assert.Equal(new LevelResult(true, 0, 6, 3, 30, 0, ""), result);
    }
}
