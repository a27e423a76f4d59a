using Roadwise.Game.Content;

namespace Roadwise.Game.Tests.Content;

/// <summary>The map and level files in the content folder the tests run with, as theory rows.</summary>
public static class ContentFiles
{
    public static TheoryData<string> Maps()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(ContentPaths.Root, "maps"), "*.json").Order())
        {
            data.Add(Path.GetFileNameWithoutExtension(file));
        }
        return data;
    }

    /// <summary>(map, level) for every file under levels/&lt;map&gt;/, the free-ride file included.</summary>
    public static TheoryData<string, string> Levels()
    {
        var data = new TheoryData<string, string>();
        foreach (var folder in Directory.GetDirectories(Path.Combine(ContentPaths.Root, "levels")).Order())
        {
            foreach (var file in Directory.GetFiles(folder, "*.json").Order())
            {
                data.Add(Path.GetFileName(folder), Path.GetFileNameWithoutExtension(file));
            }
        }
        return data;
    }
}
