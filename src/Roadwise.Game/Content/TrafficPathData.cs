using System.Numerics;

namespace Roadwise.Game.Content;

/// <summary>
/// One checked lane path: its points as a path object's nodes hold them (stored last-driven first
/// when it is inverted), and the roads it drives, each as the intersection it leaves and the one it
/// heads for (none for a path given by its points).
/// </summary>
public sealed class TrafficPathData
{
    public TrafficPathData(string id, IReadOnlyList<Vector3> driven, bool loop, bool inverted, bool backAndForth, IReadOnlyList<(RoadNode From, RoadNode To)> legs)
    {
        Id = id;
        Loop = loop;
        Inverted = inverted;
        BackAndForth = backAndForth;
        Legs = legs;
        Driven = driven;
        Nodes = LaneGeometry.Stored(driven, inverted);
        Length = LaneGeometry.Length(driven, loop);
    }

    public string Id { get; }

    /// <summary>The points in the order a path object holds them as its nodes.</summary>
    public IReadOnlyList<Vector3> Nodes { get; }

    /// <summary>The points in the order its vehicles drive them.</summary>
    public IReadOnlyList<Vector3> Driven { get; }

    public bool Loop { get; }

    public bool Inverted { get; }

    public bool BackAndForth { get; }

    public IReadOnlyList<(RoadNode From, RoadNode To)> Legs { get; }

    /// <summary>Driven length, metres (once round a loop).</summary>
    public float Length { get; }

    /// <summary>The node (as stored) a vehicle starting <paramref name="metres"/> along the driven way starts on.</summary>
    public int StartNode(float metres) =>
        LaneGeometry.StoredIndexAt(Driven, Inverted, metres);

    /// <summary>Metres along the driven way to the point nearest <paramref name="position"/>.</summary>
    public float DistanceAlong(Vector3 position)
    {
        var best = 0;
        for (var i = 1; i < Driven.Count; i++)
        {
            if (Vector3.DistanceSquared(Driven[i], position) < Vector3.DistanceSquared(Driven[best], position))
            {
                best = i;
            }
        }
        var along = 0f;
        for (var i = 1; i <= best; i++)
        {
            along += Vector3.Distance(Driven[i - 1], Driven[i]);
        }
        return along;
    }

    /// <summary>Whether the path drives the road from <paramref name="from"/> towards <paramref name="to"/>.</summary>
    public bool Drives(RoadNode from, RoadNode to)
    {
        foreach (var leg in Legs)
        {
            if (leg.From == from && leg.To == to)
            {
                return true;
            }
        }
        return false;
    }

    public override string ToString() => Id;
}
