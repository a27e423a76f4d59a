using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Content;
using Roadwise.Game.Demo;
using Roadwise.Game.Level;

namespace Roadwise.Game.Tests.Demo;

/// <summary>
/// Where the demo drive stands round parked cars: it swings out on a line a little longer than
/// the lane, and what it meets after them (a stop line two streets on) is still where the level
/// put it; the place it waits behind a parked car is never on a zebra crossing's stripes.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class DemoStopTests
{
    [Fact]
    public void After_two_parked_cars_the_demo_stops_in_the_middle_of_the_stop_zone()
    {
        const string json = """
            { "map": "city", "start": { "from": "e1", "to": "d1", "distance": 42.5 },
              "route": [ { "intersection": "d1", "turn": "RIGHT" }, { "intersection": "d2", "turn": "LEFT" }, { "intersection": "c2", "turn": "RIGHT" } ],
              "finish": { "from": "c2", "to": "c3", "distance": 65 },
              "stops": [ { "from": "c2", "to": "c3", "distance": 34.1 } ],
              "parkedCars": [ { "from": "d1", "to": "d2", "distance": 56.1, "look": 1 }, { "from": "d2", "to": "c2", "distance": 51.5, "look": 0 } ],
              "traffic": { "without": [ "cd23", "de12" ] } }
            """;
        var run = new DemoRun(json);
        var stop = run.Level.Stops[0];
        // Every standstill in the ten metres before the line, as the car's middle's distance from it.
        var waits = new List<float>();
        var result = run.Drive(car =>
        {
            var behind = stop.Position.Z - car.Transform.Position.Z;
            if (behind is > 0f and < 10f && MathF.Abs(car.Transform.Position.X - stop.Position.X) < 1f)
            {
                waits.Add(behind);
            }
        });

        Assert.NotEmpty(waits);
        Assert.InRange(waits.Min(), StopPiece.ZoneDepth / 2f - 1f, StopPiece.ZoneDepth / 2f + 1f);
        Assert.Equal(new LevelResult(true, 0, 6, 3, result.Xp, 0, ""), result);
    }

    [Fact]
    public void Behind_a_parked_car_just_past_a_zebra_crossing_the_demo_waits_before_the_stripes_and_then_overtakes()
    {
        // The car stands 33 m on from e3; its usual waiting place, 9.5 m behind it, is on the crossing 25 m from e3.
        const string json = """
            { "map": "city", "start": { "from": "e2", "to": "e3", "distance": 40 },
              "route": [ { "intersection": "e3", "turn": "LEFT" }, { "intersection": "d3", "turn": "LEFT" } ],
              "finish": { "from": "d3", "to": "d2", "distance": 40 },
              "parkedCars": [ { "from": "e3", "to": "d3", "distance": 33.3, "look": 0 } ],
              "traffic": { "without": [ "de34" ] } }
            """;
        var run = new DemoRun(json);
        var road = run.Map.RoadBetween(run.Map.Node("e3")!, run.Map.Node("d3")!)!;
        var crossings = run.Map.Traffic.Crossings.Where(c => c.Road == road).ToList();
        var usualWait = 33.3f - DemoDriver.WaitBehind;
        Assert.Contains(crossings, c => c.Near(road, road.A.Id == "e3" ? usualWait : road.Length - usualWait, 0f));
        var onStripes = new List<Vector3>();
        var result = run.Drive(car =>
        {
            foreach (var c in crossings)
            {
                // The car's body, nose to tail, over the stripes.
                var along = Vector3.Dot(car.Transform.Position - c.Centre, Vector3.Transform(Vector3.UnitZ, MathUtil.FromEulerDegrees(0f, c.Yaw, 0f)));
                if (MathF.Abs(along) < ZebraCrossing.Width / 2f + car.Tuning.BodySize.Z / 2f && Vector3.Distance(car.Transform.Position, c.Centre) < 6f)
                {
                    onStripes.Add(car.Transform.Position);
                }
            }
        });

        Assert.Empty(onStripes);
        Assert.Equal(new LevelResult(true, 0, 6, 3, result.Xp, 0, ""), result);
    }
}
