/*
 * Values index InputState's button array, whose length comes from DPadRight, so that member must
 * stay last.
 */
namespace Roadwise.Engine;

public enum GamepadButton
{
    South = 0,
    East,
    West,
    North,
    LeftBumper,
    RightBumper,
    Back,
    Start,
    LeftStick,
    RightStick,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
}
