using Roadwise.Engine;

namespace Roadwise.Game.Level;

/// <summary>
/// A marker trigger inside the finish area: on while the player's car touches it. The car's
/// colliders are children of its root tagged "Player"; with two of them inside, the marker stays
/// on until both have left.
/// </summary>
public sealed class FinishCollider : Behaviour
{
    public bool isActive;

    private int inside;

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsPlayer(other))
        {
            inside++;
            isActive = true;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (IsPlayer(other))
        {
            inside = Math.Max(0, inside - 1);
            isActive = inside > 0;
        }
    }

    private static bool IsPlayer(Collider other) =>
        other.CompareTag(PlayerController.TAG) || other.Transform.Root.GameObject.CompareTag(PlayerController.TAG);
}
