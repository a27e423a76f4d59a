namespace Roadwise.Game.Level;

/// <summary>What an on-screen driving button presses while it is held.</summary>
public enum DrivingPedal
{
    Throttle = 0,
    Brake = 1,
    Left = 2,
    Right = 3,
    Handbrake = 4,
    GearUp = 5,
    GearDown = 6,
}
