using System.Numerics;
using Roadwise.Engine;

namespace Roadwise.Game.Traffic;

/// <summary>
/// A waypoint path: its nodes are the direct children of its object, in child order, taken when
/// the path is created. Node positions are read from the nodes each time they are asked for, so a
/// path moved as a whole carries its followers' targets with it.
/// </summary>
public sealed class PathController : Behaviour
{
    /// <summary>Followers on an inverted path count node indices downwards.</summary>
    public bool isInverted;

    public Transform[] nodes = [];

    public int nodeCount;

    protected override void Awake()
    {
        var children = Transform.Children;
        nodeCount = children.Count;
        nodes = new Transform[nodeCount];
        for (var i = 0; i < nodeCount; i++)
        {
            nodes[i] = children[i];
        }
    }

    /// <summary>World position of node <paramref name="index"/>; there is no wrapping.</summary>
    public Vector3 GetNodePos(int index)
    {
        if ((uint)index >= (uint)nodeCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"path '{Name}' has nodes 0..{nodeCount - 1}");
        }
        return nodes[index].Position;
    }
}
