using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Common;

namespace Roadwise.Game.Traffic;

/// <summary>
/// What the traffic's and the pedestrians' movers share: a path, a start node, a speed, and the
/// curved way of travelling that turns gradually towards the target node and moves along its own
/// facing. Nothing physical pushes a mover: it places its object itself every frame, and the
/// traffic logic stops, resumes and slows it.
/// </summary>
public abstract class WaypointMover : Behaviour
{
    /// <summary>Squared distance at which a freshly started curved mover counts its first target as reached.</summary>
    public const float FirstReachDistance = 100f;

    public PathController? path;

    /// <summary>Index of the node movement starts at.</summary>
    public int startPoint;

    /// <summary>Marks a vehicle on the far carriageway of a generated road; the mover does not read it.</summary>
    public bool reverse;

    /// <summary>Start moving as soon as the object first runs.</summary>
    public bool autoStart;

    /// <summary>Which of a road's lane paths the mover is on; the mover does not read it.</summary>
    public int pathIndex;

    /// <summary>Travel speed in traffic speed units (world units per second).</summary>
    public float speed = 8f;

    /// <summary>Turning rate of the curved model: the interpolation factor per second.</summary>
    public float rotationSpeed = 0.05f;

    /// <summary>The node being headed for.</summary>
    public int currentPoint;

    /// <summary>Moves by one at each node reached and is never wrapped: progress along a loop.</summary>
    public int currentPointNoMod;

    public bool isStarted;

    public bool isMoving;

    /// <summary>Squared distance at which the current target counts as reached.</summary>
    public float actualReachDistance = FirstReachDistance;

    /// <summary>km/h to traffic speed units: × 28 × 0.0078125, exactly 7/32.</summary>
    public static float VehicleToTrafficSpeed(float speed) => speed * 28f * 0.0078125f;

    public static float ToVehicleSpeed(float speed) => speed / 0.21875f;

    /// <summary>The non-negative remainder of x modulo m (0..m-1 for m above zero, negative x too).</summary>
    public static int nfmod(int x, int m) => ((x % m) + m) % m;

    public bool IsMoving() => isMoving && isStarted;

    public void Stop() => isMoving = false;

    public void Resume() => isMoving = true;

    public void ChangeSpeed(float newSpeed) => speed = newSpeed;

    /// <summary>The speed while moving, 0 while stopped.</summary>
    public float GetSpeed() => isMoving ? speed : 0f;

    public int GetCurrentPoint() => currentPoint;

    public int GetCurrentPointNoMod() => currentPointNoMod;

    protected override void Start()
    {
        if (autoStart)
        {
            StartMove();
        }
    }

    /// <summary>Places the object on its start node, picks the first target, faces it and sets off.</summary>
    public void StartMove()
    {
        if (path is null)
        {
            Log.e("Path not set.");
            return;
        }
        ChooseFirstTarget(path.nodeCount);
        Transform.Position = path.GetNodePos(startPoint);
        LookAtNextNode();
        isStarted = true;
        isMoving = true;
    }

    protected abstract void ChooseFirstTarget(int nodeCount);

    /// <summary>Turns straight towards the target; on an inverted path the target first moves two nodes further back.</summary>
    public void LookAtNextNode()
    {
        if (path!.isInverted)
        {
            currentPoint = Math.Max(0, currentPoint - 2);
        }
        var d = path.GetNodePos(currentPoint) - Transform.Position;
        if (d.LengthSquared() > 1e-12f)
        {
            Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
        }
    }

    /// <summary>
    /// One frame of the curved model: turn part of the way towards the target, move along the new
    /// facing scaled by how well the object faced it (a target behind makes it back up), and take
    /// the next node once the target is within reach (as measured before the move).
    /// </summary>
    public void UpdateCurved()
    {
        var dt = World.Time.DeltaTime;
        var t = Transform;
        var position = t.Position;
        var d = path!.GetNodePos(currentPoint) - position;
        var distanceSquared = d.LengthSquared();
        if (distanceSquared > 1e-12f)
        {
            var direction = d / MathF.Sqrt(distanceSquared);
            var rotation = t.Rotation;
            var alignment = Vector3.Dot(direction, Vector3.Transform(Vector3.UnitZ, rotation));
            rotation = Quaternion.Slerp(rotation, MathUtil.LookRotation(direction, Vector3.UnitY), MathUtil.Clamp01(dt * rotationSpeed));
            var forward = Vector3.Transform(Vector3.UnitZ, rotation);
            t.SetPositionAndRotation(position + forward * (dt * speed * alignment), rotation);
        }
        if (distanceSquared <= actualReachDistance)
        {
            ChangeDestNode();
        }
    }

    /// <summary>One node on in the path's direction, wrapping; the reach radius follows the new segment's length.</summary>
    public virtual void ChangeDestNode()
    {
        var count = path!.nodeCount;
        if (path.isInverted)
        {
            currentPoint--;
            currentPointNoMod--;
            if (currentPoint < 0)
            {
                currentPoint = count - 1;
            }
        }
        else
        {
            currentPoint++;
            currentPointNoMod++;
            if (currentPoint >= count)
            {
                currentPoint = 0;
            }
        }
        var segment = path.GetNodePos(currentPoint) - path.GetNodePos(nfmod(currentPoint - 1, count));
        actualReachDistance = 0.3f * segment.LengthSquared();
    }
}
