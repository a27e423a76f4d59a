namespace Roadwise.Game.Platform;

/// <summary>The blinkers. The numbers are what other code compares and stores.</summary>
public enum IndicatorState
{
    Off = 0,
    Right = 1,
    Left = 2,
    All = 3,
}
