using System.Numerics;

namespace Roadwise.Game.Content;

/// <summary>A checked pedestrians' walk: its looping points (as a path object's nodes hold them) and its two zebra crossings.</summary>
public sealed class WalkData
{
    public WalkData(string id, RoadSegment road, RoadNode from, float start, float end, IReadOnlyList<Vector3> walked, bool inverted, IReadOnlyList<ZebraCrossing> crossings)
    {
        Id = id;
        Road = road;
        From = from;
        Start = start;
        End = end;
        Walked = walked;
        Inverted = inverted;
        Crossings = crossings;
        Nodes = LaneGeometry.Stored(walked, inverted);
        Length = LaneGeometry.Length(walked, loop: true);
    }

    public string Id { get; }

    public RoadSegment Road { get; }

    /// <summary>The intersection the walk's distances are measured from.</summary>
    public RoadNode From { get; }

    public float Start { get; }

    public float End { get; }

    /// <summary>The points in walking order.</summary>
    public IReadOnlyList<Vector3> Walked { get; }

    /// <summary>The points in the order a path object holds them.</summary>
    public IReadOnlyList<Vector3> Nodes { get; }

    public bool Inverted { get; }

    public IReadOnlyList<ZebraCrossing> Crossings { get; }

    /// <summary>Once round, metres.</summary>
    public float Length { get; }

    /// <summary>The node (as stored) a pedestrian starting <paramref name="metres"/> along the walk starts on.</summary>
    public int StartNode(float metres) =>
        LaneGeometry.StoredIndexAt(Walked, Inverted, metres);

    public override string ToString() => Id;
}
