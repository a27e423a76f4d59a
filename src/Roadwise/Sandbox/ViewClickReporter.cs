using Roadwise.Engine;

namespace Roadwise;

/// <summary>
/// Stands in for the game's 3D input: logs a press on the road view, and ignores presses the
/// interface took. Also logs the window's focus as behaviours hear it.
/// </summary>
public sealed class ViewClickReporter : Behaviour
{
    public int Count { get; private set; }

    protected override void Update()
    {
        var mouse = World.Input.GetPointer(0);
        if (mouse is { PressedThisFrame: true } && !World.Ui.IsPointerOverUi(0))
        {
            Count++;
            EngineLog.Info("sandbox", $"view click {Count}");
        }
    }

    protected override void OnApplicationFocus(bool hasFocus) => EngineLog.Info("sandbox", hasFocus ? "focus: yes" : "focus: no");
}
