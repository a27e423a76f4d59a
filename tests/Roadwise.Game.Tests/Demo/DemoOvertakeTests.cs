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
/// The demo drive looks before it overtakes: on a straight street along +z a car is parked in its
/// lane, and a traffic car comes the other way in the lane it would pull out into. The demo waits
/// behind the parked car until the other car is past, and only then goes round.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class DemoOvertakeTests
{
    private const float Lane = 3.5f;
    private const float ParkedZ = 40f;
    private const float FinishZ = 95f;

    [Fact]
    public void Behind_a_parked_car_the_demo_waits_for_the_oncoming_car_to_pass_before_it_pulls_out()
    {
        TrafficVehicleController? oncoming = null;
        using var run = new LevelRun(new TestLevel
        {
            FinishZ = FinishZ,
            Extra = b =>
            {
                var route = b.Create("Route").AddComponent<LevelRoute>();
                route.waypoints.AddRange([Vector3.Zero, new Vector3(0f, 0f, FinishZ)]);
                ParkedCarBuilder.Create(b.World, "Parked", new Vector3(0f, 0f, ParkedZ), 0f);
                // In the other lane, set off 120 m ahead towards the start.
                oncoming = LaneTraffic.Saloons(b, -Lane, 120f, -80f, 4f, 6f, 0)[0];
            },
        });
        run.Start();
        var charged = run.ChargedLines();
        run.Click("btnStartDemo");

        var car = run.Car;
        float? oncomingWhenStood = null;
        float? oncomingWhenOut = null;
        var touched = false;
        var ended = run.RunUntil(() =>
        {
            var at = car.Transform.Position;
            var other = oncoming!.Transform.Position.Z;
            touched |= oncoming.TouchingPlayer;
            // Some of the car over the middle of the road.
            var over = at.X - car.Tuning.BodySize.X / 2f < -Lane / 2f;
            // Standing in its own lane, close behind the parked car.
            if (oncomingWhenStood is null && car.speedKmh < 0.5f && !over && at.Z is > ParkedZ - 14f and < ParkedZ - 5f)
            {
                oncomingWhenStood = other - at.Z;
            }
            if (oncomingWhenOut is null && over)
            {
                oncomingWhenOut = other - at.Z;
            }
            return run.Results.Count > 0;
        }, 120f);

        Assert.True(ended, $"no result: the car at {car.Transform.Position}, the oncoming car at {oncoming!.Transform.Position}");
        Assert.True(oncomingWhenStood is > 0f, oncomingWhenStood is { } ahead
            ? $"the demo first stood behind the parked car with the other car {-ahead:F1} m past it"
            : "the demo never stood behind the parked car");
        Assert.True(oncomingWhenOut is < 0f, $"the demo pulled out with the oncoming car {oncomingWhenOut:F1} m ahead of it");
        // Parked in the box: a touch of the parked car would have ended the run as a crash.
        var result = run.Results[0];
        Assert.True(result.Completed, result.Reason);
        Assert.False(touched, "the demo touched the oncoming car");
        Assert.Equal(0, result.Violations);
        Assert.Empty(charged);
    }
}
