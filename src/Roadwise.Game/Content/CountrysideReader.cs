/*
 * Checks a map's raw countryside against its roads and builds the form the game uses. Read samples
 * the roads once into points, and the area and site readers test each rectangle or disc against
 * those points. Railways and rivers become curves, which are checked against the map's junctions
 * and then walked along each road to find where they cross it; the crossings gather in one list
 * that both kinds share. Faults go into the caller's ContentProblems and reading carries on with
 * the next entry, so the result can be partial and the caller has to act on the problems before
 * using it.
 */
using System.Numerics;

namespace Roadwise.Game.Content;

/// <summary>
/// Reads a map file's countryside against its roads, field by field: areas and sites must keep off
/// the roads, and a railway or river may cross a road only squarely enough, on a straight stretch
/// and clear of the junctions, where its level crossing or bridge has room.
/// </summary>
internal static class CountrysideReader
{
    /// <summary>Farthest a railway or river may run from square across a road, degrees.</summary>
    public const float MaxCrossingSkew = 45f;

    /// <summary>Road a crossing keeps between itself and a junction's reach, metres.</summary>
    public const float CrossingClearance = 30f;

    /// <summary>Half the width of a railway's bed.</summary>
    public const float TrackHalfWidth = 2.2f;

    // What each kind of feature is painted with, beyond the town's materials.
    private static readonly string[] RailwayMaterials = ["rail", "sleeper", "ballast"];
    /// <summary>
    /// Ponds and rivers both ask for these, so a map that has both and lacks one material gets a
    /// problem from each.
    /// </summary>
    private static readonly string[] WaterMaterials = ["water", "bank"];
    private static readonly string[] FarmMaterials = ["barn", "roof", "stone"];

    /// <summary>Half sizes of a farm's and a church's grounds, metres: across their front and front to back.</summary>
    public static readonly Vector2 FarmHalfSize = new(22f, 18f);

    /// <summary>
    /// Sites doubles these, so a church's grounds are 16 m across and 32 m deep.
    /// </summary>
    public static readonly Vector2 ChurchHalfSize = new(8f, 16f);

    /// <summary>
    /// Materials are asked for only after a list is read, because the counts are of entries that
    /// passed: a map whose ponds were all refused hears about the ponds and not about missing
    /// water.
    /// </summary>
    public static Countryside Read(CountrysideJson? raw, MapData map, ContentProblems p)
    {
        // None has hedgerows on, which matches the default given below when the file leaves them
        // out.
        if (raw is null)
        {
            return Countryside.None;
        }
        var roads = RoadSamples(map);
        // The disc flag decides which size an entry must give: a radius for woods and ponds, a
        // width and a depth for fields and squares.
        var fields = Areas(raw.fields, "countryside.fields", map, roads, p, needsCrop: true, disc: false, mayTouchStreets: false);
        var woods = Areas(raw.woods, "countryside.woods", map, roads, p, needsCrop: false, disc: true, mayTouchStreets: true);
        var ponds = Areas(raw.ponds, "countryside.ponds", map, roads, p, needsCrop: false, disc: true, mayTouchStreets: false);
        var squares = Areas(raw.squares, "countryside.squares", map, roads, p, needsCrop: false, disc: false, mayTouchStreets: true);
        if (ponds.Count > 0)
        {
            NeedMaterials(map, WaterMaterials, "countryside.ponds", p);
        }
        var farms = Sites(raw.farms, "countryside.farms", FarmHalfSize, roads, p);
        if (farms.Count > 0)
        {
            NeedMaterials(map, FarmMaterials, "countryside.farms", p);
        }
        var churches = Sites(raw.churches, "countryside.churches", ChurchHalfSize, roads, p);
        // Filled by both calls to Lines, so the railways' crossings come before the rivers'.
        var crossings = new List<RoadCrossing>();
        var railways = Lines(raw.railways, "countryside.railways", isRailway: true, map, crossings, p);
        var rivers = Lines(raw.rivers, "countryside.rivers", isRailway: false, map, crossings, p);
        if (railways.Count > 0)
        {
            NeedMaterials(map, RailwayMaterials, "countryside.railways", p);
        }
        if (rivers.Count > 0)
        {
            NeedMaterials(map, WaterMaterials, "countryside.rivers", p);
        }
        return new Countryside(raw.hedgerows ?? true, fields, woods, ponds, squares, farms, churches, railways, rivers, crossings);
    }

    /// <summary>
    /// Points every two metres along every road's centre line, with how far either side its asphalt
    /// and its street (asphalt and pavement, or asphalt and verge) reach.
    /// </summary>
    private static List<(Vector3 At, float Asphalt, float Street)> RoadSamples(MapData map)
    {
        var samples = new List<(Vector3, float, float)>();
        foreach (var road in map.Roads)
        {
            var street = map.HalfWidth + (road.Pavements ? map.PavementWidth : MapData.Verge);
            // Steps of 2 m seldom land on the road's far end, which is why the ends are added on
            // their own below.
            for (var s = 0f; s <= road.Length; s += 2f)
            {
                samples.Add((road.Line.PointAt(s), map.HalfWidth, street));
            }
            // At its ends a road opens into a junction, so these points reach farther than those
            // along it. The pavement's width is added here even for a road without pavements.
            samples.Add((road.Line.End, map.JunctionReach, map.JunctionReach + map.PavementWidth));
            samples.Add((road.Line.Start, map.JunctionReach, map.JunctionReach + map.PavementWidth));
        }
        return samples;
    }

    /// <summary>The first road point whose asphalt (or whole street) reaches into the area, if any.</summary>
    private static Vector3? RoadIn(GroundArea area, List<(Vector3 At, float Asphalt, float Street)> roads, bool asphaltOnly)
    {
        foreach (var (at, asphalt, street) in roads)
        {
            // The area is widened by the road's reach instead of the road being given a shape.
            // With a reach of 4 m, a field 40 m wide is hit by a sample up to 24 m from its centre
            // line.
            if (area.Contains(at, asphaltOnly ? asphalt : street))
            {
                return at;
            }
        }
        return null;
    }

    /// <summary>
    /// A null list gives an empty result, and the index in each field name is the entry's place in
    /// the file, not its place in the result.
    /// </summary>
    private static List<GroundArea> Areas(List<AreaJson?>? list, string field, MapData map, List<(Vector3, float, float)> roads, ContentProblems p, bool needsCrop, bool disc, bool mayTouchStreets)
    {
        var areas = new List<GroundArea>();
        for (var i = 0; i < (list?.Count ?? 0); i++)
        {
            var f = $"{field}[{i}]";
            var a = list![i];
            if (!p.Require(a, f))
            {
                continue;
            }
            // The single & runs both checks, so an entry lacking x and z is reported for both at
            // once.
            var ok = p.RequireFinite(a!.x, f + ".x") & p.RequireFinite(a.z, f + ".z");
            // Here & binds tighter than the ?:, so a rectangle has both width and depth checked
            // and a disc only its radius.
            ok &= disc ? p.RequirePositive(a.radius, f + ".radius") : p.RequirePositive(a.width, f + ".width") & p.RequirePositive(a.depth, f + ".depth");
            if (a.rotation is { } r && !float.IsFinite(r))
            {
                p.Add(f + ".rotation", "is not a number");
                ok = false;
            }
            if (needsCrop && p.Require(a.crop, f + ".crop") && !map.Materials.ContainsKey(a.crop!))
            {
                p.Add(f + ".crop", $"'{a.crop}' is not one of the map's materials");
                ok = false;
            }
            // A missing count does not match this pattern and gets the default of 60 below; 0 or
            // less is refused.
            if (a.trees is < 1)
            {
                p.Add(f + ".trees", $"{a.trees} must be 1 or more");
                ok = false;
            }
            if (!ok)
            {
                continue;
            }
            // GroundArea tells a disc from a rectangle by its radius alone, so a radius left out
            // has to become 0 here.
            var area = new GroundArea(new Vector3(a.x!.Value, 0f, a.z!.Value), a.width ?? 0f, a.depth ?? 0f, a.rotation ?? 0f, a.radius ?? 0f, a.crop ?? "", a.trees ?? 60);
            // A wood may come up to the verge and a square to the kerb: only the asphalt is theirs to avoid.
            if (RoadIn(area, roads, asphaltOnly: mayTouchStreets) is { } onRoad)
            {
                p.Add(f, $"reaches onto a road at {ContentProblems.Show(MathF.Round(onRoad.X))}, {ContentProblems.Show(MathF.Round(onRoad.Z))}");
                continue;
            }
            areas.Add(area);
        }
        return areas;
    }

    /// <summary>
    /// Each site is tested as a rectangle of its kind's grounds, turned by its yaw. The rectangle
    /// serves only this check; the result keeps just position and yaw.
    /// </summary>
    private static List<Site> Sites(List<SiteJson?>? list, string field, Vector2 half, List<(Vector3, float, float)> roads, ContentProblems p)
    {
        var sites = new List<Site>();
        for (var i = 0; i < (list?.Count ?? 0); i++)
        {
            var f = $"{field}[{i}]";
            var s = list![i];
            // The || stops at a missing entry before its coordinates are read, while the & inside
            // still reports x and z together.
            if (!p.Require(s, f) || !(p.RequireFinite(s!.x, f + ".x") & p.RequireFinite(s.z, f + ".z")))
            {
                continue;
            }
            var site = new Site(new Vector3(s.x!.Value, 0f, s.z!.Value), s.rotation ?? 0f);
            var grounds = new GroundArea(site.Position, half.X * 2f, half.Y * 2f, site.Yaw);
            if (RoadIn(grounds, roads, asphaltOnly: false) is { } onRoad)
            {
                p.Add(f, $"stands on a road at {ContentProblems.Show(MathF.Round(onRoad.X))}, {ContentProblems.Show(MathF.Round(onRoad.Z))}");
                continue;
            }
            sites.Add(site);
        }
        return sites;
    }

    /// <summary>
    /// Returns the lines that passed and adds their accepted crossings to the caller's list.
    /// </summary>
    private static List<MapLine> Lines(List<LineJson?>? list, string field, bool isRailway, MapData map, List<RoadCrossing> crossings, ContentProblems p)
    {
        var lines = new List<MapLine>();
        for (var i = 0; i < (list?.Count ?? 0); i++)
        {
            var f = $"{field}[{i}]";
            var l = list![i];
            if (!p.Require(l, f))
            {
                continue;
            }
            var ok = p.Require(l!.from, f + ".from") & p.Require(l.to, f + ".to");
            // The && keeps the coordinates from being read when an end is missing; after that, &
            // lets all four be checked and reported.
            ok = ok && p.RequireFinite(l.from!.x, f + ".from.x") & p.RequireFinite(l.from.z, f + ".from.z") & p.RequireFinite(l.to!.x, f + ".to.x") & p.RequireFinite(l.to.z, f + ".to.z");
            // A railway's width is fixed at 4.4 m; a river's is 0 only until its own is read.
            var width = isRailway ? TrackHalfWidth * 2f : 0f;
            if (!isRailway && p.RequirePositive(l.width, f + ".width"))
            {
                width = l.width!.Value;
                if (width > 30f)
                {
                    p.Add(f + ".width", $"{ContentProblems.Show(width)} is wider than 30 m");
                    ok = false;
                }
            }
            else if (!isRailway)
            {
                ok = false;
            }
            // Read even when an end or the width has failed, so that faults in the bends show up
            // in the same run.
            var bends = MapReader.ReadBends(l.bends, f + ".bends", p);
            ok &= bends is not null;
            if (!ok)
            {
                continue;
            }
            var curve = RoadCurve.Through(new Vector3(l.from!.x!.Value, 0f, l.from.z!.Value), bends!, new Vector3(l.to!.x!.Value, 0f, l.to.z!.Value), out var why);
            if (curve is null)
            {
                p.Add(f + ".bends", why!);
                continue;
            }
            var line = new MapLine(curve, width);
            foreach (var node in map.Nodes)
            {
                var (along, lateral) = curve.Project(node.Position);
                // Only junctions beside the line count, not those level with or beyond its ends.
                // With a junction reach of 10 m, a railway must pass at least 10 + 2.2 + 30 = 42.2
                // m away.
                if (MathF.Abs(lateral) < map.JunctionReach + width / 2f + CrossingClearance && along > 0f && along < curve.Length)
                {
                    p.Add(f, $"runs {ContentProblems.Show(MathF.Abs(lateral))} m from junction {node.Id}; keep {ContentProblems.Show(map.JunctionReach + width / 2f + CrossingClearance)} m clear");
                    ok = false;
                }
            }
            // Waits until the loop is done, so each junction that lies too near is reported.
            if (!ok)
            {
                continue;
            }
            foreach (var road in map.Roads)
            {
                foreach (var crossing in CrossingsOf(line, road, isRailway))
                {
                    if (CheckCrossing(crossing, road, f, map, p))
                    {
                        crossings.Add(crossing);
                    }
                }
            }
            // The line is kept even if one of its crossings was refused; that crossing is missing
            // from the list and its problem is recorded.
            lines.Add(line);
        }
        return lines;
    }

    /// <summary>Where the line's centre crosses the road's centre line: a sign change of the line's side of the road, refined.</summary>
    private static IEnumerable<RoadCrossing> CrossingsOf(MapLine line, RoadSegment road, bool isRailway)
    {
        var curve = line.Line;
        float? prevSide = null;
        var prevS = 0f;
        // Running half a metre over lets a last step of half a metre or more be taken, cut back to
        // the line's end.
        for (var s = 0f; s <= curve.Length + 0.5f; s += 1f)
        {
            var at = Math.Min(s, curve.Length);
            var (along, lateral) = road.ProjectBeyondEnds(curve.PointAt(at));
            // Sides are compared only while the line is level with the road and within 20 m of it,
            // so a change of side past the road's ends is not taken for a crossing.
            var onRoad = along >= 0f && along <= road.Length && MathF.Abs(lateral) < 20f;
            // A sample exactly on the centre line waits for the next step. With sides 0.4, 0 and
            // -0.6, the crossing is found once, at the third sample, and the search closes in on
            // the second.
            if (onRoad && prevSide is { } before && MathF.Sign(before) != MathF.Sign(lateral) && lateral != 0f)
            {
                var (lo, hi) = (prevS, at);
                // Halves the last step while lo stays on the side the line came from; thirty
                // rounds take 1 m down to the limit of a float.
                for (var k = 0; k < 30; k++)
                {
                    var mid = (lo + hi) / 2f;
                    var side = road.ProjectBeyondEnds(curve.PointAt(mid)).Lateral;
                    if (MathF.Sign(side) == MathF.Sign(before))
                    {
                        lo = mid;
                    }
                    else
                    {
                        hi = mid;
                    }
                }
                var lineAlong = (lo + hi) / 2f;
                var roadAlong = road.ProjectBeyondEnds(curve.PointAt(lineAlong)).Along;
                var sin = MathF.Abs(RoadCurveCross(road.Line.HeadingAt(roadAlong), curve.HeadingAt(lineAlong)));
                // A slanting line takes up more road, hence the division by the sine. A railway
                // square across needs 2.2 + 1.5 = 3.7 m either way, and at 45° about 5.2 m. The
                // floor of 0.2 holds the length to five times the square one when the two run
                // nearly parallel.
                var half = (line.Width / 2f + (isRailway ? 1.5f : 4f)) / Math.Max(sin, 0.2f);
                yield return new RoadCrossing(road, roadAlong, half, line, lineAlong, isRailway);
            }
            // Null forgets the side once the line is off the road, so the next stretch beside it
            // starts afresh.
            prevSide = onRoad ? lateral : null;
            prevS = at;
        }
    }

    /// <summary>
    /// Stops at the first fault, in the order skew, room, bend, so a crossing gives one problem at
    /// most.
    /// </summary>
    private static bool CheckCrossing(RoadCrossing c, RoadSegment road, string field, MapData map, ContentProblems p)
    {
        var heading = road.Line.HeadingAt(c.Along);
        var sin = MathF.Abs(RoadCurveCross(heading, c.Line.Line.HeadingAt(c.LineAlong)));
        // The sine gives the angle between line and road, and the skew is what that lacks of 90°:
        // 0.866 means 60° and a skew of 30°, which passes, while 0.5 means a skew of 60°. The
        // clamp is there because rounding can lift the sine just over 1, where Asin returns NaN.
        var skew = 90f - MathF.Asin(Math.Clamp(sin, 0f, 1f)) * (180f / MathF.PI);
        var what = c.IsRailway ? "the level crossing" : "the bridge";
        if (skew > MaxCrossingSkew)
        {
            p.Add(field, $"crosses {road.Name} {ContentProblems.Show(MathF.Round(skew))}° off square; {what} needs {ContentProblems.Show(MaxCrossingSkew)}° at most");
            return false;
        }
        // Measured from the road's ends. With a junction reach of 10 m and a half length of 3.7 m
        // this is 43.7 m, so a road shorter than 87.4 m has no place for the crossing.
        var room = map.JunctionReach + CrossingClearance + c.HalfLength;
        if (c.Along < room || c.Along > road.Length - room)
        {
            p.Add(field, $"crosses {road.Name} {ContentProblems.Show(MathF.Round(c.Along))} m from {road.A.Id}; {what} needs {ContentProblems.Show(MathF.Round(room))} m to either junction");
            return false;
        }
        // The road must also be straight for 10 m beyond the crossing on both sides.
        if (!road.IsStraightBetween(road.A, c.Along - c.HalfLength - 10f, c.Along + c.HalfLength + 10f))
        {
            p.Add(field, $"crosses {road.Name} in a bend; {what} needs a straight stretch of road");
            return false;
        }
        return true;
    }

    /// <summary>
    /// The upward part of the cross product: for headings of length 1, the sine of the angle
    /// between them, 0 when parallel and 1 or -1 when square. Callers drop the sign, since it does
    /// not matter which way the line runs.
    /// </summary>
    private static float RoadCurveCross(Vector3 a, Vector3 b) => a.Z * b.X - a.X * b.Z;

    /// <summary>
    /// Adds one problem for each missing name, under the map's materials, with the field that needs
    /// it in the message.
    /// </summary>
    private static void NeedMaterials(MapData map, string[] names, string field, ContentProblems p)
    {
        foreach (var name in names)
        {
            if (!map.Materials.ContainsKey(name))
            {
                p.Add($"materials.{name}", $"is missing ({field} are painted with it)");
            }
        }
    }
}
