using Roadwise.Engine;
using Roadwise.Game.Platform;

namespace Roadwise.Game.Level;

/// <summary>
/// Self-cancelling indicators: a blinker goes off when the driver steers the other way. Removed
/// by the run when the car is steered by tilting, where every hand movement would cancel it.
/// </summary>
public sealed class BlinkerAutoTurnOff : Behaviour
{
    public VehicleController? vehicle;

    public UIController? ui;

    /// <summary>The steering input, either way, that cancels a blinker.</summary>
    public float rotationDeltaTreshold = 0.02f;

    // Noted when a toggle goes on; nothing reads it yet, a stricter cancel rule would.
    private float steeringAtBlinkerOn;
    private Action<bool>? noteSteering;

    protected override void Start()
    {
        vehicle ??= GetComponent<VehicleController>();
        ui ??= World.FindObjectOfType<UIController>();
        noteSteering = NoteSteering;
        ui?.leftBlinker?.OnValueChanged.AddListener(noteSteering);
        ui?.rightBlinker?.OnValueChanged.AddListener(noteSteering);
    }

    protected override void Update()
    {
        if (vehicle is null || ui is null)
        {
            return;
        }
        if (ui.leftBlinker is { IsOn: true } && vehicle.steering >= rotationDeltaTreshold)
        {
            ui.BlinkersOff();
        }
        if (ui.rightBlinker is { IsOn: true } && vehicle.steering <= -rotationDeltaTreshold)
        {
            ui.BlinkersOff();
        }
    }

    protected override void OnDestroy()
    {
        if (noteSteering is not null && ui is not null && !ui.IsDestroyed)
        {
            ui.leftBlinker?.OnValueChanged.RemoveListener(noteSteering);
            ui.rightBlinker?.OnValueChanged.RemoveListener(noteSteering);
        }
    }

    private void NoteSteering(bool on)
    {
        if (on && vehicle is not null)
        {
            steeringAtBlinkerOn = vehicle.steering;
        }
    }

    internal float SteeringAtBlinkerOn => steeringAtBlinkerOn;
}
