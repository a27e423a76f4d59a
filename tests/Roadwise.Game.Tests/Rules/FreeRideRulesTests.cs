/*
 * Drives a free ride past a speed limit sign, a stop sign and a parked car, and checks that the
 * car carries no rule detectors and no event is recorded.
 */
using System.Numerics;
using Roadwise.Game.Menus;
using Roadwise.Game.Platform;
using Roadwise.Game.Rules;

namespace Roadwise.Game.Tests.Rules;

[Collection(GameStateCollection.Name)]
public sealed class FreeRideRulesTests
{
    [Fact]
    public void Free_ride_drops_the_rule_detectors_and_nothing_is_judged()
    {
        using var run = new RulesRun(MainMenuController.GameMode.FREE_RIDE);
        SpeedLimitSignBuilder.Create(run.World, "Limit30", new Vector3(0f, 0f, 10f), 0f, 30, 7f);
        StopSignBuilder.Create(run.World, "StopSign", new Vector3(0f, 0f, 60f), 0f, 3.5f);
        ParkedCarBuilder.Create(run.World, "Parked", new Vector3(0f, 0f, 120f), 0f);
        run.Run.Hud.leftBlinker!.IsOn = true;
        // The path swings out to x = -3.5 before the parked car at z = 120, and the 50 km/h target
        // is above the 30 on the sign.
        var driver = new PathDriver([new(0, 0, 0), new(0, 0, 100f), new(-3.5f, 0, 110f), new(-3.5f, 0, 200f)]) { TargetKmh = 50f };

        Assert.True(run.Drive(driver, () => run.Position.Z > 140f, 60f));
        // The extra seconds give a late event time to appear.
        run.Run.Seconds(4f);

        Assert.Null(run.Car.GetComponent<StopDetector>());
        Assert.Null(run.Car.GetComponent<SpeedLimitDetector>());
        Assert.Null(run.Car.GetComponent<OvertakeChecker>());
        Assert.Empty(run.Events);
    }
}
