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

    // Where each press or release still waiting to be shown happened, oldest first.
    private readonly Queue<Vector2> _changePositions = new(8);

    /// <summary>Notes where a change happened; when the waiting changes are full it cancels the newest one instead.</summary>
    internal void QueueChangeAt(Vector2 position, bool cancelsNewest)
    {
        if (!cancelsNewest)
        {
            _changePositions.Enqueue(position);
            return;
        }
        // The switch drops the newest waiting change together with this one.
        var kept = _changePositions.Count - 1;
        for (var i = 0; i < kept; i++)
        {
            _changePositions.Enqueue(_changePositions.Dequeue());
        }
        _changePositions.Dequeue();
    }

    internal Vector2 TakeChangePosition() => _changePositions.TryDequeue(out var position) ? position : FeedPosition;
}
