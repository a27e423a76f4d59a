using System.Numerics;
using Roadwise.Engine.Tests.Ui;

namespace Roadwise.Engine.Tests.Input;

/// <summary>
/// What the frames show of presses and releases fed between them. The host feeds every change as
/// it happened, so a tap shorter than a frame, or two taps inside one slow frame, must each show.
/// </summary>
public class InputStateTests
{
    // Each step is what was fed before a frame ("d" down, "u" up, "" nothing); each frame reads
    // back as held / pressed this frame / released this frame: "H", "HP", "R" or "-".
    [Theory]
    [InlineData("tap inside one frame", "du,,", "HP R -")]
    [InlineData("held over frames", "d,,u,", "HP H R -")]
    [InlineData("let go and pressed again inside one frame", "d,ud,,u", "HP R HP R")]
    [InlineData("two taps inside one frame", "dudu,,,,", "HP R HP R -")]
    [InlineData("pressed and held inside one slow frame, then let go", "dud,,,,u,", "HP R HP H R -")]
    public void Every_press_and_release_shows_in_order(string _, string fed, string frames)
    {
        foreach (var source in new[] { "key", "gamepad button", "pointer" })
        {
            using var world = new World();
            var seen = new List<string>();
            foreach (var step in fed.Split(','))
            {
                foreach (var c in step)
                {
                    var down = c == 'd';
                    switch (source)
                    {
                        case "key":
                            world.Input.SetKey(Key.Escape, down);
                            break;
                        case "gamepad button":
                            world.Input.SetButton(GamepadButton.Start, down);
                            break;
                        default:
                            world.Input.SetPointer(0, new Vector2(10f, 10f), down);
                            break;
                    }
                }
                world.Step(1f / 60f);
                var (held, pressed, released) = source switch
                {
                    "key" => (world.Input.GetKey(Key.Escape), world.Input.GetKeyDown(Key.Escape), world.Input.GetKeyUp(Key.Escape)),
                    "gamepad button" => (world.Input.GetButton(GamepadButton.Start), world.Input.GetButtonDown(GamepadButton.Start), world.Input.GetButtonUp(GamepadButton.Start)),
                    _ => (world.Input.GetPointer(0)!.IsDown, world.Input.GetPointer(0)!.PressedThisFrame, world.Input.GetPointer(0)!.ReleasedThisFrame),
                };
                seen.Add(released ? "R" : pressed ? "HP" : held ? "H" : "-");
            }
            // Frames after the last step repeat nothing.
            Assert.Equal(frames, string.Join(' ', seen.Take(frames.Split(' ').Length)));
        }
    }

    [Fact]
    public void A_tapped_key_is_seen_once_even_while_it_was_already_held()
    {
        using var world = new World();
        world.Input.SetKey(Key.F11, true);
        world.Step(1f / 60f);
        world.Input.TapKey(Key.F11);
        var presses = 0;
        for (var i = 0; i < 4; i++)
        {
            world.Step(1f / 60f);
            presses += world.Input.GetKeyDown(Key.F11) ? 1 : 0;
        }
        Assert.Equal(1, presses);
        Assert.False(world.Input.GetKey(Key.F11));
    }

    [Fact]
    public void A_click_pressed_and_released_between_two_frames_clicks_the_button()
    {
        using var scene = new UiScene();
        var button = scene.Button("Play", 100, 100, 200, 80);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        scene.Up(600, 500);

        scene.World.Input.SetPointer(0, new Vector2(150, 140), true);
        scene.World.Input.SetPointer(0, new Vector2(150, 140), false);
        scene.World.Step(1f / 60f);
        scene.World.Step(1f / 60f);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Presses_and_releases_are_shown_where_they_happened_though_the_pointer_moved_on_first()
    {
        using var scene = new UiScene();
        var play = scene.Button("Play", 100, 100, 200, 80);
        var clicks = 0;
        play.OnClick.AddListener(() => clicks++);
        var input = scene.World.Input;
        scene.Up(600, 500);

        // Let go on the button and at once on the way to the next one, all before a frame.
        input.SetPointer(0, new Vector2(150, 140), true);
        scene.World.Step(1f / 60f);
        input.SetPointer(0, new Vector2(160, 150), false);
        input.MovePointer(0, new Vector2(900, 600));
        scene.World.Step(1f / 60f);
        Assert.Equal(1, clicks);
        Assert.Equal(new Vector2(160, 150), input.MousePosition);
        scene.World.Step(1f / 60f);
        Assert.Equal(new Vector2(900, 600), input.MousePosition);

        // Two clicks faster than frames: each is seen at its own place.
        input.SetPointer(0, new Vector2(150, 140), true);
        input.SetPointer(0, new Vector2(150, 140), false);
        input.SetPointer(0, new Vector2(700, 600), true);
        input.SetPointer(0, new Vector2(700, 600), false);
        input.MovePointer(0, new Vector2(150, 140));
        var pressedAt = new List<Vector2>();
        for (var i = 0; i < 5; i++)
        {
            scene.World.Step(1f / 60f);
            if (input.GetPointer(0)!.PressedThisFrame)
            {
                pressedAt.Add(input.MousePosition);
            }
        }
        Assert.Equal(new[] { new Vector2(150, 140), new Vector2(700, 600) }, pressedAt);
        Assert.Equal(2, clicks);
        Assert.Equal(new Vector2(150, 140), input.MousePosition);
    }
}
