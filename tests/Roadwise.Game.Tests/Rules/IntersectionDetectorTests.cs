using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Common.Lang;
using Roadwise.Game.Menus;
using Roadwise.Game.Platform;
using Roadwise.Game.Rules;
using Semaphore = Roadwise.Game.Rules.Semaphore;

namespace Roadwise.Game.Tests.Rules;

/// <summary>The intersection detector on the player's car, driven through intersections of a real level run.</summary>
[Collection(GameStateCollection.Name)]
public sealed class IntersectionDetectorTests
{
    private static readonly string RedLight = CrossingRun.Line(-80, LANG.Key.NOT_STOPPING_ON_RED);
    private static readonly string GoodBlinker = CrossingRun.Line(40, LANG.Key.BLINKER_USAGE);
    private static readonly string WrongBlinker = CrossingRun.Line(-40, LANG.Key.WRONG_BLINKER_USAGE);
    private static readonly string Instructed = CrossingRun.Line(30, LANG.Key.FOLLOWING_INSTRUCTIONS);

    private static Vector3[] Straight => [new(0f, 0f, 0f), new(0f, 0f, 140f)];

    [Theory]
    [InlineData(0f, Intersection.Gate.GATE0, Semaphore.State.GREEN, false)]
    // The last seconds of its green phase, and the other pair's first second: both may still cross.
    [InlineData(0f, Intersection.Gate.GATE0, Semaphore.State.YELLOW, false)]
    [InlineData(90f, Intersection.Gate.GATE3, Semaphore.State.YELLOW, false)]
    [InlineData(0f, Intersection.Gate.GATE0, Semaphore.State.RED, true)]
    // Turned a quarter, the car comes in through gate 3, red while gates 0 and 2 have green.
    [InlineData(90f, Intersection.Gate.GATE3, Semaphore.State.RED, true)]
    public void Entering_while_the_approach_shows_red_costs_80(float yaw, Intersection.Gate approach, Semaphore.State light, bool charged)
    {
        using var crossing = new CrossingRun(new CrossingLevel
        {
            Crossings = [new(new Vector3(0f, 0f, 30f), new Vector3(12f, 4f, 12f)) { Yaw = yaw, Lights = true }],
        });
        crossing.Start();
        var intersection = crossing.Crossing(0);
        var lamp = intersection.gates[(int)approach]!.GetComponentInChildren<Semaphore>()!;
        var materials = crossing.World.FindObjectOfType<SemaphoreMaterialsHolder>()!;

        // Up to the line, then waiting there for the light to change to the one the case wants.
        var route = new PathDriver(Straight) { TargetKmh = 25f, StopAt = 21.5f };
        Assert.True(crossing.Drive(route, crossing.AllShown, 30f));
        var shown = Showing(lamp, materials);
        Assert.True(crossing.Drive(route, () =>
        {
            var before = shown;
            shown = Showing(lamp, materials);
            return shown == light && before != light;
        }, 20f));
        route.StopAt = 60f;
        Assert.True(crossing.Drive(route, () => intersection.isPassed, 10f));
        Assert.True(crossing.Drive(route, crossing.AllShown, 30f));

        Assert.Equal(charged ? [RedLight] : [], crossing.Shown);
    }

    public static TheoryData<Intersection.Direction, string?, string?, string?> Blinkers => new()
    {
        { Intersection.Direction.RIGHT, "RightBlinker", null, GoodBlinker },
        { Intersection.Direction.LEFT, "LeftBlinker", null, GoodBlinker },
        { Intersection.Direction.RIGHT, null, null, WrongBlinker },
        { Intersection.Direction.LEFT, "RightBlinker", null, WrongBlinker },
        // The first blinker seen inside counts, whatever the driver switches to afterwards.
        { Intersection.Direction.RIGHT, "LeftBlinker", "RightBlinker", WrongBlinker },
        { Intersection.Direction.RIGHT, "RightBlinker", "LeftBlinker", GoodBlinker },
        // Straight on, a blinker is neither earned nor charged.
        { Intersection.Direction.FORWARD, "RightBlinker", null, null },
        // No blinker signals a U-turn, so even the left one is charged.
        { Intersection.Direction.BACK, "LeftBlinker", null, WrongBlinker },
    };

    [Theory]
    [MemberData(nameof(Blinkers))]
    public void A_turn_earns_40_with_the_first_blinker_seen_inside_matching_it_and_costs_40_otherwise(Intersection.Direction turn, string? before, string? inside, string? expected)
    {
        // Wide and long enough for a U-turn inside; no lights and no instruction.
        using var crossing = new CrossingRun(new CrossingLevel
        {
            Crossings = [new(new Vector3(-4f, 0f, 30f), new Vector3(18f, 4f, 24f))],
        });
        crossing.Start();
        var intersection = crossing.Crossing(0);
        var route = new PathDriver(Route(turn)) { TargetKmh = 25f };

        Assert.True(crossing.Drive(route, () => crossing.Position.Z > 8f, 20f));
        if (before is not null)
        {
            crossing.Press(before);
        }
        Assert.True(crossing.Drive(route, () => crossing.Position.Z > 27f, 20f));
        if (inside is not null)
        {
            crossing.Press(inside);
        }
        Assert.True(crossing.Drive(route, () => intersection.isPassed, 20f), $"the car never left the intersection, at {crossing.Position}");
        Assert.True(crossing.Drive(route, crossing.AllShown, 40f));

        Assert.Equal(expected is null ? [] : [expected], crossing.Shown);
        Assert.False(crossing.Run.Game.IsLevelFailed);
    }

    [Fact]
    public void A_wrong_turn_fails_the_level_at_250_and_the_blinker_event_of_that_moment_never_counts()
    {
        using var crossing = new CrossingRun(new CrossingLevel
        {
            Crossings = [new(new Vector3(0f, 0f, 30f), new Vector3(12f, 4f, 12f)) { Instruction = Intersection.Direction.LEFT }],
        });
        var run = crossing.Run;
        run.Prefs.SetInt("xp_level", 500);
        crossing.Start();
        var intersection = crossing.Crossing(0);
        var route = new PathDriver(Route(Intersection.Direction.RIGHT)) { TargetKmh = 25f };

        Assert.True(crossing.Drive(route, () => crossing.Position.Z > 14f, 20f));
        crossing.Press("RightBlinker");
        Assert.True(crossing.Drive(route, () => intersection.isPassed, 20f));
        run.Seconds(20f);

        var result = Assert.Single(run.Results);
        Assert.False(result.Completed);
        Assert.Equal("你没有遵守指示!", result.Reason);
        Assert.Equal(-250, result.Xp);
        Assert.Equal("你没有遵守指示!", run.Game.lblLevelFailedDetails!.Text);
        Assert.Equal("-250 XP", run.Game.lblLevelFailedXp!.Text);
        Assert.Equal(250, run.OnDisk("xp_level"));
        // The right blinker was right for the turn, but the score froze with the failure.
        Assert.Equal(GoodBlinker, Assert.Single(run.Score.events).message);
        Assert.Empty(crossing.Shown);
        Assert.Equal((0, 0), (run.Score.xp, run.Score.violationCount));
        Assert.False(crossing.Car.controlEnabled);
    }

    [Fact]
    public void Backing_into_a_passed_intersection_is_not_judged_again_and_the_next_one_is_judged_on_its_own()
    {
        // The first may be entered only from the start's side: backing in from beyond it is
        // through a red approach. The second asks for straight on.
        using var crossing = new CrossingRun(new CrossingLevel
        {
            Crossings =
            [
                new(new Vector3(0f, 0f, 30f), new Vector3(12f, 4f, 12f)) { MayCross = [true, true, false, true] },
                new(new Vector3(0f, 0f, 90f), new Vector3(12f, 4f, 12f)) { Instruction = Intersection.Direction.FORWARD },
            ],
        });
        crossing.Start();
        var first = crossing.Crossing(0);
        var second = crossing.Crossing(1);

        Assert.True(crossing.Drive(new PathDriver(Straight) { TargetKmh = 25f, StopAt = 46f }, crossing.AllShown, 30f));
        Assert.True(first.isPassed);
        // Holding the brake at a standstill selects reverse, and then it drives backwards.
        Assert.True(crossing.Hold(new DriverInput { Brake = 0.5f }, () => crossing.Position.Z < 32f, 20f), $"the car did not back in, at {crossing.Position}");
        Assert.True(crossing.Drive(new PathDriver(Straight) { TargetKmh = 25f, StopAt = 110f }, () => second.isPassed, 30f));
        Assert.True(crossing.Drive(new PathDriver(Straight) { TargetKmh = 25f, StopAt = 110f }, crossing.AllShown, 30f));

        Assert.Equal([Instructed], crossing.Shown);
        Assert.False(crossing.Run.Game.IsLevelFailed);
    }

    [Fact]
    public void In_free_ride_the_detector_removes_itself()
    {
        using var crossing = new CrossingRun(new CrossingLevel());
        crossing.Start(MainMenuController.GameMode.FREE_RIDE);
        crossing.Run.Frames(1);

        Assert.Null(crossing.Car.GetComponent<IntersectionDetector>());
    }

    /// <summary>From the start along +z into the crossing around z = 30, and out the way the turn goes.</summary>
    private static Vector3[] Route(Intersection.Direction turn)
    {
        switch (turn)
        {
            case Intersection.Direction.RIGHT:
                return [new(0f, 0f, 0f), new(0f, 0f, 30f), new(40f, 0f, 30f)];
            case Intersection.Direction.LEFT:
                return [new(0f, 0f, 0f), new(0f, 0f, 30f), new(-40f, 0f, 30f)];
            case Intersection.Direction.FORWARD:
                return [new(0f, 0f, 0f), new(0f, 0f, 70f)];
        }
        // A U-turn to the left around (-5, 30), back down the other side of the road.
        var points = new List<Vector3> { new(0f, 0f, 0f), new(0f, 0f, 30f) };
        for (var i = 1; i <= 12; i++)
        {
            var a = MathF.PI * i / 12f;
            points.Add(new Vector3(-5f + 5f * MathF.Cos(a), 0f, 30f + 5f * MathF.Sin(a)));
        }
        points.Add(new Vector3(-10f, 0f, -10f));
        return [.. points];
    }

    private static Semaphore.State? Showing(Semaphore light, SemaphoreMaterialsHolder materials)
    {
        if (light.redBulb!.Material == materials.red)
        {
            return Semaphore.State.RED;
        }
        if (light.yellowBulb!.Material == materials.yellow)
        {
            return Semaphore.State.YELLOW;
        }
        return light.greenBulb!.Material == materials.green ? Semaphore.State.GREEN : null;
    }
}
