using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Roadwise.Game.Content;

namespace Roadwise.Tools;

/// <summary>
/// <c>dotnet run --project tools/HighwayPaths -- content/maps/highway.json [spacing]</c>: lays the
/// reference waypoints evenly round the map file's loop (about <c>spacing</c> metres apart, 40 when
/// not given) and, beside each, a node of every lane path at the lane's lateral, and writes both
/// into the file in place of what it held. On a bend a lane's nodes go out from its middle by
/// what the traffic's movers cut off it (<see cref="HighwayMapData.NodeLateral"/>). The rest of the file is kept; the game checks the
/// result when it loads the map.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length is < 1 or > 2)
        {
            Console.Error.WriteLine("usage: HighwayPaths <map file> [spacing in metres]");
            return 2;
        }
        var path = args[0];
        var spacing = args.Length > 1 ? float.Parse(args[1], CultureInfo.InvariantCulture) : 40f;
        var raw = JsonSerializer.Deserialize<HighwayMapJson>(File.ReadAllText(path), new JsonSerializerOptions { IncludeFields = true })!;
        var bends = raw.loop!.bends!.Select(b => new Bend(new Vector3(b!.x!.Value, 0f, b.z!.Value), b.radius!.Value)).ToList();
        var line = LoopLine.Through(new Vector3(raw.loop.start![0], 0f, raw.loop.start[1]), bends, out var problem);
        if (line is null)
        {
            Console.Error.WriteLine($"{path}: loop {problem}");
            return 1;
        }
        var count = (int)MathF.Round(line.Length / spacing);
        var step = line.Length / count;
        var text = File.ReadAllText(path);
        text = ReplaceArray(text, "\"waypoints\"", 0, Points(Enumerable.Range(0, count).Select(i => line.PointAt(i * step)), "  "));
        var lanes = raw.lanes!;
        for (var l = 0; l < lanes.Count; l++)
        {
            var lateral = lanes[l]!.lateral!.Value;
            text = ReplaceArray(text, "\"nodes\"", l, Points(Enumerable.Range(0, count).Select(i => line.OffsetAt(i * step, HighwayMapData.NodeLateral(line, lateral, i * step, step))), "        "));
        }
        File.WriteAllText(path, text);
        Console.WriteLine($"{path}: {count} waypoints {step.ToString("0.##", CultureInfo.InvariantCulture)} m apart round {line.Length.ToString("0.#", CultureInfo.InvariantCulture)} m, {lanes.Count} lanes");
        return 0;
    }

    /// <summary>The points as a JSON array, six [x, z] a line.</summary>
    private static string Points(IEnumerable<Vector3> points, string indent)
    {
        var all = points.Select(p => $"[{Number(p.X)}, {Number(p.Z)}]").ToList();
        var lines = all.Chunk(6).Select(chunk => indent + "  " + string.Join(", ", chunk));
        return "[\n" + string.Join(",\n", lines) + "\n" + indent + "]";
    }

    private static string Number(float v) => MathF.Round(v, 2).ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>The text with the array after the <paramref name="nth"/> occurrence of <paramref name="key"/> replaced by <paramref name="array"/>.</summary>
    private static string ReplaceArray(string text, string key, int nth, string array)
    {
        var at = -1;
        for (var i = 0; i <= nth; i++)
        {
            at = text.IndexOf(key, at + 1, StringComparison.Ordinal);
            if (at < 0)
            {
                throw new InvalidDataException($"the map file has no {key} number {nth + 1}");
            }
        }
        var open = text.IndexOf('[', at);
        var depth = 0;
        for (var i = open; i < text.Length; i++)
        {
            depth += text[i] switch { '[' => 1, ']' => -1, _ => 0 };
            if (depth == 0)
            {
                return text[..open] + array + text[(i + 1)..];
            }
        }
        throw new InvalidDataException($"the array after {key} never closes");
    }
}
