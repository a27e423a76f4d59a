namespace Roadwise.Engine;

public enum SelectableState
{
    Normal = 0,

    /// <summary>A pointer is over it.</summary>
    Highlighted = 1,

    /// <summary>A press that began on it is held with the pointer still over it.</summary>
    Pressed = 2,

    /// <summary>Not interactable (itself or through a canvas group).</summary>
    Disabled = 3,
}
