/*
 * Feeds pointer positions and presses into a UI scene and checks which widget reacts. Tests place
 * widgets at fixed coordinates, call Down, Up or Tap on the scene, and then read click counts,
 * widget states, recorded events or the draw list. A second Down without an Up between them moves
 * the held pointer instead of pressing again, and Up without a press just hovers, so the order of
 * these calls is the scenario. The two-pointer test sets the input itself and steps the world by
 * hand, so that both pointers change in the same frame.
 */
using System.Numerics;

namespace Roadwise.Engine.Tests.Ui;

public class PointerRoutingTests
{
    // The button covers x 100..300, y 100..180; its caption child covers the same box less 8 units.
    [Theory]
    [InlineData("press and release on it", 150, 140, 160, 150, 1)]
    [InlineData("release elsewhere", 150, 140, 600, 500, 0)]
    [InlineData("press elsewhere, release on it", 600, 500, 150, 140, 0)]
    [InlineData("release just past the right edge", 150, 140, 300, 140, 0)]
    public void A_click_needs_the_press_and_the_release_on_the_button(string _, float downX, float downY, float upX, float upY, int clicks)
    {
        // The last row shows that the right edge is exclusive: 100 + 200 = 300, and a release at x
        // = 300 is already off the button.
        using var scene = new UiScene();
        var button = scene.Button("Play", 100, 100, 200, 80);
        var count = 0;
        button.OnClick.AddListener(() => count++);

        scene.Down(downX, downY);
        scene.Up(upX, upY);

        Assert.Equal(clicks, count);
    }

    [Fact]
    public void Leaving_and_coming_back_while_held_still_clicks_and_a_caption_that_catches_the_pointer_passes_it_up()
    {
        using var scene = new UiScene();
        var button = scene.Button("Play", 100, 100, 200, 80);
        // The caption lies over the button, so once it catches raycasts the press lands on it
        // first and has to travel up to the button to count.
        button.GetComponentInChildren<Label>()!.RaycastTarget = true;
        var count = 0;
        button.OnClick.AddListener(() => count++);

        scene.Down(150, 140);
        // Still the same press: the pointer is dragged off the button and back, and only where it
        // is at the release decides the click.
        scene.Down(600, 500);
        scene.Down(200, 140);
        scene.Up(200, 140);

        Assert.Equal(1, count);
    }

    [Theory]
    [InlineData("not interactable")]
    [InlineData("button disabled")]
    [InlineData("background disabled")]
    [InlineData("object inactive")]
    [InlineData("parent inactive")]
    [InlineData("group not interactable")]
    [InlineData("group lets raycasts through")]
    public void A_button_that_is_off_does_not_click(string how)
    {
        using var scene = new UiScene();
        // An extra level above the button, so that the parent and group cases can switch something
        // off without touching the button itself.
        var parent = UiBuilder.CreateObject(scene.Canvas, "menu", UiLayout.Fill);
        var group = parent.GameObject.AddComponent<CanvasGroup>();
        var button = scene.Button("Play", 100, 100, 200, 80, parent);
        var count = 0;
        button.OnClick.AddListener(() => count++);

        switch (how)
        {
            case "not interactable":
                button.Interactable = false;
                break;
            case "button disabled":
                button.Enabled = false;
                break;
            case "background disabled":
                // The button stays enabled and interactable here; what goes is the background
                // graphic that would catch the press.
                button.GetComponent<Panel>()!.Enabled = false;
                break;
            case "object inactive":
                button.GameObject.SetActive(false);
                break;
            case "parent inactive":
                parent.GameObject.SetActive(false);
                break;
            case "group not interactable":
                group.Interactable = false;
                break;
            default:
                group.BlocksRaycasts = false;
                break;
        }
        // The same point gives a click in the first test, so a count of zero comes from the switch
        // above and not from a miss.
        scene.Tap(150, 140);

        Assert.Equal(0, count);
    }

    [Theory]
    [InlineData("later sibling", "top")]
    [InlineData("later sibling moved first", "bottom")]
    [InlineData("canvas with higher sort order", "top")]
    [InlineData("later canvas with lower sort order", "bottom")]
    [InlineData("plain panel over it", "")]
    public void Overlapping_widgets_the_top_most_gets_the_press(string arrangement, string expected)
    {
        using var scene = new UiScene();
        // Names are appended, so a press that reached both buttons would give a joined string that
        // matches no row.
        var clicked = "";
        var bottom = scene.Button("bottom", 100, 100, 200, 80);
        bottom.OnClick.AddListener(() => clicked += "bottom");
        switch (arrangement)
        {
            case "later sibling":
            case "later sibling moved first":
                // Covers x 150..350, y 120..200, so the tap at (200, 150) falls inside both
                // buttons.
                var top = scene.Button("top", 150, 120, 200, 80);
                top.OnClick.AddListener(() => clicked += "top");
                if (arrangement == "later sibling moved first")
                {
                    // Later siblings lie on top, so moving this one to the front of the list puts
                    // it beneath the other.
                    top.Transform.SetAsFirstSibling();
                }
                break;
            case "canvas with higher sort order":
            case "later canvas with lower sort order":
                // Made after the scene's canvas, so only the sort order can put it beneath.
                var overlay = UiBuilder.CreateCanvas(scene.World, "Overlay", sortOrder: arrangement.StartsWith("later", StringComparison.Ordinal) ? -1 : 10);
                var over = scene.Button("top", 150, 120, 200, 80, overlay);
                over.OnClick.AddListener(() => clicked += "top");
                break;
            default:
                // The cover has no click handler but still stops the press, so nothing is clicked
                // and the string stays empty.
                scene.Box("cover", 0, 0, 1280, 720);
                break;
        }

        scene.Tap(200, 150);

        Assert.Equal(expected, clicked);
        // The hit test must name the same widget that got the click; an empty expectation means
        // the cover was hit.
        Assert.Equal(expected == "" ? "cover" : expected, scene.Ui.Raycast(new Vector2(200, 150))?.Name);
    }

    [Fact]
    public void Two_pointers_drag_two_widgets_at_once_and_each_keeps_its_own_after_leaving_it()
    {
        using var scene = new UiScene();
        var wheel = scene.Box("wheel", 0, 400, 300, 300).GameObject.AddComponent<PointerRecorder>();
        var pedal = scene.Box("pedal", 1000, 400, 200, 300).GameObject.AddComponent<PointerRecorder>();

        // Both pointers are set before each step, so a single frame carries the changes of both.
        // They start at the centres of their widgets.
        scene.World.Input.SetPointer(1, new Vector2(150, 550), true);
        scene.World.Input.SetPointer(2, new Vector2(1100, 550), true);
        scene.World.Step(1f / 60f);
        scene.World.Input.SetPointer(1, new Vector2(152, 550), true); // under the drag threshold
        scene.World.Input.SetPointer(2, new Vector2(1100, 600), true);
        scene.World.Step(1f / 60f);
        scene.World.Input.SetPointer(1, new Vector2(200, 550), true);
        scene.World.Input.SetPointer(2, new Vector2(600, 600), true); // far off the pedal
        scene.World.Step(1f / 60f);
        scene.World.Input.SetPointer(1, new Vector2(200, 550), false);
        scene.World.Input.SetPointer(2, new Vector2(600, 600), false);
        scene.World.Step(1f / 60f);

        // The second step adds nothing, as 2 units do not start a drag; the third brings begin and
        // drag together. The pointer is still on the wheel at the release, so a click comes
        // between up and end.
        Assert.Equal("down begin drag up click end", wheel.Kinds);
        Assert.All(wheel.Events, e => Assert.Equal(1, e.Pointer));
        // The delta runs from the previous frame and not from the press: 200 - 152 = 48.
        Assert.Equal((new Vector2(200, 550), new Vector2(48, 0)), (wheel.Events[2].Position, wheel.Events[2].Delta));

        // The pedal's pointer ended off it: it still hears the drag and the release, but no click.
        Assert.Equal("down begin drag drag up end", pedal.Kinds);
        Assert.All(pedal.Events, e => Assert.Equal(2, e.Pointer));
        // Index 3 is the second drag, from x = 1100 to x = 600, which gives -500.
        Assert.Equal((new Vector2(600, 600), new Vector2(-500, 0)), (pedal.Events[3].Position, pedal.Events[3].Delta));
    }

    [Fact]
    public void Pointer_is_over_the_interface_while_it_hovers_a_target_or_holds_a_press_that_began_on_one()
    {
        using var scene = new UiScene();
        scene.Box("panel", 100, 100, 200, 200);
        var caption = UiBuilder.CreateLabel(scene.Canvas, "caption", UiLayout.At(UiAnchor.TopLeft, new(500, 100), new(200, 50)), "HUD", 24, Color.White);
        // Fetched again at each use, so every assertion reads the pointer as the latest call left
        // it.
        var mouse = () => scene.World.Input.GetPointer(0)!;

        scene.Up(150, 150);
        // Two different questions: IsPointerOverUi is already true for a hover, while OverUi needs
        // a press that began on a target.
        Assert.True(scene.Ui.IsPointerOverUi());
        Assert.False(mouse().OverUi);

        scene.Up(550, 120); // a caption does not catch the pointer
        Assert.False(scene.Ui.IsPointerOverUi());
        Assert.False(caption.RaycastTarget);

        scene.Down(150, 150);
        Assert.True(mouse().OverUi);
        scene.Down(900, 600);
        Assert.True(scene.Ui.IsPointerOverUi());
        Assert.True(mouse().OverUi);
        scene.Up(900, 600);
        Assert.True(mouse().OverUi); // the release frame still belongs to the interface
        // A second Up gives a frame after the release, when the hold has ended and only the
        // position counts.
        scene.Up(900, 600);
        Assert.False(scene.Ui.IsPointerOverUi());
        Assert.False(mouse().OverUi);

        scene.Down(900, 600); // a press that began on the road view
        scene.Down(150, 150);
        // Where the press began decides, so sliding onto the panel while held does not hand the
        // pointer to the interface.
        Assert.False(mouse().OverUi);

        // A touch hovers only while it is down.
        scene.Up(150, 150, id: 1);
        Assert.False(scene.Ui.IsPointerOverUi(1));
        scene.Down(150, 150, id: 1);
        Assert.True(scene.Ui.IsPointerOverUi(1));
        // Pointer 7 was never set; asking about it gives false instead of failing.
        Assert.False(scene.Ui.IsPointerOverUi(7));
    }

    [Fact]
    public void Button_state_follows_the_pointer_and_tints_its_background()
    {
        using var scene = new UiScene();
        var button = scene.Button("Play", 100, 100, 200, 80);
        var panel = button.GetComponent<Panel>()!;
        panel.Color = new Color(0.5f, 1f, 1f);
        button.PressedColor = new Color(0.5f, 0.5f, 0.5f);
        // Single makes this fail if the panel is missing from the draw list or appears there
        // twice.
        Color Drawn() => scene.DrawList().Single(i => i.Graphic == panel).Color;

        scene.Up(600, 500);
        Assert.Equal(SelectableState.Normal, button.State);
        scene.Up(150, 140);
        Assert.Equal(SelectableState.Highlighted, button.State);
        scene.Down(150, 140);
        Assert.Equal(SelectableState.Pressed, button.State);
        // The tint multiplies the panel's own colour channel by channel: 0.5 × 0.5 = 0.25 and 1 ×
        // 0.5 = 0.5.
        Assert.Equal(new Color(0.25f, 0.5f, 0.5f), Drawn());
        scene.Down(600, 500);
        Assert.Equal(SelectableState.Normal, button.State);
        Assert.Equal(panel.Color, Drawn());
        scene.Up(600, 500);

        button.Interactable = false;
        Assert.Equal(SelectableState.Disabled, button.State);
        // The disabled tint works the same way, 0.5 × 0.78 = 0.39, and also halves the alpha. The
        // panel's own Color is not changed by any tint.
        Assert.Equal(new Color(0.39f, 0.78f, 0.78f, 0.5f), Drawn());
    }

    [Fact]
    public void A_toggle_flips_on_click_shows_its_checkmark_and_reports_the_new_value()
    {
        using var scene = new UiScene();
        var toggle = UiBuilder.CreateToggle(scene.Canvas, "Sound", UiLayout.At(UiAnchor.TopLeft, new(100, 100), new(60, 60)), true, Color.Gray, Color.Green);
        var values = new List<bool>();
        toggle.OnValueChanged.AddListener(values.Add);

        scene.Tap(130, 130);
        Assert.False(toggle.IsOn);
        Assert.False(toggle.Graphic!.Enabled);
        Assert.DoesNotContain(scene.DrawList(), i => i.Graphic == toggle.Graphic);

        scene.Tap(130, 130);
        // The silent setter turns the toggle off without a report, and the assignment after it
        // repeats the current value, so neither adds to the list. The checkmark must follow the
        // silent change all the same.
        toggle.SetIsOnWithoutNotify(false);
        toggle.IsOn = false;
        Assert.Equal(new[] { false, true }, values);
        Assert.False(toggle.Graphic.Enabled);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_others_still_run()
    {
        using var scene = new UiScene();
        var button = scene.Button("Play", 100, 100, 200, 80);
        var ran = false;
        // Added first, so the second listener runs only if the throw does not end the round of
        // calls.
        button.OnClick.AddListener(() => throw new InvalidOperationException("broken screen"));
        button.OnClick.AddListener(() => ran = true);
        using var log = new LogCapture();
        // The console switch is static and shared by the whole process, so it is put back in the
        // finally block even when the tap throws.
        var console = EngineLog.Console;
        try
        {
            EngineLog.Console = false;
            scene.Tap(150, 140);
        }
        finally
        {
            EngineLog.Console = console;
        }

        Assert.True(ran);
        Assert.Single(log.Messages(LogLevel.Error, "broken screen"));
    }
}
