namespace Roadwise.Engine;

/// <summary>
/// Marks a screen or a panel as a place the keyboard and the gamepad work in. While it is active
/// the interface keeps a focused widget: when the scope opens the focus goes to <see cref="First"/>
/// (the screen's way forward), and when it closes the focus returns to where it was in the scope
/// that is then on top. Without an active scope nothing is focused, so the arrow keys that drive
/// the car never wander over the driving controls.
/// </summary>
public sealed class FocusScope : Behaviour
{
    /// <summary>The widget focused when the scope opens; null leaves the focus for the first key press.</summary>
    public Selectable? First { get; set; }

    /// <summary>The widget of this scope that had the focus last.</summary>
    internal Selectable? Last { get; set; }

    internal override void EngineEnable() => World.Ui.Navigator.Open(this);

    internal override void EngineDisable() => World.Ui.Navigator.Close(this);

    /// <summary>Whether the widget lies inside this scope's object.</summary>
    internal bool Holds(Component widget)
    {
        for (var t = widget.Transform; t is not null; t = t.Parent)
        {
            if (t == Transform)
            {
                return true;
            }
        }
        return false;
    }
}
