namespace Roadwise.Game.Platform;

/// <summary>How the player drives, set at the start of every run from the stored settings.</summary>
public sealed class VehicleSettings
{
    /// <summary>The one process-wide instance.</summary>
    public static VehicleSettings Instance { get; private set; } = new();

    /// <summary>Steer by tilting (on the desktop: the gamepad stick or the pointer's offset from the window centre).</summary>
    public bool useTilt;

    /// <summary>Steer with the on-screen steering wheel.</summary>
    public bool useWheel;

    /// <summary>Steer with the on-screen joystick.</summary>
    public bool useJoystick;

    /// <summary>Automatic gearbox; off means the player shifts.</summary>
    public bool automaticGear = true;

    /// <summary>Exhaust puffs and tyre smoke.</summary>
    public bool particleEffects = true;

    /// <summary>Back to the defaults (a fresh process, or a test).</summary>
    public static void Reset() => Instance = new VehicleSettings();
}
