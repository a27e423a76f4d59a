/*
 * Checks what the car's side of a run reports while driving: seat-belt charges, failures on impact
 * and the indicator toggles. Tests start a LevelRun, set prefs, speed or scripted input, step the
 * world by frames, and read the score's events, the recorded results or the HUD. Order matters:
 * prefs are stored before Start, and the car is touched after it. The belt tests hold the speed by
 * hand, while the crash and blinker tests let the car's own physics run.
 */
using Roadwise.Engine;
using Roadwise.Game.Common;
using Roadwise.Game.Level;
using Roadwise.Game.Menus;
using Roadwise.Game.Platform;
using Roadwise.Game.Rules;
using GameMode = Roadwise.Game.Menus.MainMenuController.GameMode;

namespace Roadwise.Game.Tests.Level;

/// <summary>The car's side of the run: seat belt, crashes, pedestrians and the blinkers.</summary>
[Collection(GameStateCollection.Name)]
public sealed class PlayerMonitorTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the collision test swaps in a run with its own level; Dispose releases
    /// whichever run the field holds at the end.
    /// </summary>
    private LevelRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>The car held at a speed: its physics off, so nothing but the test sets speedKmh.</summary>
    private void HoldSpeed(float kmh)
    {
        // Needs a started run, since it works on the run's car. With the controller disabled the
        // written speed stays until a test changes it.
        run.Car.Enabled = false;
        run.Car.speedKmh = kmh;
        // These tests are about the belt alone: a held 80 km/h would also be charged as speeding.
        run.World.Destroy(run.Car.GetComponent<SpeedLimitDetector>());
    }

    /// <summary>Game times (since the monitor started) at which a seat-belt charge was pushed.</summary>
    private List<double> ChargesOver(float seconds, double monitorStart)
    {
        // Nothing is consumed, so the stack counts every push.
        run.Score.Enabled = false;
        var times = new List<double>();
        var count = run.Score.events.Count;
        for (var i = 0; i < (int)(seconds / LevelRun.Frame); i++)
        {
            run.Frames(1);
            // The count is compared after every frame, so a charge is timed at the end of the
            // frame that pushed it, and two pushes in one frame would give a single time.
            if (run.Score.events.Count != count)
            {
                count = run.Score.events.Count;
                times.Add(run.World.Time.TimeAsDouble - monitorStart);
            }
        }
        return times;
    }

    /// <summary>
    /// The limit itself is free: 10 km/h is not charged, 11 is. Going faster changes nothing in the
    /// rhythm, so 80 gives the same times. Six seconds leave room for the charges at 1, 3 and 5 but
    /// not for one at 7.
    /// </summary>
    [Theory]
    [InlineData(10f, new double[0])]
    [InlineData(11f, new[] { 1.0, 3.0, 5.0 })]
    [InlineData(80f, new[] { 1.0, 3.0, 5.0 })]
    public void An_open_belt_is_charged_above_10_kmh_after_one_second_and_then_every_two(float kmh, double[] expected)
    {
        run.Start();
        // The monitor starts on the frame after the car is placed.
        var monitorStart = run.World.Time.TimeAsDouble + LevelRun.Frame;
        HoldSpeed(kmh);

        var charges = ChargesOver(6f, monitorStart);

        Assert.Equal(expected.Length, charges.Count);
        for (var i = 0; i < expected.Length; i++)
        {
            // Checks run on frame boundaries, so a charge may come up to one frame late; the extra
            // 0.001 absorbs rounding.
            Assert.InRange(charges[i], expected[i] - 0.001, expected[i] + LevelRun.Frame + 0.001);
        }
        foreach (var e in run.Score.events)
        {
            Assert.Equal(-10, e.xp);
            Assert.Equal("-10 XP 安全带!", e.message);
        }
    }

    [Fact]
    public void A_belt_fastened_at_a_standstill_ends_the_checks_at_the_first_one_above_10_kmh_without_a_charge()
    {
        run.Start().Go();
        var clicks = 0;
        // Counts plays of the belt clip alone, so other one-shot sounds do not disturb the
        // expected single click.
        run.World.Audio.OneShot += (_, clip, _) => clicks += clip == GameSounds.Seatbelt ? 1 : 0;
        run.Click("SeatBelt");
        Assert.True(run.Hud.seatbeltOK);
        Assert.False(run.Shown(run.Hud.seatBelt!.GameObject));
        Assert.Equal(1, clicks);

        // A check at standstill does not settle the matter even with the belt on: after four
        // seconds the repeating call must still be scheduled.
        HoldSpeed(0f);
        run.Seconds(4f);
        Assert.True(run.Player.IsInvoking());

        run.Car.speedKmh = 11f;
        // Slightly longer than the two-second interval, so at least one check falls while the car
        // is held at 11 km/h and ends the repetition.
        run.Seconds(2.1f);
        Assert.False(run.Player.IsInvoking());
        run.Car.speedKmh = 50f;
        run.Seconds(4f);
        Assert.Empty(run.Score.events);
        Assert.Equal(0, run.Score.violationCount);
    }

    [Fact]
    public void Free_ride_has_no_seat_belt_check()
    {
        run.Start(mode: GameMode.FREE_RIDE);
        HoldSpeed(60f);
        // The start time is irrelevant here because the list has to be empty.
        Assert.Empty(ChargesOver(6f, 0));
        Assert.False(run.Player.IsInvoking());
    }

    /// <summary>
    /// Mode, tag of the thing hit, and the expected failure reason, where null means the run goes
    /// on. Career fails on obstacles, traffic and pedestrians, free ride on pedestrians alone, and
    /// multiplayer on neither of the two tags tried; touching the ground is no crash.
    /// </summary>
    public static TheoryData<GameMode, string, string?> Hits => new()
    {
        { GameMode.CAREER, "obstacle", "车辆撞击!" },
        { GameMode.CAREER, "traffic_vehicle", "车辆撞击!" },
        { GameMode.CAREER, "pedestrian", "你刚刚撞到了人!!" },
        { GameMode.CAREER, "ground", null },
        { GameMode.FREE_RIDE, "obstacle", null },
        { GameMode.FREE_RIDE, "traffic_vehicle", null },
        { GameMode.FREE_RIDE, "pedestrian", "你刚刚撞到了人!!" },
        { GameMode.MULTIPLAYER, "obstacle", null },
        { GameMode.MULTIPLAYER, "pedestrian", null },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void Hitting_things_fails_the_level_by_mode(GameMode mode, string tag, string? reason)
    {
        // The run made by the field initialiser is released before its replacement is built, since
        // Dispose would no longer reach it.
        run.Dispose();
        // The thing to hit stands 15 units ahead on Z and there is no finish, so the level cannot
        // end by parking first.
        run = new LevelRun(tag == "pedestrian"
            ? new TestLevel { FinishZ = null, PedestrianZ = 15f }
            : new TestLevel { FinishZ = null, Blocks = [(15f, tag)] });
        run.Start(mode: mode).Go();
        var screams = 0;
        run.World.Audio.OneShot += (_, clip, _) => screams += clip == GameSounds.Pedestrian ? 1 : 0;
        if (mode == GameMode.FREE_RIDE)
        {
            // Free ride starts on foot beside the car.
            run.Game.Character!.GetComponent<CharacterEnterExit>()!.OnEnterClicked();
        }
        // A fastened belt keeps the -10 belt charges out of the run, so the XP asserted below
        // comes from the collision alone.
        run.Hud.OnSeatBeltClicked();
        run.Car.ScriptedInput = new DriverInput { Throttle = 1f };

        run.Seconds(6f);

        if (reason is null)
        {
            // No result, no panel and no stored XP: the impact must leave no trace at all.
            Assert.Empty(run.Results);
            Assert.False(run.Shown(run.Game.panelLevelFailed));
            Assert.Equal(0, run.Prefs.GetInt("xp_level", 0));
            return;
        }
        var result = Assert.Single(run.Results);
        Assert.False(result.Completed);
        Assert.Equal(reason, result.Reason);
        Assert.Equal(-100, result.Xp);
        Assert.Equal(-100, run.Prefs.GetInt("xp_level", 0));
        Assert.True(run.Shown(run.Game.panelLevelFailed));
        Assert.Equal(reason, run.Game.lblLevelFailedDetails!.Text);
        // Free ride charges the 100 XP without saying so.
        Assert.Equal(mode != GameMode.FREE_RIDE, run.Shown(run.Game.lblLevelFailedXp!.GameObject));
        Assert.Equal("-100 XP", run.Game.lblLevelFailedXp.Text);
        Assert.False(run.Car.controlEnabled);
        Assert.Equal(1f, run.Car.brake);
        if (tag == "pedestrian")
        {
            Assert.Null(run.World.Find("Pedestrian"));
            Assert.Equal(1, screams);
        }
    }

    [Theory]
    [InlineData(Settings.Steering.ARROWS, true)]
    [InlineData(Settings.Steering.JOYSTICK, true)]
    [InlineData(Settings.Steering.TILTING, false)]
    public void A_blinker_cancels_itself_on_the_first_frame_the_steering_turns_the_other_way(Settings.Steering steering, bool cancels)
    {
        run.Prefs.SetInt("prefs_steering", (int)steering);
        run.Start().Go();
        run.Frames(1);
        // The component that cancels the blinker is present for arrows and joystick and absent for
        // tilting, which is why the tilting case expects the blinker to stay on.
        Assert.Equal(cancels, run.Car.GetComponent<BlinkerAutoTurnOff>() is not null);
        var sfx = run.Hud.sfx!;

        run.Click("LeftBlinker");
        Assert.True(run.Hud.leftBlinker!.IsOn);
        Assert.Equal(IndicatorState.Left, run.Car.indicators);
        Assert.True(sfx.audioSource!.IsPlaying);
        Assert.Same(GameSounds.Blinker, sfx.audioSource.Clip);
        Assert.True(sfx.audioSource.Loop);

        // Steering the same way as the blinker must not cancel it, even at more than half lock.
        run.Car.ScriptedInput = new DriverInput { Steer = -1f, SteerIsAbsolute = true };
        run.Seconds(1f);
        Assert.True(run.Car.steering < -0.5f);
        Assert.Equal(IndicatorState.Left, run.Car.indicators);

        run.Car.ScriptedInput = new DriverInput { Steer = 1f, SteerIsAbsolute = true };
        var before = run.Car.steering;
        // While the toggle is on, the steering is noted on each pass, so at the end "before"
        // belongs to the last frame with the blinker on and the car's value to the first with it
        // off. With tilting the two seconds run out and the result is false.
        var cancelled = run.RunUntil(() =>
        {
            if (run.Hud.leftBlinker.IsOn)
            {
                before = run.Car.steering;
                return false;
            }
            return true;
        }, 2f);

        Assert.Equal(cancels, cancelled);
        if (cancels)
        {
            // The two readings straddle 0.02, which places the cancellation on the very frame the
            // steering crosses to the right.
            Assert.True(before < 0.02f);
            Assert.True(run.Car.steering >= 0.02f);
            Assert.False(run.Hud.rightBlinker!.IsOn);
            Assert.Equal(IndicatorState.Off, run.Car.indicators);
            Assert.False(sfx.audioSource.IsPlaying);
        }
        else
        {
            Assert.Equal(IndicatorState.Left, run.Car.indicators);
        }
    }

    [Fact]
    public void The_blinker_toggles_act_like_one_stalk_and_blink_while_on()
    {
        run.Start().Go();
        var left = run.Hud.leftBlinker!;
        var right = run.Hud.rightBlinker!;
        var leftLit = left.GetComponent<BlinkerAnimation>()!.lit!;

        run.Click("RightBlinker");
        Assert.Equal(IndicatorState.Right, run.Car.indicators);
        // One click on the other side moves the stalk across: left goes on and right goes off
        // without being clicked.
        run.Click("LeftBlinker");
        Assert.True(left.IsOn);
        Assert.False(right.IsOn);
        Assert.Equal(IndicatorState.Left, run.Car.indicators);

        // Lit for the first half of each 1.5 Hz period.
        var litFrames = 0;
        // Half of 120 frames is 60; the range allows ten either way for where in the period the
        // count begins and ends.
        for (var i = 0; i < 120; i++)
        {
            run.Frames(1);
            litFrames += leftLit.Enabled ? 1 : 0;
        }
        Assert.InRange(litFrames, 50, 70);

        run.Click("LeftBlinker");
        Assert.False(left.IsOn);
        Assert.False(right.IsOn);
        Assert.Equal(IndicatorState.Off, run.Car.indicators);
        Assert.False(run.Hud.sfx!.audioSource!.IsPlaying);
        // The lamp may have been lit when the toggle went off, so a few frames pass before it is
        // checked to be dark.
        run.Frames(3);
        Assert.False(leftLit.Enabled);
    }
}
