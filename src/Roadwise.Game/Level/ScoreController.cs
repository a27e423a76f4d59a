using Roadwise.Engine;
using Roadwise.Game.Common;

namespace Roadwise.Game.Level;

/// <summary>
/// The run's score. Rule detectors and the player monitor push events; one at a time, and only
/// once the event line has faded out, the newest is taken off the stack, counted and shown. When
/// the level ends, what is still on the stack is counted at once (<see cref="CountRemaining"/>):
/// a rule kept or broken just before parking is in the result like every other.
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

        /// <summary>
        /// The line every rule event shows: the sign, the amount, " XP ", the text, "!" with no
        /// space before it ("-10 XP " + text + "!").
        /// </summary>
        public static string Line(int xp, string text) =>
            (xp < 0 ? "-" : "+") + Math.Abs(xp).ToString(System.Globalization.CultureInfo.InvariantCulture) + " XP " + text + "!";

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

    /// <summary>The events counted when the level ended without having been shown, newest first.</summary>
    public readonly List<Event> countedAtEnd = new();

    /// <summary>Raised for every event as it is consumed (the executable's result line lists them).</summary>
    public event Action<Event>? Consumed;

    /// <summary>Raised for every event counted at the end without being shown.</summary>
    public event Action<Event>? CountedAtEnd;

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
        Count(e);
        if (e.xp < 0)
        {
            sfx?.PlayOnce(sfx.warning);
            messageController.Show(e.message, UIEventMessage.RED);
        }
        else
        {
            messageController.Show(e.message, UIEventMessage.GREEN);
        }
        Log.i("event consumed");
        Consumed?.Invoke(e);
    }

    /// <summary>
    /// The level has ended: every event still waiting counts now, in the order it would have
    /// been shown, XP and violations alike, without taking the screen. Called once by the run
    /// as it ends; what is pushed after that never counts.
    /// </summary>
    public void CountRemaining()
    {
        while (events.Count > 0)
        {
            var e = events.Pop();
            Count(e);
            countedAtEnd.Add(e);
            CountedAtEnd?.Invoke(e);
        }
    }

    private void Count(Event e)
    {
        xp += e.xp;
        if (e.xp < 0)
        {
            violationCount++;
        }
    }
}
