using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Common.Lang;
using Roadwise.Game.Level;
using Roadwise.Game.Platform;
using Roadwise.Game.Rules;
using Roadwise.Game.Tests.Level;
using Roadwise.Game.Traffic;
using GameMode = Roadwise.Game.Menus.MainMenuController.GameMode;

namespace Roadwise.Game.Tests.Traffic;

/// <summary>
/// A small motorway loop in the real level run: turning back into the wrong-way block, the
/// checkpoints, the limit the motorway sets, and a second start marker, in career and in free ride.
/// The car starts at the origin on the loop's reference line, where its start marker is.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class HighwaySceneTests
{
    private const int Count = 60;
    private const float Spacing = 15f;

    private static readonly float Radius = HighwayLoop.Radius(Count, Spacing);

    /// <summary>The loop with its start marker, and a checkpoint, a sign or another start marker at each of <paramref name="pieces"/>' distances round it.</summary>
    private static LevelRun Open(GameMode mode, params (float Along, string Piece)[] pieces)
    {
        var run = new LevelRun(new TestLevel
        {
            FinishZ = null,
            Extra = b =>
            {
                HighwayLoop.Build(b.World, Count, Spacing, pool: 0);
                HighwayBuilder.Marker(b.World, null, "GameStart", HighwayGameMarker.Type.GAME_START, Pose(0f), new Vector3(12f, 4f, 8f));
                foreach (var (along, piece) in pieces)
                {
                    var pose = Pose(along);
                    switch (piece)
                    {
                        case "checkpoint":
                            HighwayBuilder.Checkpoint(b.World, null, "Checkpoint", pose, new Vector3(12f, 4f, 2f));
                            break;
                        case "start":
                            HighwayBuilder.Marker(b.World, null, "GameStart2", HighwayGameMarker.Type.GAME_START, pose, new Vector3(12f, 4f, 2f));
                            break;
                        default:
                            SpeedLimitSignBuilder.Create(b.World, "Limit", pose.Position, MathUtil.YawDegrees(HighwayLoop.At(Radius, along).Heading), int.Parse(piece), 8f);
                            break;
                    }
                }
            },
        });
        run.Start(mode: mode).Go();
        if (mode == GameMode.FREE_RIDE)
        {
            run.Click("btnEnterVehicle");
        }
        else
        {
            run.Click("SeatBelt");
        }
        run.EventLine.animationSpeed = 20f;
        return run;
    }

    private static HighwayBuilder.Pose Pose(float along)
    {
        var (point, heading) = HighwayLoop.At(Radius, along);
        return HighwayBuilder.Pose.Heading(point, heading);
    }

    /// <summary>Round the loop on its reference line to <paramref name="along"/> metres and a stop.</summary>
    private static void DriveTo(LevelRun run, float along)
    {
        var line = Enumerable.Range(0, 200).Select(i => HighwayLoop.At(Radius, i * (along + 20f) / 199f).Point);
        var driver = new PathDriver(line) { TargetKmh = 50f, StopAt = along };
        for (var i = 0; i < 60 * 60 && !(driver.Progress > along - 1f && run.Car.speedKmh < 0.5f); i++)
        {
            run.Car.ScriptedInput = driver.Steer(run.Car);
            run.Frames(1);
        }
        run.Car.ScriptedInput = new DriverInput { Handbrake = true };
        run.Seconds(1.5f);
    }

    [Fact]
    public void Backing_into_the_wrong_way_block_fails_the_level_with_100_xp()
    {
        using var run = Open(GameMode.CAREER);
        var start = run.Car.Transform.Position;
        // Held on the brake at a standstill, the automatic goes into reverse and the car backs away.
        run.Car.ScriptedInput = new DriverInput { Brake = 1f, SteerIsAbsolute = true };
        Assert.True(run.RunUntil(() => run.Results.Count > 0, 30f), $"no result; the car is at {run.Car.Transform.Position}");

        var result = Assert.Single(run.Results);
        Assert.False(result.Completed);
        Assert.Equal(-100, result.Xp);
        Assert.Equal(Localizator.Instance.GetString(LANG.Key.WRONG_DIRECTION), result.Reason);
        Assert.Equal("-100 XP", run.Game.lblLevelFailedXp!.Text);
        Assert.Equal(-100, GameController.GetXP());
        // Two waypoints back from where it started: the block is four behind the car's current one,
        // which starts two ahead of the nearest.
        Assert.InRange(Vector3.Dot(run.Car.Transform.Position - start, Vector3.UnitZ), -2f * Spacing - 6f, -2f * Spacing + 6f);
    }

    [Fact]
    public void Each_checkpoint_pays_158_once_and_the_motorway_limit_is_100()
    {
        using var run = Open(GameMode.CAREER, (40f, "checkpoint"), (90f, "checkpoint"));
        var car = run.Car.GameObject;
        Assert.Equal("100", run.Game.speedLimit!.Text);
        Assert.Equal(100f, car.GetComponent<SpeedLimitDetector>()!.speedLimit);
        Assert.NotNull(car.GetComponent<HighwayCheckpointDetector>());

        DriveTo(run, 120f);
        // Back through the second one: it has paid already.
        run.Car.ScriptedInput = new DriverInput { Brake = 1f };
        run.Seconds(8f);
        run.Car.ScriptedInput = new DriverInput { Handbrake = true };
        run.Seconds(2f);

        Assert.Empty(run.Results);
        Assert.Equal(2 * 158, run.Score.xp);
        Assert.Equal(0, run.Score.violationCount);
        Assert.Equal("+158 XP " + Localizator.Instance.GetString(LANG.Key.CHECKPOINT) + "!", run.EventLine.text!.Text);
    }

    [Fact]
    public void A_second_start_marker_changes_nothing()
    {
        using var run = Open(GameMode.CAREER, (25f, "80"), (60f, "start"), (90f, "checkpoint"));
        DriveTo(run, 110f);

        Assert.Single(run.Car.GameObject.GetComponents<HighwayCheckpointDetector>());
        Assert.Equal(158, run.Score.xp);
        Assert.Equal(80f, run.Car.GetComponent<SpeedLimitDetector>()!.speedLimit);
        Assert.Equal("80", run.Game.speedLimit!.Text);
    }

    [Fact]
    public void In_free_ride_checkpoints_pay_nothing_and_there_is_no_limit_sign()
    {
        using var run = Open(GameMode.FREE_RIDE, (40f, "checkpoint"));
        var controller = run.World.FindObjectOfType<HighwayGameController>()!;
        Assert.True(controller.isReady);
        Assert.False(run.Game.speedLimit!.Transform.Parent!.GameObject.ActiveInHierarchy);
        Assert.Null(run.Car.GetComponent<HighwayCheckpointDetector>());

        DriveTo(run, 60f);

        Assert.Equal(0, run.Score.xp);
        Assert.Empty(run.Results);
        Assert.True(controller.currentWP >= 4, $"progress stopped at {controller.currentWP}");
    }
}
