/*
 * Drives a six-button menu with keys, gamepad input and clicks, and checks which widget holds the
 * focus and which buttons were pressed. The constructor builds the menu for each test, adds a
 * FocusScope and runs one frame, so a test starts with the focus on Career. Tests feed input
 * through the Tap helpers or set it directly and step the world, then read Focused, the clicks
 * list or the draw list. Input takes effect only when a frame runs, so a change to the input or
 * the tree is followed by Frame before the result is read.
 */
using System.Numerics;

namespace Roadwise.Engine.Tests.Ui;

/// <summary>The keyboard and the gamepad on a menu: the focus, how it moves, what presses it.</summary>
public sealed class FocusNavigationTests : IDisposable
{
    private readonly UiScene scene = new();
    private readonly FocusScope scope;
    private readonly Dictionary<string, Button> buttons = new();
    /// <summary>
    /// Names in the order they were pressed, so a test can check both which buttons fired and that
    /// no other did.
    /// </summary>
    private readonly List<string> clicks = new();

    // A menu laid out like a screen:   Career  Free  Multi     (top row, y 100)
    //                                  Settings        Exit     (second row, y 300)
    //                                                     Sound (far right, y 200)
    public FocusNavigationTests()
    {
        var screen = UiBuilder.CreateObject(scene.Canvas, "Screen", UiLayout.Fill);
        foreach (var (name, x, y) in new[] { ("Career", 100f, 100f), ("Free", 400f, 100f), ("Multi", 700f, 100f), ("Settings", 100f, 300f), ("Exit", 700f, 300f), ("Sound", 1100f, 200f) })
        {
            var button = scene.Button(name, x, y, 200, 80, screen);
            // The loop variable is new on each pass, so each listener keeps its own button's name.
            button.OnClick.AddListener(() => clicks.Add(name));
            buttons[name] = button;
        }
        scope = screen.GameObject.AddComponent<FocusScope>();
        scope.First = buttons["Career"];
        // The scope puts the focus on First during a step, so without this frame nothing would be
        // focused yet.
        Frame();
    }

    public void Dispose() => scene.Dispose();

    private string? Focused => scene.Ui.Selected?.Name;

    private void Frame() => scene.World.Step(1f / 60f);

    /// <summary>
    /// Runs two frames per tap, like the gamepad overload, so the same key can be tapped several
    /// times in a row.
    /// </summary>
    private void Tap(Key key)
    {
        scene.World.Input.TapKey(key);
        Frame();
        Frame();
    }

    /// <summary>
    /// Press and release get a frame each, so the step sees the button down first and up
    /// afterwards.
    /// </summary>
    private void Tap(GamepadButton button)
    {
        scene.World.Input.SetButton(button, true);
        Frame();
        scene.World.Input.SetButton(button, false);
        Frame();
    }

    /// <summary>
    /// The target need not be in line: Sound lies 100 lower than Multi and is still reached by
    /// going right. From Sound, Multi and Exit are equally far left and equally far off its row
    /// (centres at y 240, 140 and 340), so that case also pins the tie: Multi wins.
    /// </summary>
    [Theory]
    [InlineData("Career", Key.Right, "Free")]
    [InlineData("Free", Key.Right, "Multi")]
    [InlineData("Multi", Key.Right, "Sound")]
    [InlineData("Career", Key.Down, "Settings")]
    [InlineData("Multi", Key.Down, "Exit")]
    [InlineData("Exit", Key.Up, "Multi")]
    [InlineData("Settings", Key.Right, "Exit")]
    [InlineData("Sound", Key.Left, "Multi")]
    // Nothing further that way: the focus stays.
    [InlineData("Career", Key.Left, "Career")]
    [InlineData("Career", Key.Up, "Career")]
    public void Arrows_go_to_the_nearest_widget_that_way(string from, Key key, string to)
    {
        scene.Ui.Select(buttons[from]);

        Tap(key);

        Assert.Equal(to, Focused);
    }

    [Fact]
    public void The_scope_focuses_its_way_forward_and_tab_walks_in_reading_order_both_ways()
    {
        Assert.Equal("Career", Focused);

        var forward = new List<string?>();
        // Six tabs visit all six buttons and wrap round to the start. Sound was created last but
        // comes third, since its y of 200 lies between the two rows: the order follows position,
        // not creation.
        for (var i = 0; i < 6; i++)
        {
            Tap(Key.Tab);
            forward.Add(Focused);
        }
        Assert.Equal(new[] { "Free", "Multi", "Sound", "Settings", "Exit", "Career" }, forward);

        // Shift stays held during the tap. Going back from Career, the first in the order, wraps
        // to Exit, the last.
        scene.World.Input.SetKey(Key.LeftShift, true);
        Tap(Key.Tab);
        Assert.Equal("Exit", Focused);
    }

    [Fact]
    public void Enter_space_and_the_south_button_press_the_focused_widget_and_a_toggle_flips()
    {
        Tap(Key.Enter);
        Tap(Key.Right);
        Tap(Key.Space);
        Tap(Key.Right);
        Tap(GamepadButton.South);
        Assert.Equal(new[] { "Career", "Free", "Multi" }, clicks);

        var toggle = UiBuilder.CreateToggle(scene.Canvas, "Music", UiLayout.At(UiAnchor.TopLeft, new Vector2(400, 500), new Vector2(60, 60)), false,
            Color.White, Color.Black);
        // The toggle hangs directly on the canvas, not under the scope's object, so it is given
        // the focus by hand.
        scene.Ui.Select(toggle);
        Tap(Key.Enter);
        Assert.True(toggle.IsOn);
        Tap(GamepadButton.South);
        Assert.False(toggle.IsOn);
    }

    [Fact]
    public void The_d_pad_and_the_stick_move_it_and_a_held_direction_repeats_in_unscaled_time()
    {
        Tap(GamepadButton.DPadRight);
        Assert.Equal("Free", Focused);

        // A positive LeftY means down. Settings and Exit are equally far from Free (centres 300 to
        // either side), and Settings is the one chosen.
        scene.World.Input.SetAxis(GamepadAxis.LeftY, 0.9f);
        Frame();
        Assert.Equal("Settings", Focused);
        // Back to the centre, so the stick does not go on moving the focus in the part that
        // follows.
        scene.World.Input.SetAxis(GamepadAxis.LeftY, 0f);
        Frame();

        // A paused game (time scale 0) still lets its pause menu be walked.
        scene.World.Time.TimeScale = 0f;
        scene.Ui.Select(buttons["Career"]);
        scene.World.Input.SetKey(Key.Right, true);
        // The first frame of a held key moves at once. The repeat has to wait: 20 more frames
        // (about 0.33 s) change nothing, and by 32 frames (about 0.53 s) exactly one repeat has
        // come, as a second would have reached Sound.
        Frame();
        Assert.Equal("Free", Focused);
        for (var i = 0; i < 20; i++)
        {
            Frame();
        }
        Assert.Equal("Free", Focused);
        for (var i = 0; i < 12; i++)
        {
            Frame();
        }
        Assert.Equal("Multi", Focused);
    }

    [Fact]
    public void A_modal_sheet_takes_the_keys_and_closing_it_gives_the_focus_back()
    {
        // Moves off Career first, so the end of the test can tell a restored focus from a fresh
        // start at First.
        Tap(Key.Right);
        var sheet = scene.Box("Sheet", 0, 0, 1280, 720);
        var ok = scene.Button("OK", 500, 400, 200, 80, sheet);
        ok.OnClick.AddListener(() => clicks.Add("OK"));
        var sheetScope = sheet.GameObject.AddComponent<FocusScope>();
        sheetScope.First = ok;
        Frame();
        Assert.Equal("OK", Focused);

        // Nothing under the sheet can be reached: the arrows stay on the sheet.
        Tap(Key.Up);
        Tap(Key.Tab);
        Assert.Equal("OK", Focused);
        Tap(Key.Enter);
        // Enter reached only OK. Free, which had the focus before the sheet opened, was not
        // pressed.
        Assert.Equal(new[] { "OK" }, clicks);

        // The menu's scope gets back the widget it had, Free, and not its First.
        sheet.GameObject.SetActive(false);
        Frame();
        Assert.Equal("Free", Focused);
    }

    [Fact]
    public void A_dialog_without_a_scope_gets_the_first_key_press_and_the_focus_returns_when_it_goes()
    {
        var dialog = scene.Box("Dialog", 0, 0, 1280, 720);
        var yes = scene.Button("Yes", 300, 400, 200, 80, dialog);
        scene.Button("No", 700, 400, 200, 80, dialog);
        Frame();
        // Without a scope the dialog does not take the focus when it appears. Career keeps it, but
        // no ring is drawn while the dialog covers the menu.
        Assert.Equal("Career", Focused);
        Assert.DoesNotContain(scene.DrawList(), i => i.Kind == UiDrawKind.Frame);

        // This key press enters the dialog instead of moving within the menu, where Down from
        // Career would lead to Settings.
        Tap(Key.Down);
        Assert.Equal("Yes", Focused);
        Tap(Key.Right);
        Assert.Equal("No", Focused);

        dialog.GameObject.SetActive(false);
        Frame();
        Assert.Equal("Career", Focused);
        _ = yes;
    }

    [Fact]
    public void Without_an_open_scope_the_keys_and_clicks_leave_the_focus_alone()
    {
        // With its only scope disabled, the menu loses its focus on the next frame.
        scope.Enabled = false;
        Frame();
        Assert.Null(Focused);

        Tap(Key.Right);
        Tap(Key.Enter);
        var centre = buttons["Free"].RectTransform.ScreenRect.Center;
        scene.Tap(centre.X, centre.Y);

        Assert.Null(Focused);
        // The one entry comes from the click. Enter pressed nothing, and the click worked without
        // setting a focus.
        Assert.Equal(new[] { "Free" }, clicks);
    }

    [Fact]
    public void A_click_moves_the_focus_and_the_ring_is_drawn_right_after_the_focused_button()
    {
        var centre = buttons["Exit"].RectTransform.ScreenRect.Center;
        scene.Tap(centre.X, centre.Y);
        Assert.Equal("Exit", Focused);

        var items = scene.DrawList();
        var ring = items.FindIndex(i => i.Kind == UiDrawKind.Frame);
        Assert.True(ring > 0, "no focus ring");
        // The ring follows the button's whole subtree: the item before it is the caption, a child
        // of Exit, so the caption cannot cover the ring.
        Assert.Equal("Label", items[ring - 1].Graphic.Name);
        Assert.Equal(buttons["Exit"].Transform, items[ring - 1].Graphic.Transform.Parent);
        var r = items[ring].ScreenRect;
        // The button is 200 by 80 at (700, 300), and the ring reaches 4 units beyond it on each
        // side.
        Assert.Equal(new UiRect(696, 296, 208, 88), r);
    }
}
