using System.Text.Json;
using System.Text.Json.Nodes;
using Roadwise.Game.Content;
using Roadwise.Game.Rules;

namespace Roadwise.Tools;

/// <summary>
/// Draws a level on a map from a seed: a start somewhere on a road, a route that wanders through
/// the junctions it meets (never passing one twice), a parking box on its last road, and stop
/// signs, speed-limit signs and parked cars along the way. It knows nothing of what makes a level
/// valid: every draw goes through the game's own level reader, and what the reader refuses is
/// drawn again. The same map and seed always give the same level.
/// </summary>
public static class RandomLevel
{
    /// <summary>The limits signs are drawn from, km/h.</summary>
    public static readonly int[] Limits = [30, 50, 70, 90];

    private const int MaxSteps = 8;
    private const int Attempts = 400;
    private const int PieceTries = 25;

    /// <summary>The level as the text of a level file, checked by the reader.</summary>
    public static string Generate(MapData map, int seed)
    {
        ArgumentNullException.ThrowIfNull(map);
        var random = new Random(seed);
        var name = $"generated {map.Name} level {seed}";
        for (var attempt = 0; attempt < Attempts; attempt++)
        {
            var level = Route(map, random);
            if (level is null || !Valid(level, map, name))
            {
                continue;
            }
            var legs = Legs(level, map);
            AddPieces(level, "stops", random.Next(0, 3), map, name, random, () => Point(legs[random.Next(legs.Count)], random, map));
            AddPieces(level, "speedLimits", random.Next(0, 4), map, name, random, () =>
            {
                var p = Point(legs[random.Next(legs.Count)], random, map);
                p["limit"] = Limits[random.Next(Limits.Length)];
                return p;
            });
            AddPieces(level, "parkedCars", random.Next(0, 3), map, name, random, () =>
            {
                var p = Point(legs[random.Next(legs.Count)], random, map);
                p["look"] = random.Next(ParkedCarBuilder.Looks.Count);
                return p;
            });
            return level.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        }
        throw new InvalidOperationException($"no valid level on {map.Name} from seed {seed} after {Attempts} draws");
    }

    /// <summary>Start, route and finish, or null when the walk runs into a dead end or a road too short for its part.</summary>
    private static JsonObject? Route(MapData map, Random random)
    {
        var road = map.Roads[random.Next(map.Roads.Count)];
        var from = random.Next(2) == 0 ? road.A : road.B;
        var to = road.Other(from);
        var startAt = Between(random, map.JunctionReach + 3f, road.Length - map.JunctionReach - 15f);
        if (startAt is null)
        {
            return null;
        }
        // Most levels turn at a few junctions; now and then one only drives down its road.
        var steps = random.Next(10) == 0 ? 0 : random.Next(1, MaxSteps + 1);
        var route = new JsonArray();
        var passed = new HashSet<RoadNode>();
        var prev = from;
        var at = to;
        for (var i = 0; i < steps; i++)
        {
            var ways = at.Roads.Select(r => r.Other(at)).Where(n => n != prev && !passed.Contains(n) && n != at).ToList();
            if (ways.Count == 0)
            {
                break;
            }
            var next = ways[random.Next(ways.Count)];
            passed.Add(at);
            route.Add(new JsonObject { ["intersection"] = at.Id, ["turn"] = ((RouteTurn)map.QuarterTurns(prev, at, next)).ToString() });
            prev = at;
            at = next;
        }
        var last = map.RoadBetween(prev, at)!;
        var finishMin = route.Count == 0 ? startAt.Value + 25f : map.JunctionReach + 15f;
        var finishAt = Between(random, finishMin, last.Length - map.JunctionReach - 10f);
        if (finishAt is null)
        {
            return null;
        }
        return new JsonObject
        {
            ["map"] = map.Name,
            ["start"] = RoadPoint(from, to, startAt.Value),
            ["route"] = route,
            ["finish"] = RoadPoint(prev, at, finishAt.Value),
        };
    }

    /// <summary>
    /// The traffic's paths through a parked car's lane are left out, as a designer would: their
    /// vehicles would queue behind it for good. (A draw is checked with them left out already.)
    /// </summary>
    private static void LeaveOutBlockedPaths(JsonObject level, MapData map)
    {
        var without = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var car in (level["parkedCars"] as JsonArray) ?? [])
        {
            var from = map.Node((string)car!["from"]!)!;
            var to = map.Node((string)car["to"]!)!;
            foreach (var path in map.Traffic.Paths.Where(p => p.Drives(from, to)))
            {
                without.Add(path.Id);
            }
        }
        if (without.Count > 0)
        {
            level["traffic"] = new JsonObject { ["without"] = new JsonArray(without.Select(w => (JsonNode)w).ToArray()) };
        }
        else
        {
            level.Remove("traffic");
        }
    }

    /// <summary>Adds up to <paramref name="count"/> pieces to a field, each drawn until the reader takes it (or given up).</summary>
    private static void AddPieces(JsonObject level, string field, int count, MapData map, string name, Random random, Func<JsonObject> draw)
    {
        for (var k = 0; k < count; k++)
        {
            for (var tries = 0; tries < PieceTries; tries++)
            {
                var list = level[field] as JsonArray ?? new JsonArray();
                level[field] = list;
                var piece = draw();
                list.Add(piece);
                LeaveOutBlockedPaths(level, map);
                if (Valid(level, map, name))
                {
                    break;
                }
                list.Remove(piece);
                if (list.Count == 0)
                {
                    level.Remove(field);
                }
                LeaveOutBlockedPaths(level, map);
            }
        }
    }

    /// <summary>The roads the route drives, as (from, to) in its direction: start, each junction of the route, finish.</summary>
    private static List<(RoadNode From, RoadNode To)> Legs(JsonObject level, MapData map)
    {
        var chain = new List<RoadNode> { map.Node((string)level["start"]!["from"]!)! };
        foreach (var step in level["route"]!.AsArray())
        {
            chain.Add(map.Node((string)step!["intersection"]!)!);
        }
        chain.Add(map.Node((string)level["finish"]!["to"]!)!);
        var legs = new List<(RoadNode, RoadNode)>();
        for (var i = 1; i < chain.Count; i++)
        {
            legs.Add((chain[i - 1], chain[i]));
        }
        return legs;
    }

    private static JsonObject Point((RoadNode From, RoadNode To) leg, Random random, MapData map)
    {
        var road = map.RoadBetween(leg.From, leg.To)!;
        return RoadPoint(leg.From, leg.To, (float)Math.Round(random.NextDouble() * road.Length, 1));
    }

    private static JsonObject RoadPoint(RoadNode from, RoadNode to, float distance) =>
        new() { ["from"] = from.Id, ["to"] = to.Id, ["distance"] = Math.Round(distance, 1) };

    private static float? Between(Random random, float min, float max) =>
        max < min ? null : min + (max - min) * (float)random.NextDouble();

    private static bool Valid(JsonObject level, MapData map, string name)
    {
        try
        {
            LevelReader.Parse(level.ToJsonString(), name, map, freeRide: false);
            return true;
        }
        catch (InvalidDataException)
        {
            return false;
        }
    }
}
