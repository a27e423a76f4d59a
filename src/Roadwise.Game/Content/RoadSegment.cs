using System.Numerics;
using Roadwise.Engine;

namespace Roadwise.Game.Content;

/// <summary>
/// A two-way road of a checked map, from the centre of <see cref="A"/> to the centre of
/// <see cref="B"/> along its centre line: straight, or winding through bends. Distances along it
/// are measured on that line.
/// </summary>
public sealed class RoadSegment
{
    internal RoadSegment(int index, RoadNode a, RoadNode b, RoadCurve? line = null, bool pavements = true, bool? hedges = null)
    {
        Hedges = hedges;
        Index = index;
        A = a;
        B = b;
        Line = line ?? RoadCurve.Straight(a.Position, b.Position);
        Pavements = pavements;
        Length = Line.Length;
        Direction = Line.HeadingAt(0f);
        Right = RoadCurve.RightOf(Direction);
        Yaw = Line.YawAt(0f);
    }

    /// <summary>Its place in the map file's road list.</summary>
    public int Index { get; }

    public RoadNode A { get; }

    public RoadNode B { get; }

    /// <summary>The centre line from A's centre to B's.</summary>
    public RoadCurve Line { get; }

    public bool IsStraight => Line.IsStraight;

    /// <summary>A street with a pavement on low kerbs each side; otherwise a country road with grass verges.</summary>
    public bool Pavements { get; }

    /// <summary>Whether hedges line a country road; null leaves it to the map's countryside.</summary>
    public bool? Hedges { get; }

    /// <summary>Centre to centre along the road, metres.</summary>
    public float Length { get; }

    /// <summary>Unit direction leaving A (the whole road's, when it is straight).</summary>
    public Vector3 Direction { get; }

    /// <summary>Unit direction to the right of a driver leaving A.</summary>
    public Vector3 Right { get; }

    /// <summary>Heading leaving A in degrees about Y (0 along +Z, 90 along +X).</summary>
    public float Yaw { get; }

    public string Name => $"{A.Id}-{B.Id}";

    public bool Joins(RoadNode node) => node == A || node == B;

    public RoadNode Other(RoadNode node) => node == A ? B : A;

    /// <summary>Unit direction along the road leaving <paramref name="node"/>.</summary>
    public Vector3 DirectionFrom(RoadNode node) => node == A ? Direction : -Line.HeadingAt(Length);

    /// <summary>
    /// A point of the road seen by a driver leaving <paramref name="from"/>: <paramref name="along"/>
    /// metres from its centre, <paramref name="lateral"/> metres to the driver's right.
    /// </summary>
    public Vector3 PointFrom(RoadNode from, float along, float lateral) =>
        from == A ? Line.OffsetAt(along, lateral) : Line.OffsetAt(Length - along, -lateral);

    /// <summary>The heading of a driver <paramref name="along"/> metres from <paramref name="from"/>.</summary>
    public Vector3 HeadingFrom(RoadNode from, float along) => from == A ? Line.HeadingAt(along) : -Line.HeadingAt(Length - along);

    /// <summary>That heading in degrees about Y.</summary>
    public float YawFrom(RoadNode from, float along)
    {
        var h = HeadingFrom(from, along);
        return MathF.Atan2(h.X, h.Z) * (180f / MathF.PI);
    }

    /// <summary>
    /// Distance along the road from A and metres to the right of it of the point nearest to
    /// <paramref name="position"/>; past either end the distance runs on along that end's heading
    /// (below 0, or above <see cref="Length"/>).
    /// </summary>
    public (float Along, float Lateral) ProjectBeyondEnds(Vector3 position)
    {
        var (along, lateral) = Line.Project(position);
        var flat = new Vector3(position.X, 0f, position.Z);
        if (along <= 0f)
        {
            var d = flat - Line.Start;
            return (Vector3.Dot(d, Direction), Vector3.Dot(d, Right));
        }
        if (along >= Length)
        {
            var heading = Line.HeadingAt(Length);
            var d = flat - Line.End;
            return (Length + Vector3.Dot(d, heading), Vector3.Dot(d, RoadCurve.RightOf(heading)));
        }
        return (along, lateral);
    }

    /// <summary>The centre line as driven from <paramref name="from"/>.</summary>
    public RoadCurve LineFrom(RoadNode from) => from == A ? Line : Line.Reversed();

    /// <summary>
    /// Whether the stretch <paramref name="back"/>..<paramref name="front"/> metres from
    /// <paramref name="from"/> lies on a straight part of the road.
    /// </summary>
    public bool IsStraightBetween(RoadNode from, float back, float front)
    {
        var (lo, hi) = from == A ? (back, front) : (Length - front, Length - back);
        foreach (var (start, length, _) in Line.Arcs)
        {
            if (start < hi && start + length > lo)
            {
                return false;
            }
        }
        return true;
    }

    public override string ToString() => Name;
}
