namespace Roadwise.Engine;

/// <summary>Sticks run -1..1 (left and up negative on X and Y as the pad reports them); triggers 0..1.</summary>
public enum GamepadAxis
{
    LeftX = 0,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
}
