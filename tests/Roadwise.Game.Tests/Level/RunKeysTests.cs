/*
 * Plays a level by simulated key presses and checks that the car, the HUD and the panels answer. A
 * test takes one LevelRun through Start, which leaves the start panel up, and Go, which gets past
 * it, so what is pressed between the two shows which keys are dead before play. Tap sends single
 * presses, while SetKey holds a key down over simulated seconds. xUnit builds a new instance for
 * each test case, so Dispose ends that case's run.
 */
using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Common;
using Roadwise.Game.Platform;
using Roadwise.Game.Scenes;

namespace Roadwise.Game.Tests.Level;

/// <summary>The level's keys do what their buttons do, and nothing once the level is over or while a panel holds it.</summary>
[Collection(GameStateCollection.Name)]
public sealed class RunKeysTests : IDisposable
{
    private readonly LevelRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// The two frames give the press time to take effect, so an assertion after a tap sees its
    /// result.
    /// </summary>
    private void Tap(Key key)
    {
        run.World.Input.TapKey(key);
        run.Frames(2);
    }

    [Theory]
    [InlineData(Key.Z, IndicatorState.Left)]
    [InlineData(Key.Comma, IndicatorState.Left)]
    [InlineData(Key.X, IndicatorState.Right)]
    [InlineData(Key.Period, IndicatorState.Right)]
    public void A_blinker_key_works_its_toggle_on_and_off_again(Key key, IndicatorState state)
    {
        run.Start().Go();
        Tap(key);
        Assert.Equal(state, run.Car.indicators);
        // The HUD toggle is checked apart from the car, since a key that reached just one of them
        // would leave the two out of step.
        Assert.True((state == IndicatorState.Left ? run.Hud.leftBlinker : run.Hud.rightBlinker)!.IsOn);
        Tap(key);
        Assert.Equal(IndicatorState.Off, run.Car.indicators);
    }

    [Fact]
    public void B_fastens_the_belt_and_the_help_key_shows_and_hides_the_key_list()
    {
        run.Start().Go();
        Tap(Key.B);
        Assert.True(run.Hud.seatbeltOK);
        Assert.False(run.Shown(run.Hud.seatBelt!.GameObject));

        Assert.Null(run.World.Find(KeyHelpPanel.Name));
        Tap(Key.F1);
        Assert.NotNull(run.World.Find(KeyHelpPanel.Name));
        Tap(Key.H);
        Assert.Null(run.World.Find(KeyHelpPanel.Name));
    }

    [Fact]
    public void Escape_waits_for_the_start_panel_pauses_and_resumes_and_is_dead_once_the_level_failed()
    {
        run.Start();
        Tap(Key.Escape);
        Assert.False(run.Shown(run.Game.panelPaused));
        Tap(Key.Enter);
        Assert.False(run.Shown(run.Game.panelStart));
        Assert.True(run.Car.controlEnabled);

        Tap(Key.Escape);
        Assert.True(run.Shown(run.Game.panelPaused));
        Assert.Equal(0f, run.World.Time.TimeScale);
        Tap(Key.P);
        Assert.False(run.Shown(run.Game.panelPaused));
        Assert.Equal(1f, run.World.Time.TimeScale);

        // The blinker is lit first so that the failure has something to switch off; the X pressed
        // later would light the other one if the keys still worked.
        Tap(Key.Z);
        run.Game.LevelFailed("test", -1);
        Assert.Equal(IndicatorState.Off, run.Car.indicators);
        Tap(Key.Escape);
        Tap(Key.X);
        Assert.False(run.Shown(run.Game.panelPaused));
        Assert.Equal(IndicatorState.Off, run.Car.indicators);
    }

    [Fact]
    public void In_free_ride_the_person_waits_for_the_start_panel_and_walking_hides_the_driving_controls()
    {
        run.Start(mode: MainMenuState.GameMode.FREE_RIDE);
        var person = run.Game.Character!;
        var before = person.Transform.Position;
        run.World.Input.SetKey(Key.W, true);
        run.Seconds(1f);
        run.World.Input.SetKey(Key.W, false);
        Tap(Key.F);
        // The positions must be equal, not merely close: a held W may not move the person while
        // the start panel is up. After Go the same second must carry it more than 1 unit.
        Assert.Equal(before, person.Transform.Position);
        Assert.Null(person.GetComponent<CharacterEnterExit>()!.Car);

        run.Go();
        Assert.False(run.Shown(run.Game.panelDriving));
        Assert.Null(run.World.Find("SeatBelt"));
        Assert.False(run.Shown(run.Game.lblXP!.GameObject));
        run.World.Input.SetKey(Key.W, true);
        run.Seconds(1f);
        run.World.Input.SetKey(Key.W, false);
        Assert.True(Vector3.Distance(before, person.Transform.Position) > 1f);

        Tap(Key.F);
        Assert.True(run.Shown(run.Game.panelDriving));
        Assert.False(run.Shown(run.Game.canvasTPS));
    }
}
