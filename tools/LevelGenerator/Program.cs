using Roadwise.Game.Content;

namespace Roadwise.Tools;

/// <summary>
/// Prints a random valid level of a map, drawn from a seed, as a level file.
/// Arguments: map (city, country) seed [out.json]; without a file the level goes to standard output.
/// </summary>
internal static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 2 || !int.TryParse(args[1], out var seed))
        {
            Console.Error.WriteLine("usage: LevelGenerator MAP SEED [OUT.json]");
            return 2;
        }
        var map = MapData.Load(args[0]);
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
}
