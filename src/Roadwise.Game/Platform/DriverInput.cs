namespace Roadwise.Game.Platform;

/// <summary>
/// What the player's hands are doing, gathered once a frame from the keyboard, the gamepad and the
/// on-screen controls. All values are targets; the car ramps steering towards them itself.
/// </summary>
public struct DriverInput
{
    /// <summary>0..1, from a control that says how much (a trigger, the joystick, a script).</summary>
    public float Throttle;

    /// <summary>0..1 likewise (in the automatic's reverse this is what drives the car backwards).</summary>
    public float Brake;

    /// <summary>An on/off control (a key, an on-screen pedal) asks for throttle: the car eases it in.</summary>
    public bool ThrottleHeld;

    /// <summary>An on/off control asks for the brake: the car eases it in.</summary>
    public bool BrakeHeld;

    /// <summary>-1 (full left) .. 1 (full right).</summary>
    public float Steer;

    /// <summary>True when steering comes from an absolute control (wheel, joystick, tilt, stick) rather than keys.</summary>
    public bool SteerIsAbsolute;

    public bool Handbrake;

    public bool GearUp;

    public bool GearDown;
}
