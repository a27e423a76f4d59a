using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Common;
using Roadwise.Game.Common.Lang;
using Roadwise.Game.Level;

namespace Roadwise.Game.Rules;

/// <summary>
/// The examiner at intersections, on the player's car. Entering an intersection's trigger it
/// checks the light of the approach; leaving it, the side it came in by and the side it left by
/// give the turn, which is held against the level's instruction and against the first blinker the
/// driver showed inside. Every intersection is judged once per run.
/// </summary>
public sealed class IntersectionDetector : RuleDetector
{
    public static readonly string TAG_INTERSECTION_GATE = "gate";

    // A wrong turn ends the level; it is no score event, so it has no constant beside them.
    private const int WrongTurnXp = 250;

    /// <summary>The car's link to the run; its score takes the events.</summary>
    public PlayerController? player;

    public GameController? game;

    /// <summary>The blinker seen during the pass; FORWARD means none.</summary>
    public Intersection.Direction usedBlinker = Intersection.Direction.FORWARD;

    private Intersection.Gate enter;
    private Intersection.Gate exit;
    private Intersection? intersection;
    private Instruction? instruction;
    private bool enterDone;

    // The trigger of the pass in progress and how many of the car's colliders touch it: the car
    // has left only when the last of them is out, not when the cabin clears the box first.
    private Collider? passTrigger;
    private int partsInside;

    protected override void Awake()
    {
        if (LeaveInFreeRide())
        {
            return;
        }
        player ??= GetComponent<PlayerController>();
    }

    protected override void Start()
    {
        game ??= World.FindObjectOfType<GameController>();
    }

    protected override void Update()
    {
        WatchBlinker();
    }

    /// <summary>
    /// The approach a point belongs to, seen from an intersection's trigger object: the side its
    /// local forward or right axis points to, whichever the point lies further along; a point as
    /// far along both (a diagonal, or the centre) counts to the right or left side.
    /// </summary>
    public static Intersection.Gate CalculateGateIndex(Transform trigger, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(trigger);
        var local = trigger.InverseTransformPoint(position);
        // Comparing the raw components decides as the unit vector would, and the centre itself
        // does not turn into NaN.
        var f = local.Z;
        var r = local.X;
        if (MathF.Abs(f) > MathF.Abs(r))
        {
            return f > 0f ? Intersection.Gate.GATE2 : Intersection.Gate.GATE0;
        }
        return r > 0f ? Intersection.Gate.GATE3 : Intersection.Gate.GATE1;
    }

    /// <summary>Quarter turns to the left from the entry gate to the exit gate, 0..3 also when exit is below entry.</summary>
    public static Intersection.Direction GetTurn(Intersection.Gate enter, Intersection.Gate exit)
    {
        var quarters = ((int)exit - (int)enter) % 4;
        return (Intersection.Direction)(quarters < 0 ? quarters + 4 : quarters);
    }

    /// <summary>The blinker the HUD shows: LEFT, RIGHT, or FORWARD for none.</summary>
    public Intersection.Direction GetActiveBlinker()
    {
        var hud = player?.input;
        if (hud?.leftBlinker is { IsOn: true })
        {
            return Intersection.Direction.LEFT;
        }
        if (hud?.rightBlinker is { IsOn: true })
        {
            return Intersection.Direction.RIGHT;
        }
        return Intersection.Direction.FORWARD;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.IsTrigger || !other.CompareTag(TAG_INTERSECTION_GATE))
        {
            return;
        }
        if (enterDone)
        {
            // Another part of the car, or another intersection overlapping this one: the pass in
            // progress is the one that gets judged.
            if (other == passTrigger)
            {
                partsInside++;
            }
            return;
        }
        var crossing = other.GetComponent<Intersection>();
        if (crossing is null)
        {
            Log.w("a trigger tagged gate, '" + other.GameObject.Name + "', has no intersection");
            return;
        }
        if (crossing.isPassed)
        {
            // Judged already: backing into it again, or coming round the block, neither charges a
            // second red light nor opens a pass that would stand in for the next intersection.
            return;
        }
        intersection = crossing;
        instruction = other.GetComponent<Instruction>();
        passTrigger = other;
        partsInside = 1;
        enter = GateOf(other);
        if (!crossing.MayCross(enter))
        {
            Push(player, -ScoreController.SCORE_RED_CROSSING, LANG.Key.NOT_STOPPING_ON_RED);
        }
        enterDone = true;
        WatchBlinker();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!enterDone || other != passTrigger)
        {
            return;
        }
        partsInside--;
        if (partsInside > 0)
        {
            return;
        }
        // A blinker switched on in the very step the car leaves was still seen inside.
        WatchBlinker();
        var crossing = intersection!;
        if (!crossing.isPassed)
        {
            exit = GateOf(other);
            Judge(GetTurn(enter, exit));
            crossing.isPassed = true;
        }
        usedBlinker = Intersection.Direction.FORWARD;
        enterDone = false;
        passTrigger = null;
        intersection = null;
        instruction = null;
    }

    private void Judge(Intersection.Direction turn)
    {
        if (instruction is not null)
        {
            if (turn == instruction.direction)
            {
                Push(player, ScoreController.SCORE_INSTRUCTION, LANG.Key.FOLLOWING_INSTRUCTIONS);
            }
            else if (game is not null)
            {
                game.LevelFailed(Localizator.Instance.GetString(LANG.Key.NOT_FOLLOWING_INSTRUCTIONS) + "!", -WrongTurnXp);
            }
            else
            {
                Log.w("wrong turn at '" + instruction.Name + "' without a run to fail");
            }
            instruction = null;
        }
        if (turn == Intersection.Direction.FORWARD)
        {
            return;
        }
        // After a wrong turn this lands on a frozen score and is never shown.
        if (turn == usedBlinker)
        {
            Push(player, ScoreController.SCORE_BLINKER, LANG.Key.BLINKER_USAGE);
        }
        else
        {
            Push(player, -ScoreController.SCORE_BLINKER, LANG.Key.WRONG_BLINKER_USAGE);
        }
    }

    private void WatchBlinker()
    {
        if (enterDone && usedBlinker == Intersection.Direction.FORWARD)
        {
            usedBlinker = GetActiveBlinker();
        }
    }

    // The car's position pulled onto the trigger's box: at the moment of entry or exit that is the
    // side the car is crossing.
    private Intersection.Gate GateOf(Collider trigger) =>
        CalculateGateIndex(trigger.Transform, trigger.ClosestPointOnBounds(Transform.Position));
}
