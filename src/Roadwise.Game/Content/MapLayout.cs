using System.Numerics;
using Roadwise.Engine;

namespace Roadwise.Game.Content;

/// <summary>
/// Grows a map's town from its few numbers: rows of buildings behind the pavements of every road,
/// trees, lamp posts, benches and bins along the pavements, and trees and benches in the parks.
/// The same map (and seed) always gives the same layout. Nothing it places stands on a road, a
/// pavement or another building.
/// </summary>
public static class MapLayout
{
    /// <summary>Kerb to tree trunk, and kerb to lamp post, metres.</summary>
    public const float TreeInset = 1.1f;

    public const float LampInset = 0.45f;

    /// <summary>Width of the footpaths that cross a park.</summary>
    public const float ParkPathWidth = 3f;

    // Street furniture keeps this far from the junction's corner, so drivers see round it.
    private const float CornerClearance = 3f;

    // Street furniture keeps this far from a zebra crossing's stripes, along the road.
    private const float CrossingClearance = 2f;

    // Step by which a building that does not fit is moved along its row before trying again.
    private const float RowNudge = 1.5f;

    public static List<PlacedProp> Generate(MapData map)
    {
        var random = new Random(map.Seed);
        var props = new List<PlacedProp>();
        if (map.Buildings is { } rules)
        {
            GrowBuildings(map, rules, random, props);
        }
        if (map.Streets is { } streets)
        {
            FurnishPavements(map, streets, random, props);
            foreach (var park in map.Parks)
            {
                PlantPark(map, park, streets, random, props);
            }
        }
        props.AddRange(map.Props);
        return props;
    }

    private static void GrowBuildings(MapData map, BuildingRules rules, Random random, List<PlacedProp> props)
    {
        var hw = map.HalfWidth;
        var front = hw + map.PavementWidth + rules.Setback;
        // The strip of every road up to the facades, beyond its ends too: a corner building may not reach into the crossing street.
        var streets = StreetStrips(map, front);
        var kept = KeptClear(map);
        var (townMin, townMax) = map.NodeBounds();
        var townCentre = (townMin + townMax) / 2f;
        var townRadius = MathF.Max(1f, Vector3.Distance(townMax, townCentre));
        var placed = new List<Footprint>();
        foreach (var road in map.Roads)
        {
            if (!road.Pavements)
            {
                continue;
            }
            for (var side = -1; side <= 1; side += 2)
            {
                var t = front;
                var end = road.Length - front;
                while (t < end)
                {
                    var width = Between(random, rules.MinWidth, rules.MaxWidth);
                    var depth = Between(random, rules.MinDepth, rules.MaxDepth);
                    if (t + width > end)
                    {
                        width = end - t;
                        if (width < rules.MinWidth)
                        {
                            break;
                        }
                    }
                    var centre = road.PointFrom(road.A, t + width / 2f, side * (front + depth / 2f));
                    var along = road.HeadingFrom(road.A, t + width / 2f);
                    var outward = RoadCurve.RightOf(along) * side;
                    var footprint = new Footprint(Flat(centre), Flat(along), width / 2f, depth / 2f);
                    if (Overlaps(footprint, streets) || Overlaps(footprint, placed) || InPark(map, footprint) || Overlaps(footprint, kept))
                    {
                        t += RowNudge;
                        continue;
                    }
                    placed.Add(footprint);
                    // Taller towards the middle of the town, lower at its edge.
                    var centrality = 1f - 0.6f * Math.Clamp(Vector3.Distance(centre, townCentre) / townRadius, 0f, 1f);
                    var height = rules.MinHeight + (rules.MaxHeight - rules.MinHeight) * (float)random.NextDouble() * centrality;
                    var floors = Math.Max(1, (int)MathF.Round(height / rules.FloorHeight));
                    height = floors * rules.FloorHeight + 0.6f;
                    props.Add(new PlacedProp(PropKind.Building, centre, MathUtil.YawDegrees(outward), new Vector3(width, height, depth), random.Next(rules.Colors.Count)));
                    t += width + Between(random, rules.MinGap, rules.MaxGap);
                }
            }
        }
    }

    /// <summary>What the countryside keeps for itself: squares, ponds, woods, fields, and the grounds of farms and churches.</summary>
    private static List<Footprint> KeptClear(MapData map)
    {
        var c = map.Countryside;
        var kept = new List<Footprint>();
        foreach (var area in c.Squares.Concat(c.Ponds).Concat(c.Woods).Concat(c.Fields))
        {
            var yaw = area.Yaw * MathF.PI / 180f;
            var (hu, hv) = area.IsDisc ? (area.Radius, area.Radius) : (area.Depth / 2f, area.Width / 2f);
            kept.Add(new Footprint(Flat(area.Centre), new Vector2(MathF.Sin(yaw), MathF.Cos(yaw)), hu, hv));
        }
        foreach (var (site, half) in c.Farms.Select(f => (f, CountrysideReader.FarmHalfSize)).Concat(c.Churches.Select(f => (f, CountrysideReader.ChurchHalfSize))))
        {
            var yaw = site.Yaw * MathF.PI / 180f;
            kept.Add(new Footprint(Flat(site.Position), new Vector2(MathF.Sin(yaw), MathF.Cos(yaw)), half.Y, half.X));
        }
        return kept;
    }

    /// <summary>
    /// Rectangles covering every road up to <paramref name="front"/> either side of its centre
    /// line (a country road: its verge and a little more), beyond its ends too, so a corner
    /// building may not reach into the crossing street. A winding road is covered piece by piece.
    /// </summary>
    private static List<Footprint> StreetStrips(MapData map, float front)
    {
        var hw = map.HalfWidth;
        var strips = new List<Footprint>();
        foreach (var r in map.Roads)
        {
            var reach = hw + map.PavementWidth;
            var half = r.Pavements ? front - 0.01f : hw + MapData.Verge + 2f;
            if (r.IsStraight)
            {
                strips.Add(new Footprint(Flat(r.A.Position + r.Direction * (r.Length / 2f)), Flat(r.Direction), r.Length / 2f + reach, half));
                continue;
            }
            var stations = r.Line.Stations(0f, r.Length, 10f, 5f);
            for (var i = 1; i < stations.Count; i++)
            {
                var (a, b) = (stations[i - 1], stations[i]);
                var grow = (i == 1 ? reach : 0.5f, i == stations.Count - 1 ? reach : 0.5f);
                var middle = (a - grow.Item1 + b + grow.Item2) / 2f;
                // Roads leave their junctions straight, so beyond an end the line runs on along it.
                var centre = r.Line.PointAt(middle) + r.Line.HeadingAt(middle) * (middle - Math.Clamp(middle, 0f, r.Length));
                strips.Add(new Footprint(Flat(centre), Flat(r.Line.HeadingAt(middle)), (b - a + grow.Item1 + grow.Item2) / 2f, half));
            }
        }
        return strips;
    }

    private static void FurnishPavements(MapData map, StreetRules rules, Random random, List<PlacedProp> props)
    {
        var hw = map.HalfWidth;
        var pw = map.PavementWidth;
        foreach (var road in map.Roads)
        {
            if (!road.Pavements)
            {
                continue;
            }
            var start = hw + pw + CornerClearance;
            var end = road.Length - start;
            for (var side = -1; side <= 1; side += 2)
            {
                Vector3 At(float t, float lateral) => road.PointFrom(road.A, t, side * lateral);
                float Facing(float t) => MathUtil.YawDegrees(RoadCurve.RightOf(road.HeadingFrom(road.A, t)) * side);
                var treeAt = new List<float>();
                for (var t = start + (float)random.NextDouble() * rules.TreeSpacing * 0.5f; t <= end; t += rules.TreeSpacing)
                {
                    if (OnCrossing(map, road, t))
                    {
                        continue;
                    }
                    treeAt.Add(t);
                    props.Add(new PlacedProp(PropKind.Tree, At(t, hw + TreeInset), (float)random.NextDouble() * 360f));
                }
                // Lamps alternate from one side of the road to the other, and step aside for a tree.
                for (var t = start + (side > 0 ? 0f : rules.LampSpacing / 2f); t <= end; t += rules.LampSpacing)
                {
                    var at = t;
                    foreach (var tree in treeAt)
                    {
                        if (MathF.Abs(tree - at) < 2f)
                        {
                            at = tree + 2.5f;
                        }
                    }
                    if (at <= end && !OnCrossing(map, road, at))
                    {
                        props.Add(new PlacedProp(PropKind.Lamp, At(at, hw + LampInset), Facing(at) + 180f));
                    }
                }
                // Benches face the road from the back of the pavement; bins stand beside them or alone.
                var back = hw + pw - 0.45f;
                for (var gap = 0; gap + 1 < treeAt.Count; gap++)
                {
                    var middle = (treeAt[gap] + treeAt[gap + 1]) / 2f;
                    var bench = gap % rules.BenchEvery == rules.BenchEvery - 1;
                    if (OnCrossing(map, road, middle))
                    {
                        continue;
                    }
                    if (bench)
                    {
                        props.Add(new PlacedProp(PropKind.Bench, At(middle, back), Facing(middle)));
                    }
                    if (gap % rules.BinEvery == 0)
                    {
                        var binAt = bench ? middle + 1.4f : middle;
                        props.Add(new PlacedProp(PropKind.Bin, At(binAt, back), Facing(binAt)));
                    }
                }
            }
        }
    }

    private static void PlantPark(MapData map, ParkArea park, StreetRules rules, Random random, List<PlacedProp> props)
    {
        const float inset = 5f;
        var spacing = rules.TreeSpacing * 0.7f;
        var halfW = park.Width / 2f - inset;
        var halfD = park.Depth / 2f - inset;
        for (var x = -halfW; x <= halfW; x += spacing)
        {
            for (var z = -halfD; z <= halfD; z += spacing)
            {
                var jitter = new Vector3(((float)random.NextDouble() - 0.5f) * spacing * 0.6f, 0f, ((float)random.NextDouble() - 0.5f) * spacing * 0.6f);
                var at = park.Center + new Vector3(x, 0f, z) + jitter;
                var offPath = MathF.Abs(at.X - park.Center.X) > ParkPathWidth && MathF.Abs(at.Z - park.Center.Z) > ParkPathWidth;
                if (offPath && !NearHandPlaced(map, at, 6f) && !map.IsOnStreet(at, 1f))
                {
                    props.Add(new PlacedProp(PropKind.Tree, at, (float)random.NextDouble() * 360f));
                }
            }
        }
        // Benches along the paths, a little way out from the middle, facing the path.
        var benchOut = ParkPathWidth / 2f + 0.6f;
        foreach (var along in new[] { -12f, 12f })
        {
            props.Add(new PlacedProp(PropKind.Bench, park.Center + new Vector3(along, 0f, benchOut), 0f));
            props.Add(new PlacedProp(PropKind.Bench, park.Center + new Vector3(benchOut, 0f, along), 90f));
        }
    }

    // Pedestrians step off the pavement at a zebra crossing: nothing stands in their way there.
    private static bool OnCrossing(MapData map, RoadSegment road, float along)
    {
        foreach (var crossing in map.Traffic.Crossings)
        {
            if (crossing.Near(road, along, CrossingClearance))
            {
                return true;
            }
        }
        return false;
    }

    private static bool NearHandPlaced(MapData map, Vector3 at, float distance)
    {
        foreach (var prop in map.Props)
        {
            if (Vector3.Distance(prop.Position, at) < distance)
            {
                return true;
            }
        }
        return false;
    }

    private static bool InPark(MapData map, Footprint f)
    {
        foreach (var park in map.Parks)
        {
            var box = new Footprint(Flat(park.Center), Vector2.UnitY, park.Depth / 2f, park.Width / 2f);
            if (f.Overlaps(box))
            {
                return true;
            }
        }
        return false;
    }

    private static bool Overlaps(Footprint f, List<Footprint> others)
    {
        foreach (var o in others)
        {
            if (f.Overlaps(o))
            {
                return true;
            }
        }
        return false;
    }

    private static float Between(Random random, float min, float max) => min + (max - min) * (float)random.NextDouble();


    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>A rectangle on the ground: centre, unit axis U with half length HU along it, half width HV across.</summary>
    internal readonly record struct Footprint(Vector2 Centre, Vector2 U, float HU, float HV)
    {
        private Vector2 V => new(-U.Y, U.X);

        /// <summary>Separating-axis test; touching edges do not count.</summary>
        public bool Overlaps(Footprint o)
        {
            var d = o.Centre - Centre;
            return !Separated(d, U, o) && !Separated(d, V, o) && !Separated(d, o.U, o) && !Separated(d, o.V, o);
        }

        private bool Separated(Vector2 d, Vector2 axis, Footprint o)
        {
            var mine = HU * MathF.Abs(Vector2.Dot(U, axis)) + HV * MathF.Abs(Vector2.Dot(V, axis));
            var theirs = o.HU * MathF.Abs(Vector2.Dot(o.U, axis)) + o.HV * MathF.Abs(Vector2.Dot(o.V, axis));
            return MathF.Abs(Vector2.Dot(d, axis)) >= mine + theirs;
        }
    }
}
