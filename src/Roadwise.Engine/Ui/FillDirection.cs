namespace Roadwise.Engine;

/// <summary>The edge a <see cref="FillBar"/> fills from.</summary>
public enum FillDirection
{
    LeftToRight = 0,
    RightToLeft = 1,
    TopToBottom = 2,
    BottomToTop = 3,
}
