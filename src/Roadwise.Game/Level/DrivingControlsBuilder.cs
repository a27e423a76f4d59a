/*
 * Lays out the touch controls for driving, one panel per public method, each a new child of the
 * given canvas on every call. Pedals, arrows and gear buttons all go through one helper that pairs
 * a panel with a PedalButton, while the joystick and wheel attach their own control components.
 * Nothing is cached or hidden here, so the caller keeps the returned objects and switches them.
 * Arrows, joystick and wheel share the bottom left corner and would overlap if shown together.
 */
using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Common.Lang;

namespace Roadwise.Game.Level;

/// <summary>
/// Builds the on-screen driving controls on a canvas: pedals bottom right, steering arrows or the
/// joystick bottom left, the wheel bottom left, the manual gear buttons above the pedals. Each
/// returns its panel so the HUD can show the ones the steering setting asks for.
/// </summary>
public static class DrivingControlsBuilder
{
    private static readonly Color ButtonColor = new(0.1f, 0.12f, 0.16f, 0.55f);
    private static readonly Color Glyph = new(1f, 1f, 1f, 0.9f);

    public static GameObject Pedals(Component canvas)
    {
        // Offsets count y downwards, so from a bottom anchor a negative y lifts the panel off the
        // screen edge; the pivot (1, 1) is the panel's own bottom right corner.
        var panel = UiBuilder.CreateObject(canvas, "panelPedals", UiLayout.At(UiAnchor.BottomRight, new Vector2(1f, 1f), new Vector2(-24f, -24f), new Vector2(250f, 150f)));
        Pedal(panel, "btnBrake", DrivingPedal.Brake, Localizator.Instance.GetString(LANG.Key.PEDAL_BRAKE), UiLayout.At(UiAnchor.BottomLeft, new Vector2(0f, 1f), Vector2.Zero, new Vector2(110f, 130f)));
        // Both pedals stand on the panel's bottom edge, so the throttle, 150 high against 130,
        // rises 20 above the brake. The widths leave a gap of 250 - 2 * 110 = 30.
        Pedal(panel, "btnThrottle", DrivingPedal.Throttle, Localizator.Instance.GetString(LANG.Key.PEDAL_GAS), UiLayout.At(UiAnchor.BottomRight, new Vector2(1f, 1f), Vector2.Zero, new Vector2(110f, 150f)));
        return panel.GameObject;
    }

    public static GameObject Arrows(Component canvas)
    {
        var panel = UiBuilder.CreateObject(canvas, "panelSteeringArrows", UiLayout.At(UiAnchor.BottomLeft, new Vector2(0f, 1f), new Vector2(24f, -24f), new Vector2(260f, 120f)));
        Pedal(panel, "btnLeft", DrivingPedal.Left, "<", UiLayout.At(UiAnchor.BottomLeft, new Vector2(0f, 1f), Vector2.Zero, new Vector2(120f, 120f)));
        Pedal(panel, "btnRight", DrivingPedal.Right, ">", UiLayout.At(UiAnchor.BottomRight, new Vector2(1f, 1f), Vector2.Zero, new Vector2(120f, 120f)));
        return panel.GameObject;
    }

    public static GameObject Joystick(Component canvas)
    {
        var panel = UiBuilder.CreateObject(canvas, "panelSteeringJoystick", UiLayout.At(UiAnchor.BottomLeft, new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(190f, 190f)));
        // A corner radius of half the side turns the square into a disc: 95 for 190 here, 40 for
        // the knob's 80.
        var pad = UiBuilder.CreatePanel(panel, "JoystickPad", UiLayout.Fill, ButtonColor, 95f);
        var knob = UiBuilder.CreatePanel(pad, "Knob", UiLayout.At(UiAnchor.Center, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80f, 80f)), Glyph.WithAlpha(0.7f), 40f);
        // The knob lies over the pad, so it must not take the touch meant for the pad, which
        // carries the control.
        knob.RaycastTarget = false;
        pad.GameObject.AddComponent(new JoystickControl { knob = knob.RectTransform, radius = 60f });
        return panel.GameObject;
    }

    public static GameObject Wheel(Component canvas)
    {
        var panel = UiBuilder.CreateObject(canvas, "panelSteeringWheel", UiLayout.At(UiAnchor.BottomLeft, new Vector2(0f, 1f), new Vector2(30f, -30f), new Vector2(220f, 220f)));
        var rim = UiBuilder.CreatePanel(panel, "SteeringWheel", UiLayout.Fill, ButtonColor, 110f);
        // The spoke and top mark are children of the rim, so they follow its rotation.
        var spoke = UiBuilder.CreatePanel(rim, "Spoke", UiLayout.At(UiAnchor.Center, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(180f, 24f)), Glyph.WithAlpha(0.6f), 8f);
        spoke.RaycastTarget = false;
        var top = UiBuilder.CreatePanel(rim, "TopMark", UiLayout.At(UiAnchor.TopCenter, new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(18f, 36f)), new Color(1f, 0.5f, 0.1f, 0.9f), 6f);
        top.RaycastTarget = false;
        rim.GameObject.AddComponent<SteeringWheelControl>();
        return panel.GameObject;
    }

    public static GameObject ManualGear(Component canvas)
    {
        // Clears the pedals sideways: they reach 24 + 250 = 274 in from the right edge, and this
        // panel starts at 290.
        var panel = UiBuilder.CreateObject(canvas, "panelManualTransmission", UiLayout.At(UiAnchor.BottomRight, new Vector2(1f, 1f), new Vector2(-290f, -24f), new Vector2(80f, 170f)));
        Pedal(panel, "btnGearUp", DrivingPedal.GearUp, "+", UiLayout.At(UiAnchor.TopCenter, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(80f, 80f)));
        Pedal(panel, "btnGearDown", DrivingPedal.GearDown, "-", UiLayout.At(UiAnchor.BottomCenter, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(80f, 80f)));
        return panel.GameObject;
    }

    private static PedalButton Pedal(Component parent, string name, DrivingPedal pedal, string text, UiLayout layout)
    {
        var body = UiBuilder.CreatePanel(parent, name, layout, ButtonColor, 14f);
        var label = UiBuilder.CreateLabel(body, "Label", UiLayout.Fill, text, 30f, Glyph, TextAlignment.MiddleCenter);
        label.RaycastTarget = false;
        label.ShrinkToFit = true;
        // The initializer sets both fields before the component is attached.
        return body.GameObject.AddComponent(new PedalButton { pedal = pedal, graphic = body });
    }
}
