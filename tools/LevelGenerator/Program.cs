using System.Globalization;
using Roadwise.Game.Content;

namespace Roadwise.Tools;

/// <summary>
/// Prints a random valid level of a map, drawn from a seed, as a level file; or what every level
/// of a map meets, as the rows of a design table.
/// Arguments: MAP SEED [OUT.json] — without a file the level goes to standard output;
/// --describe MAP — one table row per level file: length, turns, lights, stops, limits, parked cars.
/// </summary>
internal static class Program
{
    public static int Main(string[] args)
    {
        if (args is ["--describe", var described])
        {
            Describe(described);
            return 0;
        }
        if (args.Length < 2 || !int.TryParse(args[1], CultureInfo.InvariantCulture, out var seed))
        {
            Console.Error.WriteLine("usage: LevelGenerator MAP SEED [OUT.json]  |  LevelGenerator --describe MAP");
            return 2;
        }
        var map = MapReader.Load(args[0]);
        var json = RandomLevel.Generate(map, seed);
        if (args.Length > 2)
        {
            File.WriteAllText(args[2], json);
        }
        else
        {
            Console.WriteLine(json);
        }
        return 0;
    }

    private static void Describe(string mapName)
    {
        var map = MapReader.Load(mapName);
        Console.WriteLine("| level | route | turns L/R/F | lights | stops | limits | parked |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        foreach (var level in ContentCatalog.Current.Levels(mapName))
        {
            var s = LevelReader.Load(map, ContentCatalog.LevelName(level)).Summary();
            var limits = s.Limits.Count == 0 ? "-" : string.Join(" ", s.Limits);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {level} | {s.Length:F0} m | {s.Left}/{s.Right}/{s.Forward} | {s.Lights} | {s.Stops} | {limits} | {s.ParkedCars} |"));
        }
    }
}
