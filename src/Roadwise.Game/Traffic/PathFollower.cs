using System.Numerics;
using Roadwise.Engine;

namespace Roadwise.Game.Traffic;

/// <summary>
/// The traffic's mover: it sets its object's position and rotation every frame so that it travels
/// its path from node to node, either <see cref="Type.CURVED"/> (turning gradually, looping) or
/// <see cref="Type.LINEAR"/> (facing its target exactly, back and forth).
/// </summary>
public sealed class PathFollower : WaypointMover
{
    public enum Type
    {
        LINEAR = 0,
        CURVED = 1,
    }

    /// <summary>Designer switch; nothing reads it.</summary>
    public bool DEBUG;

    public Type type = Type.CURVED;

    /// <summary>Direction of travel of the linear model.</summary>
    public bool isBackward;

    protected override void Update()
    {
        if (!isStarted || !isMoving)
        {
            return;
        }
        switch (type)
        {
            case Type.LINEAR:
                UpdateLinear();
                break;
            case Type.CURVED:
                UpdateCurved();
                break;
        }
    }

    protected override void ChooseFirstTarget(int nodeCount)
    {
        if (path!.isInverted)
        {
            currentPoint = nfmod(startPoint - 1, nodeCount);
            currentPointNoMod = startPoint - 1;
        }
        else if (type == Type.CURVED)
        {
            currentPoint = nfmod(startPoint + 1, nodeCount);
            currentPointNoMod = startPoint + 1;
        }
        else
        {
            currentPoint = startPoint + 1;
            if (currentPoint >= nodeCount)
            {
                isBackward = true;
                currentPoint = nodeCount - 2;
            }
            currentPointNoMod = startPoint + 1;
        }
    }

    /// <summary>One frame of the linear model: face the target, move at full speed, turn back at either end.</summary>
    public void UpdateLinear()
    {
        var t = Transform;
        var position = t.Position;
        var d = path!.GetNodePos(currentPoint) - position;
        var distanceSquared = d.LengthSquared();
        if (distanceSquared > 1e-12f)
        {
            var rotation = MathUtil.LookRotation(d / MathF.Sqrt(distanceSquared), Vector3.UnitY);
            var forward = Vector3.Transform(Vector3.UnitZ, rotation);
            t.SetPositionAndRotation(position + forward * (World.Time.DeltaTime * speed), rotation);
        }
        if (distanceSquared > 0.5f)
        {
            return;
        }
        if (isBackward)
        {
            currentPoint--;
            if (currentPoint < 0)
            {
                currentPoint = 1;
                isBackward = false;
            }
        }
        else
        {
            currentPoint++;
            if (currentPoint >= path.nodeCount)
            {
                isBackward = true;
                currentPoint = path.nodeCount - 2;
            }
        }
    }
}
