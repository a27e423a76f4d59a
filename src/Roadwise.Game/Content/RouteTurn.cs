namespace Roadwise.Game.Content;

/// <summary>
/// A turn a route takes at an intersection. The values count quarter turns from the entry gate to
/// the exit gate, the way the intersection rules number turns, so they convert to those directly.
/// </summary>
public enum RouteTurn
{
    LEFT = 1,
    FORWARD = 2,
    RIGHT = 3,
}
