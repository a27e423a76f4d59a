using System.Numerics;

namespace Roadwise.Game.Content;

/// <summary>
/// The checked countryside of a map: where fields, woods, ponds and paved squares lie, where
/// farms and churches stand, the railways and rivers, and each place one of those lines crosses
/// a road (a level crossing or a bridge). Nothing here stands on a road.
/// </summary>
public sealed class Countryside
{
    public static readonly Countryside None = new(true, [], [], [], [], [], [], [], [], []);

    public Countryside(bool hedgerows, IReadOnlyList<GroundArea> fields, IReadOnlyList<GroundArea> woods, IReadOnlyList<GroundArea> ponds,
        IReadOnlyList<GroundArea> squares, IReadOnlyList<Site> farms, IReadOnlyList<Site> churches, IReadOnlyList<MapLine> railways,
        IReadOnlyList<MapLine> rivers, IReadOnlyList<RoadCrossing> crossings)
    {
        Hedgerows = hedgerows;
        Fields = fields;
        Woods = woods;
        Ponds = ponds;
        Squares = squares;
        Farms = farms;
        Churches = churches;
        Railways = railways;
        Rivers = rivers;
        Crossings = crossings;
    }

    public bool Hedgerows { get; }

    public IReadOnlyList<GroundArea> Fields { get; }

    public IReadOnlyList<GroundArea> Woods { get; }

    public IReadOnlyList<GroundArea> Ponds { get; }

    public IReadOnlyList<GroundArea> Squares { get; }

    public IReadOnlyList<Site> Farms { get; }

    public IReadOnlyList<Site> Churches { get; }

    public IReadOnlyList<MapLine> Railways { get; }

    public IReadOnlyList<MapLine> Rivers { get; }

    /// <summary>Every place a railway or a river crosses a road.</summary>
    public IReadOnlyList<RoadCrossing> Crossings { get; }

    /// <summary>The crossings on one road.</summary>
    public IEnumerable<RoadCrossing> CrossingsOn(RoadSegment road) => Crossings.Where(c => c.Road == road);
}

/// <summary>A rectangle on the ground (or a disc, when <see cref="Radius"/> is above zero), with what it holds.</summary>
public readonly record struct GroundArea(Vector3 Centre, float Width, float Depth, float Yaw, float Radius = 0f, string Material = "", int Count = 0)
{
    public bool IsDisc => Radius > 0f;

    /// <summary>Whether a point lies inside, widened by <paramref name="margin"/>.</summary>
    public bool Contains(Vector3 p, float margin = 0f)
    {
        var d = new Vector3(p.X - Centre.X, 0f, p.Z - Centre.Z);
        if (IsDisc)
        {
            return d.Length() <= Radius + margin;
        }
        var yaw = Yaw * MathF.PI / 180f;
        var x = d.X * MathF.Cos(yaw) - d.Z * MathF.Sin(yaw);
        var z = d.X * MathF.Sin(yaw) + d.Z * MathF.Cos(yaw);
        return MathF.Abs(x) <= Width / 2f + margin && MathF.Abs(z) <= Depth / 2f + margin;
    }

    /// <summary>A few points spread over the area: its centre, its corners (or rim) and between.</summary>
    public IEnumerable<Vector3> Samples(float step)
    {
        var yaw = Yaw * MathF.PI / 180f;
        var (cos, sin) = (MathF.Cos(yaw), MathF.Sin(yaw));
        var halfW = IsDisc ? Radius : Width / 2f;
        var halfD = IsDisc ? Radius : Depth / 2f;
        for (var u = -halfW; u <= halfW + 1e-3f; u += Math.Max(step, 0.5f))
        {
            for (var v = -halfD; v <= halfD + 1e-3f; v += Math.Max(step, 0.5f))
            {
                var p = Centre + new Vector3(u * cos + v * sin, 0f, -u * sin + v * cos);
                if (!IsDisc || Contains(p))
                {
                    yield return p;
                }
            }
        }
    }
}

/// <summary>Where a farm or a church stands and which way its front faces, degrees about Y.</summary>
public readonly record struct Site(Vector3 Position, float Yaw);

/// <summary>A railway or river: its centre line, and for a river its width.</summary>
public sealed record MapLine(RoadCurve Line, float Width);

/// <summary>
/// Where a railway or a river crosses a road: <see cref="Along"/> metres from the road's A end,
/// the half length of road it takes (the track's or the water's width along the road, with room),
/// and the line's own distance there.
/// </summary>
public sealed record RoadCrossing(RoadSegment Road, float Along, float HalfLength, MapLine Line, float LineAlong, bool IsRailway);
