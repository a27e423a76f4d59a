/*
 * Fractions of a rectangle's width and height, which the three-argument UiLayout.At uses as both
 * anchor and pivot.
 */
using System.Numerics;

namespace Roadwise.Engine;

/// <summary>Named anchor and pivot points. The interface is y-down: (0, 0) is the top-left corner.</summary>
public static class UiAnchor
{
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 TopCenter = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 MiddleLeft = new(0f, 0.5f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 MiddleRight = new(1f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 1f);
    /// <summary>
    /// Passed to UiLayout.At with position (0, -40), it puts the box's bottom edge 40 units above
    /// the parent's.
    /// </summary>
    public static readonly Vector2 BottomCenter = new(0.5f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 1f);
}
