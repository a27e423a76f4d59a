using System.Numerics;

namespace Roadwise.Game.Content;

/// <summary>A straight two-way road of a checked map, from the centre of <see cref="A"/> to the centre of <see cref="B"/>.</summary>
public sealed class RoadSegment
{
    internal RoadSegment(int index, RoadNode a, RoadNode b)
    {
        Index = index;
        A = a;
        B = b;
        var delta = b.Position - a.Position;
        Length = delta.Length();
        Direction = delta / Length;
        Right = new Vector3(Direction.Z, 0f, -Direction.X);
        Yaw = MathF.Atan2(Direction.X, Direction.Z) * (180f / MathF.PI);
    }

    /// <summary>Its place in the map file's road list.</summary>
    public int Index { get; }

    public RoadNode A { get; }

    public RoadNode B { get; }

    /// <summary>Centre to centre, metres.</summary>
    public float Length { get; }

    /// <summary>Unit direction from A to B.</summary>
    public Vector3 Direction { get; }

    /// <summary>Unit direction to the right of a driver going from A to B.</summary>
    public Vector3 Right { get; }

    /// <summary>Heading from A to B in degrees about Y (0 along +Z, 90 along +X).</summary>
    public float Yaw { get; }

    public string Name => $"{A.Id}-{B.Id}";

    public bool Joins(RoadNode node) => node == A || node == B;

    public RoadNode Other(RoadNode node) => node == A ? B : A;

    /// <summary>Unit direction along the road leaving <paramref name="node"/>.</summary>
    public Vector3 DirectionFrom(RoadNode node) => node == A ? Direction : -Direction;

    /// <summary>
    /// A point of the road seen by a driver leaving <paramref name="from"/>: <paramref name="along"/>
    /// metres from its centre, <paramref name="lateral"/> metres to the driver's right.
    /// </summary>
    public Vector3 PointFrom(RoadNode from, float along, float lateral)
    {
        var d = DirectionFrom(from);
        return from.Position + d * along + new Vector3(d.Z, 0f, -d.X) * lateral;
    }

    public override string ToString() => Name;
}
