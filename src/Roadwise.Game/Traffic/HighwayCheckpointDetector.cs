using Roadwise.Engine;
using Roadwise.Game.Common.Lang;
using Roadwise.Game.Level;

namespace Roadwise.Game.Traffic;

/// <summary>
/// On the player's car on the motorway (career and race only): each checkpoint the car passes
/// pays <see cref="ScoreController.SCORE_CHECKPOINT"/> XP once; its trigger goes with the payment.
/// </summary>
public sealed class HighwayCheckpointDetector : Behaviour
{
    public static readonly string TAG_CHECKPOINT = "checkpoint";

    /// <summary>The car's monitor, through whose score the payment goes.</summary>
    public PlayerController? playerController;

    private string? message;

    protected override void Awake() => playerController ??= GetComponent<PlayerController>();

    // The line is made before the drive, not in the step the first checkpoint is passed.
    protected override void Start() => message = Message();

    private static string Message() =>
        ScoreController.Event.Line(ScoreController.SCORE_CHECKPOINT, Localizator.Instance.GetString(LANG.Key.CHECKPOINT));

    protected override void OnTriggerEnter(Collider other)
    {
        // Several of the car's boxes can enter in the same step: the first pays, and the
        // checkpoint is gone for the others.
        if (!other.CompareTag(TAG_CHECKPOINT) || !other.Enabled || other.IsDestroyed)
        {
            return;
        }
        var score = (playerController ??= GetComponent<PlayerController>())?.score;
        if (score is null)
        {
            return;
        }
        message ??= Message();
        score.events.Push(ScoreController.Event.Create(ScoreController.SCORE_CHECKPOINT, message));
        other.Enabled = false;
        World.Destroy(other);
    }
}
