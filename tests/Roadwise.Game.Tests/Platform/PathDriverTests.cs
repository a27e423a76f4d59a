/*
 * Lets a PathDriver steer a car along a polyline and checks how closely it follows and where it
 * stops. The driver works in a closed loop: before every step it reads the car and returns fresh
 * input, so Steer and Step must alternate.
 */
using System.Numerics;
using Roadwise.Game.Platform;
using Roadwise.Game.Scenes;

namespace Roadwise.Game.Tests.Platform;

[Collection(GameStateCollection.Name)]
public sealed class PathDriverTests
{
    [Fact]
    public void DrivesARightAngledRouteAndStopsAtItsEnd()
    {
        using var g = ProvingGround.Create(VehicleTemplates.Saloon);
        // 60 m ahead, a right turn, 40 m on, a left turn, 30 m on.
        var driver = new PathDriver([new(0, 0, 0), new(0, 0, 60), new(40, 0, 60), new(40, 0, 90)]) { TargetKmh = 40f };
        var worst = 0f;
        // Ends once speed in km/h plus metres left falls to 0.3, which takes both a near
        // standstill and the route's end. The 3600 steps are a ceiling for a car that never
        // arrives.
        for (var i = 0; i < 60 * 60 && g.Car.speedKmh + (driver.Length - driver.Progress) > 0.3f; i++)
        {
            g.Car.ScriptedInput = driver.Steer(g.Car);
            g.World.Step(ProvingGround.Step);
            // Project turns the position into a distance along the route and PointAt turns that
            // back into a point. Height is dropped so that only sideways error counts.
            var off = Vector3.Distance(new Vector3(g.Position.X, 0, g.Position.Z), driver.PointAt(driver.Project(g.Position)));
            worst = Math.Max(worst, off);
        }
        // A car cannot follow a 90° corner of the polyline exactly; it cuts it by a few metres.
        Assert.True(worst < 4f, $"strayed {worst:F2} m from the route");
        Assert.True(Vector3.Distance(g.Position, new Vector3(40, g.Position.Y, 90)) < 1.5f, $"ended at {g.Position}");
        Assert.True(g.Car.speedKmh < 0.5f);
    }

    [Fact]
    public void StopsAtAPointAndDrivesOnWhenReleased()
    {
        using var g = ProvingGround.Create(VehicleTemplates.Hatchback);
        var driver = new PathDriver([new(0, 0, 0), new(0, 0, 200)]) { TargetKmh = 50f, StopAt = 80f };
        for (var i = 0; i < 60 * 30; i++)
        {
            g.Car.ScriptedInput = driver.Steer(g.Car);
            g.World.Step(ProvingGround.Step);
        }
        // The car may halt up to 1.5 m short of the 80 m mark but barely 0.3 m past it.
        Assert.InRange(g.Position.Z, 78.5f, 80.3f);
        Assert.True(g.Car.speedKmh < 0.5f);
        // Clearing the stop point releases the same driver, which must carry on from where the car
        // stands.
        driver.StopAt = null;
        for (var i = 0; i < 60 * 5; i++)
        {
            g.Car.ScriptedInput = driver.Steer(g.Car);
            g.World.Step(ProvingGround.Step);
        }
        Assert.True(g.Position.Z > 100f);
    }
}
