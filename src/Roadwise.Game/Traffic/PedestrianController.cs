namespace Roadwise.Game.Traffic;

/// <summary>
/// Walks a pedestrian round its looping path with the curved model of the traffic's mover. A
/// pedestrian never reacts to anything: the cars stop for it, it does not stop for them. Its
/// object carries the tag "pedestrian" and a trigger the player's car and the traffic's sensors meet.
/// </summary>
public sealed class PedestrianController : WaypointMover
{
    public static readonly string TAG = "pedestrian";

    /// <summary>Designer switch; nothing reads it.</summary>
    public bool DEBUG;

    /// <summary>The speed as it was at the start and at the last node; nothing reads it.</summary>
    public float actualSpeed;

    protected override void Update()
    {
        if (isStarted && isMoving)
        {
            UpdateCurved();
        }
    }

    protected override void ChooseFirstTarget(int nodeCount)
    {
        currentPointNoMod = path!.isInverted ? startPoint - 1 : startPoint + 1;
        currentPoint = nfmod(currentPointNoMod, nodeCount);
        actualSpeed = speed;
    }

    public override void ChangeDestNode()
    {
        base.ChangeDestNode();
        actualSpeed = speed;
    }
}
