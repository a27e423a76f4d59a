using System.Numerics;
using Roadwise.Game.Menus;
using Roadwise.Game.Platform;
using Roadwise.Game.Progression;
using Roadwise.Game.Rules;

namespace Roadwise.Game.Tests.Rules;

/// <summary>
/// One intersection from the first light to the stored result, in the real "game" screen: the
/// car runs a red light, turns right as instructed with the right blinker and parks.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class IntersectionEndToEndTests
{
    private const string RedLight = "-80 XP 红灯不停!!";
    private const string Blinker = "+40 XP 正确使用闪光灯!";
    private const string Instructed = "+30 XP 你正在遵守指示!";
    private const string Stopped = "+100 XP 在停止标志前停下!";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_red_light_and_a_right_turn_as_instructed_with_the_blinker_end_the_level_on_their_sum(bool stoppedAtASignFirst)
    {
        using var crossing = new CrossingRun(new CrossingLevel
        {
            Crossings = [new(new Vector3(0f, 0f, 30f), new Vector3(12f, 4f, 12f)) { Lights = true, Instruction = Intersection.Direction.RIGHT }],
            Finish = new Vector3(38f, 0f, 30f),
            StopZ = stoppedAtASignFirst ? 8f : null,
        });
        var run = crossing.Run;
        run.Prefs.SetInt("xp_level", 500);
        crossing.Start();
        var intersection = crossing.Crossing(0);
        var marker = intersection.gates[0]!.GetComponent<IntersectionGate>()!.instructionMarker!;
        Assert.True(marker.rightMarker!.ActiveInHierarchy);
        Assert.False(marker.leftMarker!.ActiveInHierarchy || marker.forwardMarker!.ActiveInHierarchy);

        // Waiting at the start until lights 0 and 2 have turned red, then setting off.
        Assert.True(crossing.Hold(new DriverInput { Handbrake = true }, () => !intersection.GATE[0], 20f));
        var route = new PathDriver([new(0f, 0f, 0f), new(0f, 0f, 30f), new(40f, 0f, 30f)]) { TargetKmh = 30f, StopAt = 52f };
        Assert.True(crossing.Drive(route, () => crossing.Position.Z > 12f, 20f));
        crossing.Press("RightBlinker");
        Assert.True(crossing.Drive(route, () => intersection.isPassed, 20f), $"the car never left the intersection, at {crossing.Position}");
        // Short of the finish until every event has been shown, then into the box.
        Assert.True(crossing.Drive(route, crossing.AllShown, 60f));
        route.StopAt = null;
        Assert.True(crossing.Drive(route, () => run.Results.Count > 0, 30f), $"the car never parked, at {crossing.Position}");

        var result = Assert.Single(run.Results);
        if (!stoppedAtASignFirst)
        {
            // The red light shows at once; the two pushed on leaving come newest first.
            Assert.Equal([RedLight, Blinker, Instructed], crossing.Shown);
            Assert.False(result.Completed);
            Assert.Equal("太多失误", result.Reason);
            Assert.Equal((-10, 1), (result.Xp, result.Violations));
            Assert.True(run.Shown(run.Game.panelLevelFailed));
            Assert.Equal("太多失误", run.Game.lblLevelFailedDetails!.Text);
            Assert.Equal("-10 XP", run.Game.lblLevelFailedXp!.Text);
            Assert.Equal(490, run.OnDisk("xp_level"));
            Assert.False(run.Prefs.HasKey("level_passed_0"));
            Assert.False(run.Prefs.HasKey("level_1"));
            return;
        }

        // The stop is still on the line when the car runs the light, so the red light waits under
        // the two events of leaving.
        Assert.Equal([Stopped, Blinker, Instructed, RedLight], crossing.Shown);
        Assert.True(result.Completed);
        Assert.Equal((90, 2, 1), (result.Xp, result.Stars, result.Violations));
        Assert.True(run.Shown(run.Game.panelLevelCompleted));
        Assert.Equal(590, run.OnDisk("xp_level"));
        Assert.Equal(2, run.OnDisk("level_stars_0"));
        Assert.Equal(1, run.OnDisk("level_passed_0"));
        Assert.Equal(1, run.OnDisk("level_1"));

        // Next: the same screen again, on the next level, with its intersections not yet passed.
        run.Click("btnNextLevel");
        run.WaitForStartPanel();
        Assert.Equal(1, LevelSelector.SELECTED_LEVEL_INDEX);
        Assert.False(crossing.Crossing(0).isPassed);
    }
}
