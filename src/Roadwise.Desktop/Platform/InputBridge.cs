using System.Numerics;

namespace Roadwise.Desktop;

/// <summary>
/// Feeds raylib's keyboard, mouse and first gamepad into the world's <see cref="InputState"/>
/// once a frame, before the world steps: every press and release since the last frame, not only
/// where the keys and buttons are now.
/// </summary>
internal sealed class InputBridge
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys = BuildKeyMap();
    private static readonly Key[] EngineByRaylib = BuildReverse();

    private static readonly (GamepadButton Engine, RlGamepadButton Raylib)[] Buttons =
    [
        (GamepadButton.South, RlGamepadButton.RightFaceDown),
        (GamepadButton.East, RlGamepadButton.RightFaceRight),
        (GamepadButton.West, RlGamepadButton.RightFaceLeft),
        (GamepadButton.North, RlGamepadButton.RightFaceUp),
        (GamepadButton.LeftBumper, RlGamepadButton.LeftTrigger1),
        (GamepadButton.RightBumper, RlGamepadButton.RightTrigger1),
        (GamepadButton.Back, RlGamepadButton.MiddleLeft),
        (GamepadButton.Start, RlGamepadButton.MiddleRight),
        (GamepadButton.LeftStick, RlGamepadButton.LeftThumb),
        (GamepadButton.RightStick, RlGamepadButton.RightThumb),
        (GamepadButton.DPadUp, RlGamepadButton.LeftFaceUp),
        (GamepadButton.DPadDown, RlGamepadButton.LeftFaceDown),
        (GamepadButton.DPadLeft, RlGamepadButton.LeftFaceLeft),
        (GamepadButton.DPadRight, RlGamepadButton.LeftFaceRight),
    ];

    private bool _hadGamepad;
    private readonly bool _buttonEvents;

    public InputBridge()
    {
        _buttonEvents = MouseButtonEvents.Hook(out var reason);
        if (!_buttonEvents)
        {
            EngineLog.Info("input", $"mouse buttons are read once a frame ({reason}); a click shorter than a frame can be missed");
        }
    }

    /// <summary>Feeds everything that happened since the last call. Raylib polled its events at the end of the last frame.</summary>
    public void Poll(InputState input)
    {
        input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // Raylib queues every key press; its key state is only where each key ended up. Between
        // them they give the whole story: each queued press comes after a release, and the state
        // tells whether the last press was let go again.
        for (var pressed = Raylib.GetKeyPressed(); pressed != 0; pressed = Raylib.GetKeyPressed())
        {
            if ((uint)pressed < (uint)EngineByRaylib.Length && EngineByRaylib[pressed] is var key and not Key.None)
            {
                input.SetKey(key, false);
                input.SetKey(key, true);
            }
        }
        foreach (var (key, raylib) in Keys)
        {
            input.SetKey(key, Raylib.IsKeyDown(raylib));
        }

        var mouse = Raylib.GetMousePosition();
        if (_buttonEvents)
        {
            // Each press and release where it happened: a click let go just before the pointer
            // moves on is still a click on the button it was made on.
            foreach (var (button, down, at) in MouseButtonEvents.Pending)
            {
                if (button == (int)MouseButton.Left)
                {
                    input.SetPointer(0, float.IsNaN(at.X) ? mouse : at, down);
                }
            }
            MouseButtonEvents.Clear();
            input.MovePointer(0, mouse);
        }
        else
        {
            input.SetPointer(0, mouse, Raylib.IsMouseButtonDown(MouseButton.Left));
        }

        var pad = Raylib.IsGamepadAvailable(0);
        input.GamepadConnected = pad;
        if (pad)
        {
            foreach (var (engine, raylib) in Buttons)
            {
                input.SetButton(engine, Raylib.IsGamepadButtonDown(0, raylib));
            }
            input.SetAxis(GamepadAxis.LeftX, Raylib.GetGamepadAxisMovement(0, RlGamepadAxis.LeftX));
            input.SetAxis(GamepadAxis.LeftY, Raylib.GetGamepadAxisMovement(0, RlGamepadAxis.LeftY));
            input.SetAxis(GamepadAxis.RightX, Raylib.GetGamepadAxisMovement(0, RlGamepadAxis.RightX));
            input.SetAxis(GamepadAxis.RightY, Raylib.GetGamepadAxisMovement(0, RlGamepadAxis.RightY));
            // Raylib reports triggers from -1 (released) to 1; the engine wants 0..1.
            input.SetAxis(GamepadAxis.LeftTrigger, (Raylib.GetGamepadAxisMovement(0, RlGamepadAxis.LeftTrigger) + 1f) * 0.5f);
            input.SetAxis(GamepadAxis.RightTrigger, (Raylib.GetGamepadAxisMovement(0, RlGamepadAxis.RightTrigger) + 1f) * 0.5f);
        }
        else if (_hadGamepad)
        {
            foreach (var (engine, _) in Buttons)
            {
                input.SetButton(engine, false);
            }
            for (var a = GamepadAxis.LeftX; a <= GamepadAxis.RightTrigger; a++)
            {
                input.SetAxis(a, 0f);
            }
        }
        _hadGamepad = pad;
    }

    /// <summary>The raylib key for an engine key (KeyboardKey.Null when it has none).</summary>
    internal static KeyboardKey RaylibKey(Key key)
    {
        foreach (var (k, raylib) in Keys)
        {
            if (k == key)
            {
                return raylib;
            }
        }
        return KeyboardKey.Null;
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        string[] digits = ["Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine"];
        var map = new List<(Key, KeyboardKey)>();
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None)
            {
                continue;
            }
            var name = key.ToString();
            if (name.StartsWith("Digit", StringComparison.Ordinal))
            {
                name = digits[name[5] - '0'];
            }
            if (Enum.TryParse<KeyboardKey>(name, out var raylib))
            {
                map.Add((key, raylib));
            }
        }
        return map.ToArray();
    }

    private static Key[] BuildReverse()
    {
        var reverse = new Key[512];
        foreach (var (key, raylib) in Keys)
        {
            reverse[(int)raylib] = key;
        }
        return reverse;
    }
}
