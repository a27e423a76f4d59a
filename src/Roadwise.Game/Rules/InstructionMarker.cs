using Roadwise.Engine;
using Roadwise.Game.Common;

namespace Roadwise.Game.Rules;

/// <summary>
/// The arrows on an approach: one child per turn, of which the instruction shows the one it asks
/// for and hides the others. Waking it changes nothing, so a marker a level has already set
/// keeps what it shows; the builder makes all three hidden.
/// </summary>
public sealed class InstructionMarker : Behaviour
{
    public const string RIGHT = "Right";

    public const string LEFT = "Left";

    public const string FORWARD = "Forward";

    public GameObject? rightMarker;

    public GameObject? leftMarker;

    public GameObject? forwardMarker;

    protected override void Awake() => TakeChildren();

    /// <summary>Shows the arrow of the turn and hides the other two; a U-turn has no arrow.</summary>
    public void Show(Intersection.Direction direction)
    {
        // A scene builder may show it before it has woken.
        TakeChildren();
        rightMarker?.SetActive(direction == Intersection.Direction.RIGHT);
        leftMarker?.SetActive(direction == Intersection.Direction.LEFT);
        forwardMarker?.SetActive(direction == Intersection.Direction.FORWARD);
        if (direction == Intersection.Direction.BACK)
        {
            Log.w("marker '" + Name + "' has no arrow for a U-turn");
        }
    }

    public void Hide()
    {
        TakeChildren();
        rightMarker?.SetActive(false);
        leftMarker?.SetActive(false);
        forwardMarker?.SetActive(false);
    }

    private void TakeChildren()
    {
        rightMarker ??= Child(RIGHT);
        leftMarker ??= Child(LEFT);
        forwardMarker ??= Child(FORWARD);
    }

    private GameObject? Child(string name)
    {
        var child = Transform.Find(name)?.GameObject;
        if (child is null)
        {
            Log.w("marker '" + Name + "' has no child " + name);
        }
        return child;
    }
}
