using Roadwise.Game.Content;
using Roadwise.Game.Level;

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
        var run = new DemoRun($$"""
            { "map": "city", "start": { "from": "{{from}}", "to": "{{light}}", "distance": {{distance}} },
              "route": [ { "intersection": "{{light}}", "turn": "FORWARD" } ],
              "finish": { "from": "{{light}}", "to": "{{to}}", "distance": 50 } }
            """);

        // Watch every standstill near the junction: how far the front bumper is from its centre.
        var node = run.Map.Node(light)!;
        var lineFromCentre = run.Map.JunctionReach + MapData.StopLineGap;
        var waits = new List<float>();
        var result = run.Drive(car =>
        {
            var front = car.Transform.Position + car.Transform.Forward * (car.Tuning.BodySize.Z / 2f + 0.12f) - node.Position;
            var along = Math.Max(MathF.Abs(front.X), MathF.Abs(front.Z));
            if (along < lineFromCentre + 10f)
            {
                waits.Add(along);
            }
        }, vehicle, seconds: 120f);

        Assert.NotEmpty(waits);
        Assert.True(waits.Min() >= lineFromCentre, $"the bumper stood {lineFromCentre - waits.Min():0.00} m over the line");
        Assert.Equal(new LevelResult(true, 0, 6, 3, 30, 0, ""), result);
    }
}
