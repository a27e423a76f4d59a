using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Content;
using Roadwise.Game.Level;
using Roadwise.Game.Platform;
using Roadwise.Game.Rules;
using Roadwise.Game.Tests.Level;
using Roadwise.Game.Traffic;

namespace Roadwise.Game.Tests.Demo;

/// <summary>
/// The demo drive waits before a junction on a straight street along +z, its way through closed,
/// while traffic comes up its lane and queues behind it, the last ones well back. Once the way
/// opens the demo goes through and on to the finish: the queue behind follows it, it never waits for it.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class DemoJunctionQueueTests
{
    private const float JunctionZ = 45f;
    private const float FinishZ = 95f;

    [Fact]
    public void A_queue_standing_behind_the_demo_at_a_junction_does_not_keep_it_out_once_its_way_opens()
    {
        Intersection? junction = null;
        TrafficVehicleController[] queue = [];
        using var run = new LevelRun(new TestLevel
        {
            FinishZ = FinishZ,
            Extra = b =>
            {
                var route = b.Create("Route").AddComponent<LevelRoute>();
                // A point every few metres, as a street's line comes from the map.
                route.waypoints.AddRange(Enumerable.Range(0, 39).Select(i => new Vector3(0f, 0f, i * 2.5f)));
                junction = IntersectionBuilder.Create(b.World, MapData.IntersectionObjectName("J"), new Vector3(0f, 0f, JunctionZ), 0f,
                    new Vector3(12f, 4f, 12f), mayCross: [false, false, false, false]);
                route.steps.Add(new RouteStep { intersection = "J" });
                // Four cars coming up the demo's lane from 12, 21, 30 and 39 m behind its start (a node every 3 m from z = -60).
                queue = LaneTraffic.Saloons(b, 0f, -60f, 240f, 3f, 6f, 16, 13, 10, 7);
                // As the level builds it: the queue pulls up behind the car at the finish and stays out of the box.
                b.World.Find("Finish")!.Layer = TrafficLayers.TRAFFIC_FREE;
            },
        });
        run.Start();
        var charged = run.ChargedLines();
        run.Click("btnStartDemo");

        var car = run.Car;
        var farthest = 0f;
        var queued = run.RunUntil(() =>
        {
            // The car standing before the box, and every car of the queue standing behind it.
            if (car.speedKmh > 0.5f || car.Transform.Position.Z > JunctionZ || queue.Any(v => v.pathFollower!.IsMoving()))
            {
                return false;
            }
            farthest = queue.Max(v => car.Transform.Position.Z - v.Transform.Position.Z);
            return true;
        }, 40f);
        Assert.True(queued, $"no queue formed behind the car: the car at {car.Transform.Position.Z:F1}, " +
            $"the queue at {string.Join(", ", queue.Select(v => v.Transform.Position.Z.ToString("F1")))}");
        Assert.True(farthest > 15f, $"the queue behind the waiting car reached only {farthest:F1} m back");
        run.Seconds(2f);

        Array.Fill(junction!.GATE, true);
        var touched = false;
        var ended = run.RunUntil(() =>
        {
            touched |= queue.Any(v => v.TouchingPlayer);
            return run.Results.Count > 0;
        }, 60f);

        Assert.True(ended, $"no result: the car stood at {car.Transform.Position.Z:F1}, " +
            $"the queue at {string.Join(", ", queue.Select(v => v.Transform.Position.Z.ToString("F1")))}");
        var result = run.Results[0];
        Assert.True(result.Completed, result.Reason);
        Assert.False(touched, "a car of the queue touched the demo's car");
        Assert.Equal(0, result.Violations);
        Assert.Empty(charged);
    }
}
