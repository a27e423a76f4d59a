using System.Numerics;

namespace Roadwise.Game.Content;

/// <summary>
/// Grows a map's countryside from its checked data: hedges along the country roads with gaps for
/// junctions, crossings, farm drives and field gates, oaks standing in the hedgerows, white marker
/// posts on the verges, the woods' trees, benches and lamps round a square, and each farm's drive
/// to its nearest road. The same map (and seed) always gives the same layout; nothing stands on a
/// road, and no hedge or tree stands on another road's verge.
/// </summary>
public static class CountryLayout
{
    /// <summary>Road edge to the middle of a hedge, metres; the verge between is grass.</summary>
    public const float HedgeOffset = 3f;

    public const float HedgeThickness = 1.1f;

    public const float HedgeHeight = 1.7f;

    /// <summary>Road edge to a marker post.</summary>
    public const float PostOffset = 0.9f;

    public const float PostSpacing = 50f;

    /// <summary>Width of a farm drive's gravel.</summary>
    public const float DriveWidth = 3.5f;

    // A hedge keeps this far back along the road from a junction's reach, so drivers see into it.
    private const float JunctionOpening = 14f;

    // Field gates: one every so often, this wide.
    private const float GateEvery = 140f;
    private const float GateWidth = 5f;

    public static Layout Generate(MapData map)
    {
        var random = new Random(map.Seed + 1);
        var country = map.Countryside;
        var layout = new Layout();
        var drives = Drives(map);
        layout.Drives.AddRange(drives);
        foreach (var road in map.Roads)
        {
            if (road.Pavements)
            {
                continue;
            }
            for (var side = -1; side <= 1; side += 2)
            {
                if (road.Hedges ?? country.Hedgerows)
                {
                    Hedges(map, road, side, drives, random, layout);
                }
                Posts(map, road, side, layout);
            }
        }
        foreach (var wood in country.Woods)
        {
            Wood(map, wood, random, layout.Props);
        }
        foreach (var square in country.Squares)
        {
            Furnish(square, layout.Props);
        }
        return layout;
    }

    /// <summary>The runs of hedge along one side of a road, broken where a driver must see or a car may turn in.</summary>
    private static void Hedges(MapData map, RoadSegment road, int side, List<Drive> drives, Random random, Layout layout)
    {
        var lateral = side * (map.HalfWidth + HedgeOffset);
        var from = map.ArmStart(road, road.A) + JunctionOpening;
        var to = road.Length - map.ArmStart(road, road.B) - JunctionOpening;
        var gaps = new List<(float From, float To)>();
        foreach (var c in map.Countryside.CrossingsOn(road))
        {
            gaps.Add((c.Along - c.HalfLength - 6f, c.Along + c.HalfLength + 6f));
        }
        foreach (var d in drives.Where(d => d.Road == road && d.Side == side))
        {
            gaps.Add((d.Along - DriveWidth, d.Along + DriveWidth));
        }
        for (var s = from + GateEvery * (0.3f + 0.5f * (float)random.NextDouble()); s < to; s += GateEvery * (0.7f + 0.6f * (float)random.NextDouble()))
        {
            gaps.Add((s, s + GateWidth));
        }
        // Walk the road in short steps: a hedge goes on while its line is clear of water, woods, sites and other roads.
        var step = 2f;
        float? runStart = null;
        var oaks = 0f;
        for (var s = from; s <= to + 1e-3f; s += step)
        {
            var p = road.Line.OffsetAt(s, lateral);
            var clear = !gaps.Any(g => s >= g.From && s <= g.To) && Clear(map, road, p);
            if (clear && runStart is null)
            {
                runStart = s;
            }
            var ends = !clear || s + step > to + 1e-3f;
            if (ends && runStart is { } start)
            {
                var end = clear ? s : s - step;
                if (end - start >= 6f)
                {
                    layout.Hedges.Add(new HedgeRun(road, side, start, end));
                }
                runStart = null;
            }
            // Now and then an oak grows out of the hedge.
            if (clear && (oaks -= step) <= 0f)
            {
                oaks = 40f + 80f * (float)random.NextDouble();
                if (random.Next(3) > 0)
                {
                    layout.Props.Add(new PlacedProp(PropKind.Tree, p, (float)random.NextDouble() * 360f));
                }
            }
        }
    }

    /// <summary>Whether a point beside <paramref name="road"/> is free of other roads, crossings, water, woods, squares and sites.</summary>
    private static bool Clear(MapData map, RoadSegment road, Vector3 p)
    {
        foreach (var other in map.Roads)
        {
            if (other == road)
            {
                continue;
            }
            var (along, lateral) = other.ProjectBeyondEnds(p);
            if (along > -map.JunctionReach && along < other.Length + map.JunctionReach && MathF.Abs(lateral) < map.HalfWidth + HedgeOffset + 1f)
            {
                return false;
            }
        }
        if (map.IsOnRoad(p))
        {
            return false;
        }
        var c = map.Countryside;
        foreach (var line in c.Railways.Concat(c.Rivers))
        {
            if (MathF.Abs(line.Line.Project(p).Lateral) < line.Width / 2f + 4f)
            {
                return false;
            }
        }
        return !c.Woods.Any(w => w.Contains(p, -3f)) && !c.Ponds.Any(w => w.Contains(p, 2f)) && !c.Squares.Any(w => w.Contains(p, 1f))
            && !c.Farms.Any(f => Grounds(f, CountrysideReader.FarmHalfSize).Contains(p, 2f))
            && !c.Churches.Any(f => Grounds(f, CountrysideReader.ChurchHalfSize).Contains(p, 2f));
    }

    private static GroundArea Grounds(Site site, Vector2 half) => new(site.Position, half.X * 2f, half.Y * 2f, site.Yaw);

    /// <summary>White posts along a country road's verge, staggered from one side to the other.</summary>
    private static void Posts(MapData map, RoadSegment road, int side, Layout layout)
    {
        var lateral = side * (map.HalfWidth + PostOffset);
        var from = map.ArmStart(road, road.A) + JunctionOpening + (side > 0 ? 0f : PostSpacing / 2f);
        var to = road.Length - map.ArmStart(road, road.B) - JunctionOpening;
        for (var s = from; s <= to; s += PostSpacing)
        {
            if (map.Countryside.CrossingsOn(road).Any(c => MathF.Abs(c.Along - s) < c.HalfLength + 8f))
            {
                continue;
            }
            var p = road.Line.OffsetAt(s, lateral);
            if (map.Roads.Any(r => r != road && r.ProjectBeyondEnds(p) is var (a, l) && a > -map.JunctionReach && a < r.Length + map.JunctionReach && MathF.Abs(l) < map.HalfWidth + 1.5f))
            {
                continue;
            }
            layout.Props.Add(new PlacedProp(PropKind.Post, p, road.Line.YawAt(s) + (side > 0 ? 0f : 180f)));
        }
    }

    /// <summary>A wood's trees, scattered over its disc but never on a road's verge, in a field or a pond.</summary>
    private static void Wood(MapData map, GroundArea wood, Random random, List<PlacedProp> props)
    {
        var c = map.Countryside;
        var placed = 0;
        for (var tries = 0; placed < wood.Count && tries < wood.Count * 20; tries++)
        {
            var angle = (float)random.NextDouble() * MathF.Tau;
            var radius = wood.Radius * MathF.Sqrt((float)random.NextDouble());
            var p = wood.Centre + new Vector3(MathF.Sin(angle) * radius, 0f, MathF.Cos(angle) * radius);
            if (map.IsOnStreet(p, 3f) || c.Fields.Any(f => f.Contains(p, 1f)) || c.Ponds.Any(f => f.Contains(p, 2f))
                || c.Railways.Concat(c.Rivers).Any(l => MathF.Abs(l.Line.Project(p).Lateral) < l.Width / 2f + 3f))
            {
                continue;
            }
            props.Add(new PlacedProp(random.Next(3) == 0 ? PropKind.Tree : PropKind.Conifer, p, (float)random.NextDouble() * 360f, Variant: random.Next(3)));
            placed++;
        }
    }

    /// <summary>Benches facing in along a square's long sides and a lamp at each corner.</summary>
    private static void Furnish(GroundArea square, List<PlacedProp> props)
    {
        var yaw = square.Yaw * MathF.PI / 180f;
        var across = new Vector3(MathF.Cos(yaw), 0f, -MathF.Sin(yaw));
        var along = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        var (hw, hd) = (square.Width / 2f, square.Depth / 2f);
        foreach (var t in new[] { -0.5f, 0f, 0.5f })
        {
            props.Add(new PlacedProp(PropKind.Bench, square.Centre + across * (hw - 1f) + along * (t * hd), square.Yaw + 90f));
            props.Add(new PlacedProp(PropKind.Bench, square.Centre - across * (hw - 1f) + along * (t * hd), square.Yaw - 90f));
        }
        foreach (var (x, z) in new[] { (1, 1), (1, -1), (-1, 1), (-1, -1) })
        {
            props.Add(new PlacedProp(PropKind.Lamp, square.Centre + across * (x * (hw - 0.8f)) + along * (z * (hd - 0.8f)), square.Yaw));
        }
    }

    /// <summary>Each farm's drive: from the middle of its front to the nearest road's edge.</summary>
    private static List<Drive> Drives(MapData map)
    {
        var drives = new List<Drive>();
        foreach (var farm in map.Countryside.Farms)
        {
            var yaw = farm.Yaw * MathF.PI / 180f;
            var front = farm.Position + new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw)) * CountrysideReader.FarmHalfSize.Y;
            RoadSegment? best = null;
            var bestDistance = float.MaxValue;
            var bestAlong = 0f;
            var bestSide = 0;
            foreach (var road in map.Roads)
            {
                var (along, lateral) = road.Line.Project(front);
                var start = map.ArmStart(road, road.A) + JunctionOpening;
                if (along < start || along > road.Length - map.ArmStart(road, road.B) - JunctionOpening || MathF.Abs(lateral) >= bestDistance)
                {
                    continue;
                }
                (best, bestDistance, bestAlong, bestSide) = (road, MathF.Abs(lateral), along, MathF.Sign(lateral));
            }
            if (best is not null && bestDistance < 200f)
            {
                var edge = best.Line.OffsetAt(bestAlong, bestSide * map.HalfWidth);
                drives.Add(new Drive(best, bestSide, bestAlong, front, edge));
            }
        }
        return drives;
    }

    /// <summary>What the countryside grows: point props, hedge runs and farm drives.</summary>
    public sealed class Layout
    {
        public List<PlacedProp> Props { get; } = new();

        public List<HedgeRun> Hedges { get; } = new();

        public List<Drive> Drives { get; } = new();
    }

    /// <summary>A hedge along one side of a road (+1 right of A to B), between two distances from A.</summary>
    public readonly record struct HedgeRun(RoadSegment Road, int Side, float From, float To);

    /// <summary>A farm drive: it meets <see cref="Road"/> on one side at <see cref="Along"/> metres from A, running from the farm's front to the road's edge.</summary>
    public readonly record struct Drive(RoadSegment Road, int Side, float Along, Vector3 From, Vector3 To);
}
