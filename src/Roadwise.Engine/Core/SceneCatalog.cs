namespace Roadwise.Engine;

/// <summary>
/// The scenes a game can load, by name, in build order (the first is the one a game starts with).
/// A builder creates the scene's objects; it runs inside the load, with lifecycle calls held back
/// until it returns.
/// </summary>
public sealed class SceneCatalog
{
    private readonly List<(string Name, Action<SceneBuilder> Build)> _entries = new();

    public int Count => _entries.Count;

    public IEnumerable<string> Names
    {
        get
        {
            foreach (var e in _entries)
            {
                yield return e.Name;
            }
        }
    }

    public SceneCatalog Add(string name, Action<SceneBuilder> build)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(build);
        if (IndexOf(name) >= 0)
        {
            throw new ArgumentException($"scene '{name}' is already in the catalog", nameof(name));
        }
        _entries.Add((name, build));
        return this;
    }

    /// <summary>Puts another builder in the place of a scene already listed (its build index kept), or adds it.</summary>
    public SceneCatalog Replace(string name, Action<SceneBuilder> build)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(build);
        var at = IndexOf(name);
        if (at < 0)
        {
            return Add(name, build);
        }
        _entries[at] = (name, build);
        return this;
    }

    public int IndexOf(string name)
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Name == name)
            {
                return i;
            }
        }
        return -1;
    }

    public bool Contains(string name) => IndexOf(name) >= 0;

    public string NameAt(int buildIndex) => _entries[buildIndex].Name;

    internal Action<SceneBuilder> BuilderAt(int buildIndex) => _entries[buildIndex].Build;
}
