using Roadwise.Engine;
using Roadwise.Game.Common;

namespace Roadwise.Game.Level;

/// <summary>
/// The run's score. Rule detectors and the player monitor push events; one at a time, and only
/// once the event line has faded out, the newest is taken off the stack, counted and shown.
/// Whatever is still on the stack when the level ends never counts.
/// </summary>
public sealed class ScoreController : Behaviour
{
    /// <summary>One kept or broken rule: the XP it is worth and the line the player reads.</summary>
    public sealed class Event
    {
        private Event(int xp, string message)
        {
            this.xp = xp;
            this.message = message;
        }

        /// <summary>Signed: negative is a violation.</summary>
        public int xp { get; }

        /// <summary>Already localized and formatted by the producer.</summary>
        public string message { get; }

        public static Event Create(int xp, string message) => new(xp, message ?? "");

        public override string ToString() => message;
    }

    // Every producer uses the positive amount and adds the sign itself.
    public const int SCORE_SEATBELT = 10;
    public const int SCORE_SPEEDLIMIT = 50;
    public const int SCORE_RED_CROSSING = 80;
    public const int SCORE_STOP = 70;
    public const int SCORE_CRASH = 100;
    public const int SCORE_BLINKER = 40;
    public const int SCORE_INSTRUCTION = 30;
    public const int SCORE_OVERTAKING = 40;
    public const int SCORE_CHECKPOINT = 158;

    /// <summary>XP of this run: the sum of the consumed events.</summary>
    public int xp;

    /// <summary>Consumed events with negative XP.</summary>
    public int violationCount;

    /// <summary>Last in, first out: the newest event is shown first.</summary>
    public Stack<Event> events = new();

    public UIEventMessage? messageController;

    public SFX? sfx;

    public UIController? ui;

    /// <summary>Raised for every event as it is consumed (the executable's result line lists them).</summary>
    public event Action<Event>? Consumed;

    protected override void Start()
    {
        messageController ??= GetComponent<UIEventMessage>();
        ui ??= World.FindObjectOfType<UIController>();
        sfx ??= ui?.sfx ?? World.FindObjectOfType<SFX>();
        if (messageController is null)
        {
            Log.w("score: no event line on the run object, events will not be consumed");
        }
    }

    protected override void Update()
    {
        if (events.Count == 0 || messageController is null || messageController.state != UIEventMessage.State.STOPPED)
        {
            return;
        }
        var e = events.Pop();
        xp += e.xp;
        if (e.xp < 0)
        {
            sfx?.PlayOnce(sfx.warning);
            violationCount++;
            messageController.Show(e.message, UIEventMessage.RED);
        }
        else
        {
            messageController.Show(e.message, UIEventMessage.GREEN);
        }
        Log.i("event consumed");
        Consumed?.Invoke(e);
    }
}
