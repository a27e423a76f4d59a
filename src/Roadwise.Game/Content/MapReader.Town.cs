/*
 * Turns the buildings, streets and props sections of a map into rule objects and placed props,
 * adding faults to the shared ContentProblems rather than throwing. Parse calls ReadBuildings and
 * ReadStreets before it reads the road network, and ReadProps once the MapData exists, because
 * props are tested against its roads. A non-null result does not mean the section is valid: a
 * fault may be recorded beside it, and Parse's closing ThrowIfAny is what rejects the map.
 */
using System.Numerics;
using Roadwise.Engine;

namespace Roadwise.Game.Content;

/// <summary>The map file's town: the rules its buildings and street furniture grow by, its parks, its placed props and colours.</summary>
public static partial class MapReader
{
    private static BuildingRules? ReadBuildings(BuildingsJson b, ContentProblems p)
    {
        var colors = new List<Color>();
        if (p.Require(b.colors, "buildings.colors"))
        {
            if (b.colors!.Count == 0)
            {
                p.Add("buildings.colors", "is empty");
            }
            for (var i = 0; i < b.colors.Count; i++)
            {
                if (ContentProblems.TryColor(b.colors[i], out var c))
                {
                    colors.Add(c);
                }
                else
                {
                    p.Add($"buildings.colors[{i}]", $"'{b.colors[i]}' is not a colour (#rrggbb)");
                }
            }
        }
        var width = p.RequireRange(b.width, "buildings.width");
        var depth = p.RequireRange(b.depth, "buildings.depth");
        var height = p.RequireRange(b.height, "buildings.height");
        var gap = p.RequireRange(b.gap, "buildings.gap");
        // The non-short-circuit & runs both checks, so one pass reports both faults; ok then
        // guards the two .Value reads in the return.
        var ok = p.Require(b.setback, "buildings.setback") & p.RequirePositive(b.floorHeight, "buildings.floorHeight");
        // Tests only a width that is present, so a missing one gets no second message here.
        if (b.width is not null && width.Min <= 0f)
        {
            p.Add("buildings.width", "must be above zero");
        }
        if (b.depth is not null && depth.Min <= 0f)
        {
            p.Add("buildings.depth", "must be above zero");
        }
        if (b.height is not null && height.Min <= 0f)
        {
            p.Add("buildings.height", "must be above zero");
        }
        if (b.setback is < 0f)
        {
            p.Add("buildings.setback", "must not be below zero");
        }
        return ok ? new BuildingRules(colors, width.Min, width.Max, depth.Min, depth.Max, height.Min, height.Max, gap.Min, gap.Max, b.setback!.Value, b.floorHeight!.Value) { PitchedRoofs = b.pitchedRoofs ?? false } : null;
    }

    private static StreetRules? ReadStreets(StreetsJson s, ContentProblems p)
    {
        var ok = p.RequirePositive(s.treeSpacing, "streets.treeSpacing") & p.RequirePositive(s.lampSpacing, "streets.lampSpacing");
        if (p.Require(s.benchEvery, "streets.benchEvery") && s.benchEvery < 1)
        {
            p.Add("streets.benchEvery", "must be 1 or more");
            ok = false;
        }
        if (p.Require(s.binEvery, "streets.binEvery") && s.binEvery < 1)
        {
            p.Add("streets.binEvery", "must be 1 or more");
            ok = false;
        }
        // Leaves ok true: a spacing of 5 is reported, yet the rules are still built.
        if (ok && s.treeSpacing < 6f)
        {
            p.Add("streets.treeSpacing", "must be 6 m or more");
        }
        // A missing benchEvery or binEvery is reported without clearing ok, so both need their own
        // null test before .Value.
        return ok && s.benchEvery is not null && s.binEvery is not null
            ? new StreetRules(s.treeSpacing!.Value, s.lampSpacing!.Value, s.benchEvery.Value, s.binEvery.Value)
            : null;
    }

    /// <summary>
    /// Appends to the list it is given, which Parse passes as map.Props itself, so accepted props
    /// land directly in the map.
    /// </summary>
    private static void ReadProps(List<PropJson?> list, MapData map, List<PlacedProp> props, ContentProblems p)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var f = $"props[{i}]";
            var prop = list[i];
            if (!p.Require(prop, f))
            {
                continue;
            }
            var ok = p.RequireFinite(prop!.x, f + ".x") & p.RequireFinite(prop.z, f + ".z");
            PropKind kind = default;
            if (p.Require(prop.kind, f + ".kind") && !TryPropKind(prop.kind!, out kind))
            {
                p.Add(f + ".kind", $"'{prop.kind}' is not one of tree, lamp, bench, bin, fountain");
                ok = false;
            }
            // A missing kind leaves ok true, hence the separate test; without it the prop would be
            // placed with the default kind.
            if (!ok || prop.kind is null)
            {
                continue;
            }
            var position = new Vector3(prop.x!.Value, 0f, prop.z!.Value);
            // Only the prop's ground position is tested, not its size.
            if (map.IsOnRoad(position))
            {
                p.Add(f, $"({prop.kind} at {ContentProblems.Show(position.X)}, {ContentProblems.Show(position.Z)}) stands on a road");
                continue;
            }
            props.Add(new PlacedProp(kind, position, prop.rotation ?? 0f));
        }
    }

    /// <summary>
    /// Building doubles as the "unknown" result, so even the name "building" is refused. Matching
    /// is case-sensitive: "Tree" fails. A new kind needs an arm here and a place in ReadProps'
    /// message.
    /// </summary>
    private static bool TryPropKind(string name, out PropKind kind)
    {
        kind = name switch
        {
            "tree" => PropKind.Tree,
            "lamp" => PropKind.Lamp,
            "bench" => PropKind.Bench,
            "bin" => PropKind.Bin,
            "fountain" => PropKind.Fountain,
            _ => PropKind.Building,
        };
        return kind != PropKind.Building;
    }
}
