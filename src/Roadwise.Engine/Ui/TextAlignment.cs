namespace Roadwise.Engine;

/// <summary>Where a <see cref="Label"/>'s lines sit in its rectangle.</summary>
public enum TextAlignment
{
    TopLeft = 0,
    TopCenter,
    TopRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    BottomLeft,
    BottomCenter,
    BottomRight,
}
