using System.Numerics;

namespace Roadwise.Engine;

/// <summary>One pointer (the mouse is pointer 0; touches would take further ids), in window pixels.</summary>
public sealed class PointerState
{
    internal InputState.Switch Button;

    internal PointerState(int id)
    {
        Id = id;
    }

    public int Id { get; }

    public Vector2 Position { get; internal set; }

    public Vector2 Delta { get; internal set; }

    public bool IsDown => Button.Held;

    public bool PressedThisFrame => Button.Down;

    public bool ReleasedThisFrame => Button.Up;

    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>True while the press began over an interface widget (the game's 3D input ignores it).</summary>
    public bool OverUi { get; internal set; }

    internal Vector2 FeedPosition;
    internal bool Known;
}
