using Roadwise.Engine;
using Roadwise.Game.Platform;

namespace Roadwise.Game.Level;

/// <summary>Shows the car's on-screen wheel exactly while the wheel steering setting is on.</summary>
public sealed class SteeringWheelPanel : Behaviour
{
    public GameObject? panel;

    protected override void LateUpdate()
    {
        var wanted = VehicleSettings.Instance.useWheel;
        if (panel is not null && panel.ActiveSelf != wanted)
        {
            panel.SetActive(wanted);
        }
    }
}
