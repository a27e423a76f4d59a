using Roadwise.Engine;

namespace Roadwise.Game;

/// <summary>A marker trigger inside the finish area: on while the player's car touches it.</summary>
public sealed class FinishCollider : Behaviour
{
    public bool isActive;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player") || other.GetComponentInParent<VehicleController>()?.CompareTag("Player") == true)
        {
            isActive = true;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag("Player") || other.GetComponentInParent<VehicleController>()?.CompareTag("Player") == true)
        {
            isActive = false;
        }
    }
}
