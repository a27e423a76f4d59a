using System.Numerics;

namespace Roadwise.Engine;

/// <summary>
/// What a pointer handler is told. One instance per pointer is reused for every event, so a handler
/// copies what it wants to keep rather than the object itself.
/// </summary>
public sealed class PointerEventData
{
    internal PointerEventData(int pointerId)
    {
        PointerId = pointerId;
    }

    /// <summary>0 is the mouse; touches take further ids.</summary>
    public int PointerId { get; }

    /// <summary>Window pixels.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>The same point in canvas units of the receiving widget's canvas.</summary>
    public Vector2 CanvasPosition { get; internal set; }

    /// <summary>Window pixels moved since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Window pixels where the current press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// <summary>The object under the pointer when the press began.</summary>
    public GameObject? PressTarget { get; internal set; }

    /// <summary>The object under the pointer now.</summary>
    public GameObject? Hovered { get; internal set; }
}
