/*
 * Reads the game's C# sources as text and checks each file's namespace against its folder and its
 * references against the order of Layers. Both tests walk GameSources and gather their complaints
 * before asserting, so one run shows them all. RepositoryRoot climbs from the test binaries to the
 * solution, so the source tree has to be above them. Matching is by pattern, so a game namespace
 * named in a comment or string counts as a use.
 */
using System.Text.RegularExpressions;

namespace Roadwise.Game.Tests;

/// <summary>
/// The game's folders are its namespaces, and they stack: a folder may use the folders below it
/// in <see cref="Layers"/>, never one above, so no two folders lean on each other. The picture and
/// the reasons are in docs/ARCHITECTURE.md; a new folder goes into both.
/// </summary>
public sealed partial class FolderLayerTests
{
    /// <summary>Lowest first.</summary>
    public static readonly string[] Layers =
    [
        "Common",
        "Content",
        "Platform",
        "Progression",
        "WebConfig",
        "Native",
        "Level",
        "Rules",
        "Traffic",
        "Multiplayer",
        "Demo",
        "Menus",
        "Scenes",
    ];

    [Fact]
    public void Every_file_sits_in_the_namespace_of_its_folder()
    {
        var wrong = new List<string>();
        foreach (var file in GameSources())
        {
            // A file in Level must declare Roadwise.Game.Level, and deeper folders add further
            // parts. A file directly in the project folder gives a name ending in a dot, which no
            // namespace can have, so it is reported.
            var expected = "Roadwise.Game." + string.Join('.', FolderOf(file));
            var declared = NamespacePattern().Match(File.ReadAllText(file)).Groups[1].Value;
            if (declared != expected)
            {
                wrong.Add($"{Relative(file)}: namespace {declared}, its folder says {expected}");
            }
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Fact]
    public void Folders_use_only_the_folders_below_them()
    {
        var wrong = new List<string>();
        foreach (var file in GameSources())
        {
            // Only the top folder has a rank; its subfolders share it.
            var from = FolderOf(file)[0];
            var rank = Array.IndexOf(Layers, from);
            if (rank < 0)
            {
                wrong.Add($"{Relative(file)}: folder {from} has no place in the layers yet");
                // Without a rank of its own, every reference to a known folder would look like one
                // upwards.
                continue;
            }
            var text = File.ReadAllText(file);
            foreach (Match m in UsedNamespacePattern().Matches(text))
            {
                var to = m.Groups[1].Value;
                var toRank = Array.IndexOf(Layers, to);
                // A higher index is a higher layer: Rules (7) may use Level (6), but not the other
                // way round. An unlisted folder has index -1 and would pass as the lowest, so it
                // is caught separately.
                if (to != from && (toRank < 0 || toRank > rank))
                {
                    wrong.Add($"{Relative(file)}: {from} uses {to}, which is not below it");
                }
            }
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    private static IEnumerable<string> GameSources()
    {
        var root = Path.Combine(RepositoryRoot(), "src", "Roadwise.Game");
        // Build output holds generated .cs files that follow no folder rule. The separators on
        // both sides keep a folder such as "objects" in.
        return Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")
                && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .Order();
    }

    private static string[] FolderOf(string file)
    {
        var relative = Path.GetRelativePath(Path.Combine(RepositoryRoot(), "src", "Roadwise.Game"), Path.GetDirectoryName(file)!);
        // GetRelativePath gives "." for the project folder itself; one empty name keeps the [0] of
        // callers valid.
        return relative == "." ? [""] : relative.Split(Path.DirectorySeparatorChar);
    }

    private static string Relative(string file) => Path.GetRelativePath(RepositoryRoot(), file).Replace('\\', '/');

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Roadwise.sln")))
            {
                return dir.FullName;
            }
        }
        // Failing here is better than going on with no sources, which would let both tests pass
        // unchecked.
        throw new DirectoryNotFoundException("no Roadwise.sln above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Multiline lets ^ match at any line, below the usings. The closing semicolon means only
    /// file-scoped namespaces match; a block one is reported as a mismatch.
    /// </summary>
    [GeneratedRegex(@"^namespace ([\w.]+);", RegexOptions.Multiline)]
    private static partial Regex NamespacePattern();

    // A using directive (plain, static or alias) or a qualified name reaching into a game folder.
    [GeneratedRegex(@"\bRoadwise\.Game\.(\w+)")]
    private static partial Regex UsedNamespacePattern();
}
