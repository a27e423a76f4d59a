using Roadwise.Engine;

namespace Roadwise.Game.Platform;

/// <summary>
/// The on-screen driving controls (pedals, steering arrows, wheel, joystick, gear buttons) write
/// here; the player's car reads it together with the keyboard and the gamepad. Process-wide because
/// the controls live in the HUD and the car is made later.
/// </summary>
public static class VehicleControls
{
    public static bool ThrottlePressed;
    public static bool BrakePressed;
    public static bool LeftPressed;
    public static bool RightPressed;
    public static bool HandbrakePressed;

    /// <summary>The on-screen wheel's turn, -1..1.</summary>
    public static float WheelSteer;

    /// <summary>The on-screen joystick's horizontal offset, -1..1.</summary>
    public static float JoystickSteer;

    /// <summary>The joystick's vertical offset, -1 (down: brake) .. 1 (up: throttle).</summary>
    public static float JoystickThrottle;

    /// <summary>Set by a gear button, consumed by the car.</summary>
    public static bool GearUpRequested;

    public static bool GearDownRequested;

    public static void Reset()
    {
        ThrottlePressed = BrakePressed = LeftPressed = RightPressed = HandbrakePressed = false;
        WheelSteer = JoystickSteer = JoystickThrottle = 0f;
        GearUpRequested = GearDownRequested = false;
    }

    /// <summary>Reads every source once for this frame.</summary>
    public static DriverInput Read(InputState input, VehicleSettings settings, UiSystem ui)
    {
        var d = new DriverInput();
        var keyThrottle = input.GetKey(Key.W) || input.GetKey(Key.Up);
        var keyBrake = input.GetKey(Key.S) || input.GetKey(Key.Down);
        var keyLeft = input.GetKey(Key.A) || input.GetKey(Key.Left);
        var keyRight = input.GetKey(Key.D) || input.GetKey(Key.Right);

        d.ThrottleHeld = keyThrottle || ThrottlePressed;
        d.BrakeHeld = keyBrake || BrakePressed;
        d.Throttle = input.GetAxis(GamepadAxis.RightTrigger);
        d.Brake = input.GetAxis(GamepadAxis.LeftTrigger);
        d.Handbrake = input.GetKey(Key.Space) || HandbrakePressed || input.GetButton(GamepadButton.South);
        d.GearUp = input.GetKeyDown(Key.E) || input.GetButtonDown(GamepadButton.RightBumper) || GearUpRequested;
        d.GearDown = input.GetKeyDown(Key.Q) || input.GetButtonDown(GamepadButton.LeftBumper) || GearDownRequested;
        GearUpRequested = GearDownRequested = false;

        var keySteer = (keyRight || RightPressed ? 1f : 0f) - (keyLeft || LeftPressed ? 1f : 0f);
        var stick = input.GamepadConnected ? input.GetAxis(GamepadAxis.LeftX) : 0f;
        if (MathF.Abs(stick) < 0.08f)
        {
            stick = 0f;
        }

        if (keySteer != 0f)
        {
            // Keys always work, whatever method is chosen: a desktop player reaches for them.
            d.Steer = keySteer;
        }
        else if (stick != 0f)
        {
            d.Steer = stick;
            d.SteerIsAbsolute = true;
        }
        else if (settings.useWheel)
        {
            d.Steer = WheelSteer;
            d.SteerIsAbsolute = true;
        }
        else if (settings.useJoystick)
        {
            d.Steer = JoystickSteer;
            d.SteerIsAbsolute = true;
            d.Throttle = Math.Max(d.Throttle, Math.Max(0f, JoystickThrottle));
            d.Brake = Math.Max(d.Brake, Math.Max(0f, -JoystickThrottle));
        }
        else if (settings.useTilt)
        {
            d.Steer = TiltFromPointer(input, ui);
            d.SteerIsAbsolute = true;
        }
        return d;
    }

    /// <summary>
    /// The desktop stand-in for tilting the device: the pointer's horizontal offset from the window
    /// centre, with a small dead zone, full lock at a third of the width.
    /// </summary>
    public static float TiltFromPointer(InputState input, UiSystem ui)
    {
        var mouse = input.GetPointer(0);
        if (mouse is null || ui.IsPointerOverUi(0))
        {
            return 0f;
        }
        var width = Math.Max(1f, input.ScreenSize.X);
        var offset = (mouse.Position.X - width / 2f) / (width / 3f);
        if (MathF.Abs(offset) < 0.05f)
        {
            return 0f;
        }
        return Math.Clamp(offset, -1f, 1f);
    }
}
