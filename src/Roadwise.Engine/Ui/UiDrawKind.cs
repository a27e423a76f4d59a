namespace Roadwise.Engine;

public enum UiDrawKind
{
    /// <summary>A filled rectangle, rounded by the corner radius, optionally showing part of a texture.</summary>
    Shape = 0,

    /// <summary>The lines of a <see cref="Label"/>.</summary>
    Text = 1,

    /// <summary>The outline of a rounded rectangle, <see cref="UiDrawItem.LineWidth"/> pixels thick (the focus ring).</summary>
    Frame = 2,
}
