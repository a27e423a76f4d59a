/*
 * Walks whole routes through the menus with one input device at a time and checks the screen, the
 * focused widget and the stored choices on the way. The usual path is splash, main menu, vehicle
 * stand with its steering panel, map list, level list and start panel. After a step that changes
 * the screen, the test waits for the new one before it presses again, since a press goes to
 * whatever is focused then. LeaveWith also checks the loading overlay, and DPadTo steers the
 * gamepad focus to a named widget. Further tests go back out by Escape, the pad's East button or
 * the back button.
 */
using Roadwise.Engine;
using Roadwise.Game.Common;
using Roadwise.Game.Menus;
using Roadwise.Game.Progression;
using Roadwise.Game.Scenes;
using Roadwise.Game.Tests.Level;

namespace Roadwise.Game.Tests.Menus;

/// <summary>
/// The way from the first start to a level, played the three ways a desktop player can: the
/// keyboard alone, the mouse alone, a gamepad alone; and back out of every screen.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class MenuFlowTests : IDisposable
{
    private readonly LevelRun run = new();

    public void Dispose() => run.Dispose();

    private bool LoadingShown => run.Shown(run.World.Find("LoadingPanel"));

    /// <summary>Presses the key and checks that the screen goes with its loading overlay up.</summary>
    private void LeaveWith(Key key, string next)
    {
        // The overlay is looked for one frame after the key, before the wait, because it belongs
        // to the way over and not to the screen that follows.
        run.World.Input.TapKey(key);
        run.Frames(1);
        Assert.True(LoadingShown, $"no loading overlay on the way to {next}");
        run.WaitForScreen(next);
    }

    [Fact]
    public void Enter_alone_takes_a_fresh_install_from_the_splash_to_city_level_1_each_screen_focused_on_its_way_forward()
    {
        run.World.Scenes.LoadAsync(SplashScene.Name);
        run.Frames(3);
        Assert.Equal(SplashScene.Name, run.ActiveScene);
        // A tenth of a second more than the splash lasts, so that it ends by itself without a key.
        run.Seconds(SplashScreen.DURATION + 0.1f);
        run.WaitForScreen(MainScene.Name);
        Assert.Equal(MainMenuState.GameMode.CAREER, MainMenuState.GAME_MODE);

        var focus = new List<string?> { run.Focused };
        LeaveWith(Key.Enter, VehicleSelectScene.Name);
        focus.Add(run.Focused);
        // On the stand the first Enter opens the steering panel, and the next one, on btnOK,
        // leaves the screen. That is why this step is a plain press without a change of screen.
        run.Press(Key.Enter);
        run.Frames(1);
        focus.Add(run.Focused);
        LeaveWith(Key.Enter, MapSelectScene.Name);
        focus.Add(run.Focused);
        LeaveWith(Key.Enter, LevelSelectScene.Name);
        focus.Add(run.Focused);
        run.Press(Key.Enter);
        run.WaitForStartPanel();
        run.Frames(1);
        focus.Add(run.Focused);
        run.Press(Key.Enter);

        // The focus was noted at each stop and is compared as a whole, so a failure shows where
        // the route went astray.
        Assert.Equal(new[] { "btnCareer", "btnNext", "btnOK", "btnMap0", "btnPlay", "btnStartGo" }, focus);
        Assert.False(run.Shown(run.Game.panelStart));
        Assert.True(run.Car.controlEnabled);
        Assert.NotNull(run.World.Scenes.GetSceneByName("L0"));
        Assert.Equal((0, 0, 0, "hatchback"), (MapSelector.SELECTED_MAP, LevelSelector.SELECTED_LEVEL_INDEX, VehicleSelection.SELECTED_VEHICLE_INDEX,
            VehicleSelection.SELECTED_VEHICLE_ID));
        // The player changed nothing in the steering panel, so these are the values a fresh
        // install ends up with: steering 2 and transmission 1.
        Assert.Equal((2, 1), (run.OnDisk("prefs_steering"), run.OnDisk("prefs_transmission")));
        // The level run's keys are the car's again: nothing is focused while driving.
        Assert.Null(run.Focused);
    }

    [Fact]
    public void The_mouse_alone_picks_the_third_car_the_wheel_and_the_manual_box_and_plays_city_level_3()
    {
        // Progress is stored before the menu loads: XP for a later car, and level_2 to open the
        // third plate.
        run.Prefs.SetInt("xp_level", 7000);
        run.Prefs.SetInt("level_2", 1);
        run.World.Scenes.LoadAsync(MainScene.Name);
        run.WaitForScreen(MainScene.Name);

        run.Click("btnCareer");
        run.WaitForScreen(VehicleSelectScene.Name);
        // The stand begins at car 0, so two clicks lead to index 2, the van.
        run.Click("btnNextVehicle");
        run.Click("btnNextVehicle");
        run.Click("btnNext");
        run.Click("steeringSTEERING_WHEEL");
        run.Click("transmissionMANUAL");
        run.Click("btnOK");
        run.WaitForScreen(MapSelectScene.Name);
        run.Click("btnMap0");
        run.WaitForScreen(LevelSelectScene.Name);
        run.Click("Plate2");
        run.Click("btnPlay");
        run.WaitForStartPanel();

        Assert.Equal((2, "van", 2), (VehicleSelection.SELECTED_VEHICLE_INDEX, VehicleSelection.SELECTED_VEHICLE_ID, LevelSelector.SELECTED_LEVEL_INDEX));
        Assert.NotNull(run.World.Scenes.GetSceneByName("L2"));
        // The car on the road is checked as well as the selection, since the choice has to reach
        // the level.
        Assert.Equal("van", run.Car.Tuning.Name);
        // The wheel is stored as 1 and the manual box as 0, both different from the 2 and 1 that
        // an untouched panel leaves.
        Assert.Equal((1, 0), (run.OnDisk("prefs_steering"), run.OnDisk("prefs_transmission")));
    }

    [Fact]
    public void A_gamepad_alone_turns_the_stand_sets_the_joystick_and_plays_the_second_car_on_country_level_2()
    {
        run.Prefs.SetInt("xp_level", 2500);
        run.Prefs.SetInt("country_level_1", 1);
        run.World.Scenes.LoadAsync(SplashScene.Name);
        run.Frames(3);
        run.Press(GamepadButton.South);
        run.WaitForScreen(MainScene.Name);

        run.Press(GamepadButton.South);
        run.WaitForScreen(VehicleSelectScene.Name);
        run.Press(GamepadButton.RightBumper);
        // The bumper turns the stand without taking the focus along, so South can go straight on
        // to the steering panel.
        Assert.Equal("btnNext", run.Focused);
        run.Press(GamepadButton.South);
        // One frame for the panel to come up, as DPadTo starts from the widget that is focused at
        // that moment.
        run.Frames(1);
        DPadTo("steeringJOYSTICK");
        run.Press(GamepadButton.South);
        DPadTo("btnOK");
        run.Press(GamepadButton.South);
        run.WaitForScreen(MapSelectScene.Name);
        DPadTo("btnMap1");
        run.Press(GamepadButton.South);
        run.WaitForScreen(LevelSelectScene.Name);
        DPadTo("Plate1");
        run.Press(GamepadButton.South);
        // The chosen plate again starts it, as Play would.
        run.Press(GamepadButton.South);
        run.WaitForStartPanel();

        Assert.Equal((1, "saloon", 1, 1), (MapSelector.SELECTED_MAP, VehicleSelection.SELECTED_VEHICLE_ID, LevelSelector.SELECTED_LEVEL_INDEX,
            VehicleSelection.SELECTED_VEHICLE_INDEX));
        // Country scenes are named CL and the index, where the city would open L1.
        Assert.NotNull(run.World.Scenes.GetSceneByName("CL1"));
        Assert.Equal(3, run.OnDisk("prefs_steering"));
    }

    [Fact]
    public void A_key_pressed_in_the_first_frame_of_a_screen_is_not_lost()
    {
        run.World.Scenes.LoadAsync(VehicleSelectScene.Name);
        // RunUntil stops as soon as the scene is the active one, which lets the key below arrive
        // that early.
        Assert.True(run.RunUntil(() => run.ActiveScene == VehicleSelectScene.Name, 1f));

        // The screen's behaviours have not had their Start yet when this key is read.
        run.World.Input.TapKey(Key.Enter);
        run.Frames(2);

        Assert.NotNull(run.World.Find("panelSettings"));
        Assert.Equal("btnOK", run.Focused);
    }

    /// <summary>
    /// Each row gives the screen, the way back and the screen it must lead to. The way is a string
    /// so that a key, a pad button and a widget's name fit in one column.
    /// </summary>
    public static TheoryData<string, string, string> BackWays() => new()
    {
        { VehicleSelectScene.Name, "Escape", MainScene.Name },
        { VehicleSelectScene.Name, "East", MainScene.Name },
        { VehicleSelectScene.Name, "btnBack", MainScene.Name },
        { MapSelectScene.Name, "Escape", VehicleSelectScene.Name },
        { MapSelectScene.Name, "East", VehicleSelectScene.Name },
        { MapSelectScene.Name, "btnBack", VehicleSelectScene.Name },
        { LevelSelectScene.Name, "Escape", MapSelectScene.Name },
        { LevelSelectScene.Name, "East", MapSelectScene.Name },
        { LevelSelectScene.Name, "btnBack", MapSelectScene.Name },
    };

    [Theory]
    [MemberData(nameof(BackWays))]
    public void Back_lands_on_the_screen_before(string screen, string how, string expected)
    {
        run.World.Scenes.LoadAsync(screen);
        run.WaitForScreen(screen);

        switch (how)
        {
            case "Escape":
                run.Press(Key.Escape);
                break;
            case "East":
                run.Press(GamepadButton.East);
                break;
            // Anything other than Escape or East is taken as the name of a widget to click.
            default:
                run.Click(how);
                break;
        }
        run.WaitForScreen(expected);
        // Leaving the level list clears the selection to -1, so that Play in a list opened later
        // asks for a level.
        if (screen == LevelSelectScene.Name)
        {
            Assert.Equal(-1, LevelSelector.SELECTED_LEVEL_INDEX);
        }
    }

    [Fact]
    public void Escape_on_the_stand_closes_the_steering_panel_first_and_keeps_what_it_shows()
    {
        run.World.Scenes.LoadAsync(VehicleSelectScene.Name);
        run.WaitForScreen(VehicleSelectScene.Name);
        run.Click("btnNext");
        run.Click("steeringJOYSTICK");

        run.Press(Key.Escape);

        Assert.Equal(VehicleSelectScene.Name, run.ActiveScene);
        Assert.Null(run.World.Find("panelSettings"));
        // The joystick, stored as 3, is on disk although btnOK was never pressed: closing by
        // Escape keeps the choice and does not undo it.
        Assert.Equal(3, run.OnDisk("prefs_steering"));
        Assert.Equal("btnNext", run.Focused);
    }

    [Fact]
    public void Escape_on_the_main_menu_closes_the_open_panel_then_asks_before_leaving()
    {
        run.World.Scenes.LoadAsync(MainScene.Name);
        run.WaitForScreen(MainScene.Name);
        run.Click("btnSettings");
        Assert.NotNull(run.World.Find("panelSettings"));

        run.Press(Key.Escape);
        Assert.Null(run.World.Find("panelSettings"));
        // The keys are back where the panel was opened from.
        Assert.Equal("btnSettings", run.Focused);

        run.Press(Key.Escape);
        Assert.NotNull(run.World.Find("QuitPanel"));
        // The focus begins on btnStay, so a hasty second Enter does not quit the game.
        Assert.Equal("btnStay", run.Focused);
        // East does here what Escape does elsewhere: it closes the panel and the game goes on.
        run.Press(GamepadButton.East);
        Assert.Null(run.World.Find("QuitPanel"));
        Assert.False(run.World.QuitRequested);

        run.Press(Key.Escape);
        // Left moves the focus off btnStay to the button that leaves, and Enter then confirms it.
        run.Press(Key.Left);
        run.Press(Key.Enter);
        Assert.True(run.World.QuitRequested);
    }

    /// <summary>Walks the focus to the widget with the d-pad, always the way the widget lies.</summary>
    private void DPadTo(string name)
    {
        var target = run.World.Find(name) ?? throw new InvalidOperationException($"no visible '{name}'");
        // A widget that already has the focus needs no press. The limit of 20 steps ends the walk
        // if the focus goes round in circles, and the assertion at the end then names the widget
        // where it stopped.
        for (var step = 0; step < 20 && run.Focused != name; step++)
        {
            // Measured anew before each press, since the press decides where the focus lands.
            // Something must be focused already, or Selected is null.
            var from = run.World.Ui.Selected!.RectTransform.ScreenRect.Center;
            var to = RectTransform.Of(target).ScreenRect.Center;
            var d = to - from;
            // The longer axis wins, and a tie goes to the vertical. Screen Y grows downwards, so a
            // positive Y means down: for d = (30, -80) the vertical part is larger and negative,
            // which gives DPadUp.
            run.Press(MathF.Abs(d.X) > MathF.Abs(d.Y)
                ? d.X > 0 ? GamepadButton.DPadRight : GamepadButton.DPadLeft
                : d.Y > 0 ? GamepadButton.DPadDown : GamepadButton.DPadUp);
        }
        Assert.Equal(name, run.Focused);
    }
}
