using Roadwise.Engine;
using Roadwise.Game.Common;
using Roadwise.Game.Platform;

namespace Roadwise.Game.Level;

/// <summary>
/// The finish area's trigger: the level is completed the first physics step the car is inside and
/// slower than <see cref="FINISH_SPEED"/>. The car is the one whose collider entered last; another
/// object entering after it (a pedestrian) hides it until one of its colliders enters again.
/// </summary>
public sealed class LevelFinish : Behaviour
{
    public static readonly string TAG = "level_finish";

    /// <summary>km/h the car must be below.</summary>
    public static readonly float FINISH_SPEED = 5f;

    public FinishCollider? colliderStart;

    public FinishCollider? colliderEnd;

    private bool isCompleted;

    private VehicleController? vehicle;

    public bool IsCompleted => isCompleted;

    protected override void Awake() => GameObject.Tag = TAG;

    protected override void OnTriggerEnter(Collider other)
    {
        vehicle = other.GetComponentInParent<VehicleController>();
        TryComplete();
    }

    protected override void OnTriggerStay(Collider other) => TryComplete();

    private void TryComplete()
    {
        if (isCompleted || vehicle is null || vehicle.IsDestroyed || !(vehicle.speedKmh < FINISH_SPEED))
        {
            return;
        }
        isCompleted = true;
        var game = World.FindObjectOfType<GameController>();
        if (game is null)
        {
            Log.w("finish reached without a run to complete");
            return;
        }
        game.LevelCompleted();
    }
}
