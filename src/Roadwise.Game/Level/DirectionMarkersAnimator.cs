using Roadwise.Engine;
using Roadwise.Game.Common;

namespace Roadwise.Game.Level;

/// <summary>
/// A row of chevrons that shows a driving direction: all rest green but one, lit yellow, and the
/// lit one steps along the row once a second and starts over at the first.
/// </summary>
public sealed class DirectionMarkersAnimator : Behaviour
{
    public static readonly Color COLOR_GREEN = new(0.5803f, 1f, 0.4784f, 1f);

    public static readonly Color COLOR_YELLOW = new(0.9647f, 1f, 0.345f, 1f);

    /// <summary>The chevrons, in hierarchy order; each has a material of its own.</summary>
    public MeshRenderer[] markers = [];

    /// <summary>The chevron lit next.</summary>
    public int currentMarkerIndex;

    private Action? step;

    protected override void Start()
    {
        markers = GetComponentsInChildren<MeshRenderer>();
        if (markers.Length == 0)
        {
            Log.w("direction markers '" + Name + "' have no chevrons to light");
            return;
        }
        step = Step;
        Step();
        InvokeRepeating(step, 1f, 1f);
    }

    private void Step()
    {
        foreach (var marker in markers)
        {
            marker.Material!.Color = COLOR_GREEN;
        }
        markers[currentMarkerIndex].Material!.Color = COLOR_YELLOW;
        currentMarkerIndex = (currentMarkerIndex + 1) % markers.Length;
    }
}
