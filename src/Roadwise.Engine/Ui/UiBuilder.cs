namespace Roadwise.Engine;

/// <summary>
/// Small helpers for screen builders, so a screen reads like its layout. Every widget is placed
/// by a <see cref="UiLayout"/> inside <paramref name="parent"/>'s object (any component of it: the
/// canvas, a panel, a button).
/// </summary>
public static class UiBuilder
{
    public static Canvas CreateCanvas(World world, string name, int sortOrder = 0)
    {
        ArgumentNullException.ThrowIfNull(world);
        var go = new GameObject(world, name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An empty interface object, for grouping (give it a <see cref="CanvasGroup"/> to fade it).</summary>
    public static RectTransform CreateObject(Component parent, string name, UiLayout layout)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var go = new GameObject(parent.World, name);
        go.Transform.SetParent(parent.Transform, false);
        var rect = go.AddComponent<RectTransform>();
        rect.SetLayout(layout);
        return rect;
    }

    public static Panel CreatePanel(Component parent, string name, UiLayout layout, Color color, float cornerRadius = 0f)
    {
        var panel = CreateObject(parent, name, layout).GameObject.AddComponent<Panel>();
        panel.Color = color;
        panel.CornerRadius = cornerRadius;
        return panel;
    }

    public static Label CreateLabel(Component parent, string name, UiLayout layout, string text, float fontSize, Color color,
        TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var label = CreateObject(parent, name, layout).GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }

    public static Image CreateImage(Component parent, string name, UiLayout layout, Texture? texture, Color color)
    {
        var image = CreateObject(parent, name, layout).GameObject.AddComponent<Image>();
        image.Texture = texture;
        image.Color = color;
        return image;
    }

    /// <summary>A rounded panel that is the button, with its caption in a child label named "Label".</summary>
    public static Button CreateButton(Component parent, string name, UiLayout layout, string text, Color color, Color textColor,
        float fontSize = 28f, float cornerRadius = 8f)
    {
        var panel = CreatePanel(parent, name, layout, color, cornerRadius);
        var button = panel.GameObject.AddComponent<Button>();
        button.TargetGraphic = panel;
        // A caption never spills over its button, whatever the language.
        CreateLabel(panel, "Label", UiLayout.Stretch(8f), text, fontSize, textColor).ShrinkToFit = true;
        return button;
    }

    /// <summary>A box that is the toggle, with a check mark panel named "Checkmark" inside it.</summary>
    public static Toggle CreateToggle(Component parent, string name, UiLayout layout, bool isOn, Color background, Color checkmark)
    {
        var box = CreatePanel(parent, name, layout, background, 6f);
        var toggle = box.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        var mark = CreatePanel(box, "Checkmark", UiLayout.Stretch(6f), checkmark, 4f);
        mark.RaycastTarget = false;
        toggle.Graphic = mark;
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    public static FillBar CreateFillBar(Component parent, string name, UiLayout layout, Color background, Color fill, float value)
    {
        var bar = CreateObject(parent, name, layout).GameObject.AddComponent<FillBar>();
        bar.BackgroundColor = background;
        bar.Color = fill;
        bar.Value = value;
        return bar;
    }
}
