using Roadwise.Game.Content;

namespace Roadwise.Game.Tests.Content;

/// <summary>
/// The map and level files in the content folder the tests run with, as theory rows: the street
/// maps (read by <see cref="MapData"/>) apart from the motorway (read by <see cref="HighwayMapData"/>).
/// </summary>
public static class ContentFiles
{
    public const string Motorway = "highway";

    /// <summary>The motorway's level and free-ride files, by name ("L0", "empty").</summary>
    public static TheoryData<string> MotorwayLevels()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(ContentPaths.Root, "levels", Motorway), "*.json").Order())
        {
            data.Add(Path.GetFileNameWithoutExtension(file));
        }
        return data;
    }

    public static TheoryData<string> Maps()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(ContentPaths.Root, "maps"), "*.json").Order())
        {
            if (Path.GetFileNameWithoutExtension(file) != Motorway)
            {
                data.Add(Path.GetFileNameWithoutExtension(file));
            }
        }
        return data;
    }

    /// <summary>(map, level) for every file under levels/&lt;map&gt;/, the free-ride file included.</summary>
    public static TheoryData<string, string> Levels()
    {
        var data = new TheoryData<string, string>();
        foreach (var folder in Directory.GetDirectories(Path.Combine(ContentPaths.Root, "levels")).Order().Where(f => Path.GetFileName(f) != Motorway))
        {
            foreach (var file in Directory.GetFiles(folder, "*.json").Order())
            {
                data.Add(Path.GetFileName(folder), Path.GetFileNameWithoutExtension(file));
            }
        }
        return data;
    }
}
