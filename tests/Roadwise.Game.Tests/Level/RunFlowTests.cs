/*
 * Follows whole runs: from the menu through a level to the stored result, and on to next level,
 * restart, pause, quit and free ride. Tests press the same buttons and keys as a player through
 * LevelRun, while a scripted driver input moves the car. They then compare panels, loaded scenes,
 * recorded results and saved values. Settings go into prefs before the run starts, because the run
 * applies them on its way in. Two tests also cover levels or maps that cannot be loaded, which
 * must end at the menu.
 */
using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Level;
using Roadwise.Game.Menus;
using Roadwise.Game.Platform;
using Roadwise.Game.Progression;
using Roadwise.Game.Scenes;
using GameMode = Roadwise.Game.Menus.MainMenuController.GameMode;

namespace Roadwise.Game.Tests.Level;

/// <summary>A run from the menu to the stored result, and the ways in, out and around it.</summary>
[Collection(GameStateCollection.Name)]
public sealed class RunFlowTests : IDisposable
{
    /// <summary>
    /// The reward at Z 25 lies on the way to the finish at 60, so a driver who parks has also
    /// collected its 40 XP.
    /// </summary>
    private readonly LevelRun run = new(new TestLevel { FinishZ = 60f, RewardZ = 25f, RewardXp = 40 });

    public void Dispose() => run.Dispose();

    /// <summary>A driver who keeps about 25 km/h and brakes to park with the car's middle in the box.</summary>
    private static DriverInput Drive(VehicleController car, float stopZ)
    {
        // Picks a target speed from the distance left: 25 km/h beyond 12, then twice the distance
        // but at least 3, and 0 within the last 0.5. With 10 left that is 20 km/h, with 1 left it
        // is 3, so the car creeps in and does not stall short of the box.
        var remaining = stopZ - car.Transform.Position.Z;
        var target = remaining > 12f ? 25f : remaining > 0.5f ? MathF.Max(3f, remaining * 2f) : 0f;
        // Within 1 km/h of the target the car coasts, which avoids switching between throttle and
        // brake every frame. A target of 0 brakes fully, so the car also holds still once stopped.
        return car.speedKmh < target - 1f ? new DriverInput { Throttle = 0.6f } : new DriverInput { Brake = car.speedKmh > target + 1f || target == 0f ? 1f : 0f };
    }

    [Fact]
    public void A_driver_from_the_menu_parks_in_the_box_and_the_store_holds_stars_pass_unlock_and_xp()
    {
        // Stored before the menu loads, so the label must show it, and high enough to tell the
        // stored total from the XP earned in the run.
        run.Prefs.SetInt("xp_level", 500);
        run.World.Scenes.LoadAsync(MainScene.Name);
        run.Frames(3);
        Assert.Equal("XP: 500", run.World.Find("lblXP")!.GetComponent<Label>()!.Text);

        run.ToLevelList();
        run.Click("btnPlay");
        run.WaitForStartPanel();
        Assert.Equal(GameScene.Name, run.ActiveScene);
        Assert.True(run.Shown(run.Game.panelStartButtons));
        Assert.False(run.Shown(run.World.Find("LoadingPanel")));
        var start = run.World.Find("Start")!.Transform.Position;
        Assert.Equal(new Vector3(0f, 1f, 0f), start);

        run.Go();
        Assert.False(run.Shown(run.Game.panelStart));
        run.Click("SeatBelt");
        var car = run.Car;
        // The predicate is also the driver: each time it is asked it sets new input from the car's
        // present place and speed.
        var parked = run.RunUntil(() =>
        {
            car.ScriptedInput = Drive(car, 60f);
            return run.Results.Count > 0;
        }, 60f);

        Assert.True(parked, $"not parked: at z {car.Transform.Position.Z:F1}, {car.speedKmh:F1} km/h");
        Assert.Equal(new LevelResult(true, 0, 0, 3, 40, 0, ""), run.Results[0]);
        Assert.True(run.Shown(run.Game.panelLevelCompleted));
        Assert.True(run.Shown(run.Game.panelLevelCompletedButtons));
        // Levels count from zero: stars and pass belong to level 0, level_1 is the unlock of the
        // next, and the total is 500 + 40 = 540.
        Assert.Equal(3, run.OnDisk("level_stars_0"));
        Assert.Equal(1, run.OnDisk("level_passed_0"));
        Assert.Equal(1, run.OnDisk("level_1"));
        Assert.Equal(540, run.OnDisk("xp_level"));

        // Next: the same screen again, on the next level.
        run.Click("btnNextLevel");
        run.WaitForStartPanel();
        Assert.Equal(1, LevelSelector.SELECTED_LEVEL_INDEX);
        // Loading the next level must not report a result of its own, and the run's XP label
        // starts again at 0 while the stored total stays.
        Assert.Single(run.Results);
        Assert.Equal("XP: 0", run.Game.lblXP!.Text);
        Assert.NotNull(run.World.Scenes.GetSceneByName("L1"));
        Assert.Null(run.World.Scenes.GetSceneByName("L0"));

        // Quit from the start panel lands on the menu with the new total.
        run.Click("btnStartQuit");
        Assert.True(run.RunUntil(() => run.ActiveScene == MainScene.Name, 2f));
        run.Frames(2);
        Assert.Equal("XP: 540", run.World.Find("lblXP")!.GetComponent<Label>()!.Text);
        // The menu alone may remain loaded; a map or level scene left behind would be counted
        // here.
        Assert.Single(run.World.Scenes.LoadedScenes);
    }

    [Fact]
    public void Restart_after_a_crash_runs_the_same_level_again_from_the_start()
    {
        run.Start(level: 3).Go();
        // The failure is called directly, so the test needs no real crash to reach the failed
        // panel.
        run.Game.LevelFailed("车辆撞击!", -100);
        run.Frames(1);
        // Kept before the restart, because run.Car then refers to the new run's car and the old
        // one could not be checked.
        var firstCar = run.Car;

        run.Click("btnRestart");
        run.WaitForStartPanel();

        Assert.True(firstCar.IsDestroyed);
        Assert.Equal(3, LevelSelector.SELECTED_LEVEL_INDEX);
        Assert.NotNull(run.World.Scenes.GetSceneByName("L3"));
        Assert.False(run.Shown(run.Game.panelLevelFailed));
        Assert.True(run.Car.Transform.Position.Z < 1f);
        // The restart neither refunds the 100 XP nor charges it again.
        Assert.Equal(-100, run.Prefs.GetInt("xp_level", 0));
    }

    [Fact]
    public void Pause_stops_the_game_and_its_sound_and_resume_brings_back_the_sound_setting()
    {
        run.Start().Go();
        run.Car.ScriptedInput = new DriverInput { Throttle = 1f };
        run.Seconds(2f);

        run.Click("btnPause");
        // Read after the pause, so the later comparison can be exact: with a time scale of 0 the
        // car must not move at all.
        var z = run.Car.Transform.Position.Z;
        run.Seconds(3f);

        Assert.True(run.Shown(run.Game.panelPaused));
        Assert.Equal(0f, run.World.Time.TimeScale);
        Assert.True(run.World.Audio.Paused);
        Assert.Equal(z, run.Car.Transform.Position.Z);

        run.Click("btnResume");
        Assert.False(run.Shown(run.Game.panelPaused));
        Assert.Equal(1f, run.World.Time.TimeScale);
        Assert.False(run.World.Audio.Paused);
        run.Seconds(0.5f);
        // Half a second is enough because the car keeps the speed it had gained before the pause.
        Assert.True(run.Car.Transform.Position.Z > z + 1f);
    }

    [Fact]
    public void The_start_panel_holds_the_car_until_the_player_sets_off()
    {
        run.Start();
        // Full throttle is held while the panel is open; less than 0.5 of movement allows for the
        // car settling but not for driving.
        run.Car.ScriptedInput = new DriverInput { Throttle = 1f };
        run.Seconds(2f);
        Assert.True(run.Car.Transform.Position.Z < 0.5f);

        run.Go();
        run.Seconds(2f);
        Assert.True(run.Car.Transform.Position.Z > 3f);
    }

    /// <summary>
    /// Steering 0 is tilt, 1 the wheel, 2 arrows and 3 the joystick; transmission 0 is manual and 1
    /// automatic. Nulls store nothing, and that must give the same as 2 and 1: arrows with
    /// automatic gears. Arrows have no flag of their own, so their row has all three flags false.
    /// </summary>
    [Theory]
    [InlineData(null, null, false, false, false, true, false, false, true)]
    [InlineData(0, 0, true, false, false, false, false, true, false)]
    [InlineData(1, 1, false, true, false, false, false, false, true)]
    [InlineData(2, 1, false, false, false, true, false, false, true)]
    [InlineData(3, 0, false, false, true, false, true, true, false)]
    public void The_run_applies_the_stored_steering_and_gearbox(int? steering, int? transmission,
        bool tilt, bool wheel, bool joystick, bool arrowsShown, bool joystickShown, bool manualShown, bool automatic)
    {
        if (steering is { } s)
        {
            run.Prefs.SetInt("prefs_steering", s);
        }
        if (transmission is { } t)
        {
            run.Prefs.SetInt("prefs_transmission", t);
        }
        run.Start();

        var settings = VehicleSettings.Instance;
        Assert.Equal((tilt, wheel, joystick, automatic), (settings.useTilt, settings.useWheel, settings.useJoystick, settings.automaticGear));
        Assert.Equal(arrowsShown, run.Shown(run.Game.panelSteeringArrows));
        Assert.Equal(joystickShown, run.Shown(run.Game.panelSteeringJoystick));
        Assert.Equal(manualShown, run.Shown(run.Game.panelManualTransmission));
        Assert.Equal(!manualShown, run.Shown(run.Game.panelAutoTransmission));
        Assert.True(settings.particleEffects);
        // The steering wheel's panel is checked after two more frames, unlike the panels above.
        run.Frames(2);
        Assert.Equal(wheel, run.Shown(run.World.Find("panelSteeringWheel")));
    }

    [Fact]
    public void Stored_values_outside_the_settings_change_nothing()
    {
        run.Prefs.SetInt("prefs_steering", 7);
        run.Prefs.SetInt("prefs_transmission", -1);
        // Joystick and manual gears differ from what a run without stored values picks, so falling
        // back to those defaults would show up as a change.
        VehicleSettings.Instance.useJoystick = true;
        VehicleSettings.Instance.automaticGear = false;

        run.Start();

        Assert.True(VehicleSettings.Instance.useJoystick);
        Assert.False(VehicleSettings.Instance.automaticGear);
    }

    [Fact]
    public void With_sound_off_the_run_keeps_all_audio_paused()
    {
        // A stored 1 means sound off. Resuming normally lifts the audio pause, so the pause and
        // resume below check that it respects the setting.
        run.Prefs.SetInt("prefs_sound", 1);
        run.Start().Go();
        Assert.True(run.World.Audio.Paused);
        run.Click("btnPause");
        run.Click("btnResume");
        Assert.True(run.World.Audio.Paused);
    }

    [Fact]
    public void A_level_the_build_does_not_have_sends_the_run_back_to_the_menu()
    {
        MapSelector.SELECTED_MAP = 0;
        // No level has this index, so the run has nothing to load and must return to the menu
        // without being asked.
        LevelSelector.SELECTED_LEVEL_INDEX = 24;
        run.World.Scenes.LoadAsync(GameScene.Name);
        Assert.True(run.RunUntil(() => run.ActiveScene == MainScene.Name, 2f));
    }

    [Fact]
    public void Free_ride_starts_on_foot_beside_the_car_and_F_swaps_between_walking_and_driving()
    {
        run.Start(mode: GameMode.FREE_RIDE).Go();
        run.Frames(2);
        var game = run.Game;
        var character = game.Character!;
        var door = character.GetComponent<CharacterEnterExit>()!;

        // Free ride loads the scene "empty" in the level's place, so no level scene may be
        // present.
        Assert.NotNull(run.World.Scenes.GetSceneByName("empty"));
        Assert.Null(run.World.Scenes.GetSceneByName("L0"));
        Assert.False(run.Shown(game.speedLimit!.Transform.Parent!.GameObject));
        Assert.True(run.Shown(game.tpsCamera!.GameObject));
        Assert.False(run.Shown(game.vehicleCamera!.GameObject));
        Assert.True(run.Shown(game.canvasTPS));
        Assert.False(run.Car.controlEnabled);
        Assert.True(Vector3.Distance(character.Transform.Position, run.Car.Transform.Position) < 3f);

        run.World.Input.TapKey(Key.F);
        run.Frames(1);
        // The door holds the car while the character drives and null while walking; cameras, car
        // control and the exit button must change over with it.
        Assert.Same(run.Car.GetComponent<VehicleEnterExit>(), door.Car);
        Assert.True(run.Car.controlEnabled);
        Assert.True(run.Shown(game.vehicleCamera.GameObject));
        Assert.False(run.Shown(game.tpsCamera.GameObject));
        Assert.True(run.Shown(game.btnExitVehicle!.GameObject));

        run.Car.ScriptedInput = new DriverInput { Throttle = 1f };
        // Driving off first makes the next distance check meaningful: the character has to be put
        // down beside the car's new place, not where it got in.
        run.Seconds(2f);
        run.Click("btnExitVehicle");
        Assert.Null(door.Car);
        Assert.False(run.Car.controlEnabled);
        Assert.True(run.Shown(game.tpsCamera.GameObject));
        Assert.True(Vector3.Distance(character.Transform.Position, run.Car.Transform.Position) < 3f);

        character.GetComponent<ThirdPersonCharacter>()!.ScriptedInput = new Vector2(1f, 0f);
        var before = character.Transform.Position;
        run.Seconds(1f);
        Assert.InRange(Vector3.Distance(before, character.Transform.Position), 1.5f, 3f);
    }

    /// <summary>
    /// One case breaks the map's scene and the other the level's, and both must take the same way
    /// back.
    /// </summary>
    [Theory]
    [InlineData("city")]
    [InlineData("L0")]
    public void A_map_or_level_that_cannot_be_built_ends_the_run_and_the_menu_says_why(string broken)
    {
        // Uses a run of its own, because the broken scene is chosen in the constructor; the
        // field's run stays unused and is released by Dispose as usual.
        using var brokenRun = new LevelRun(new TestLevel(), brokenScene: broken);
        MapSelector.SELECTED_MAP = 0;
        LevelSelector.SELECTED_LEVEL_INDEX = 0;
        brokenRun.World.Scenes.LoadAsync(GameScene.Name);

        // A few frames: the loads, the way back, the menu.
        Assert.True(brokenRun.RunUntil(() => brokenRun.ActiveScene == MainScene.Name && brokenRun.World.Find("panelProblem") is not null, 0.5f));
        brokenRun.Frames(2);

        Assert.Contains(LevelRun.Problem(broken), brokenRun.World.Find("lblProblem")!.GetComponent<Label>()!.Text);
        // Nothing half-built may stay behind: no car and no trace of the scene that failed.
        Assert.Null(brokenRun.World.FindObjectOfType<VehicleController>());
        Assert.Null(brokenRun.World.Scenes.GetSceneByName(broken));

        brokenRun.Click("btnProblemClose");
        Assert.Null(brokenRun.World.Find("panelProblem"));
        // Closing the message must leave a working menu, with the career button visible again.
        Assert.True(brokenRun.Shown(brokenRun.World.Find("btnCareer")));
    }
}
