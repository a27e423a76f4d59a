using Roadwise.Engine;

namespace Roadwise.Game;

/// <summary>
/// The finish area's trigger: the level is completed the first physics step the player's car is
/// inside and slower than <see cref="FINISH_SPEED"/>.
/// </summary>
public sealed class LevelFinish : Behaviour
{
    public static readonly string TAG = "level_finish";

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
        if (isCompleted || vehicle is null || vehicle.speedKmh >= FINISH_SPEED)
        {
            return;
        }
        isCompleted = true;
        World.Find("game")?.SendMessage("LevelCompleted");
    }
}
