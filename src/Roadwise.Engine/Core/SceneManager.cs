namespace Roadwise.Engine;

/// <summary>
/// Loaded scenes and scene loads. A load asked for in frame N is carried out at the end of frame
/// N+1, never inside the call, so the screen before it gets a frame to show a loading overlay.
/// </summary>
public sealed class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly World _world;
    private readonly List<Scene> _loaded = new();
    private readonly List<SceneLoadOperation> _pending = new();
    private Scene? _building;
    private Scene? _persistent;

    internal SceneManager(World world)
    {
        _world = world;
        var initial = new Scene("", -1);
        _loaded.Add(initial);
        ActiveScene = initial;
    }

    public SceneCatalog Catalog { get; set; } = new();

    public Scene ActiveScene { get; private set; }

    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    public bool IsLoading => _pending.Count > 0;

    /// <summary>The scene a new root object joins now: the one being built, else the active one.</summary>
    internal Scene SceneForNewObjects => _building ?? ActiveScene;

    public Scene? GetSceneByName(string name)
    {
        foreach (var s in _loaded)
        {
            if (s.Name == name)
            {
                return s;
            }
        }
        return null;
    }

    public void SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded)
        {
            throw new ArgumentException($"scene '{scene.Name}' is not loaded", nameof(scene));
        }
        ActiveScene = scene;
    }

    /// <summary>
    /// Starts loading a scene by name. An unknown name logs an error naming it and returns an
    /// operation that is already done with that error; the loaded scenes stay as they are.
    /// </summary>
    public SceneLoadOperation LoadAsync(string name, SceneLoadMode mode = SceneLoadMode.Single)
    {
        var index = Catalog.IndexOf(name);
        if (index < 0)
        {
            var op = new SceneLoadOperation(name, -1, mode, _world.Time.FrameCount);
            var message = $"no scene named '{name}' in the catalog";
            EngineLog.Error("scenes", message);
            op.Complete(message);
            _world.OnSceneLoadFailed(op);
            return op;
        }
        return Queue(index, mode);
    }

    public SceneLoadOperation LoadAsync(int buildIndex, SceneLoadMode mode = SceneLoadMode.Single)
    {
        if (buildIndex < 0 || buildIndex >= Catalog.Count)
        {
            var op = new SceneLoadOperation("", buildIndex, mode, _world.Time.FrameCount);
            var message = $"no scene with build index {buildIndex} (the catalog has {Catalog.Count})";
            EngineLog.Error("scenes", message);
            op.Complete(message);
            _world.OnSceneLoadFailed(op);
            return op;
        }
        return Queue(buildIndex, mode);
    }

    /// <summary>Loads the active scene again (restart, next level).</summary>
    public SceneLoadOperation ReloadActive() => ActiveScene.BuildIndex >= 0
        ? LoadAsync(ActiveScene.BuildIndex)
        : LoadAsync(ActiveScene.Name);

    /// <summary>Unloads one scene at the end of this frame.</summary>
    public void Unload(Scene scene)
    {
        if (scene == _persistent)
        {
            throw new InvalidOperationException("the persistent scene stays loaded");
        }
        UnloadNow(scene);
        if (ActiveScene == scene)
        {
            ActiveScene = _loaded.Count > 0 ? _loaded[^1] : CreateEmpty();
        }
    }

    /// <summary>Moves a root object (with its children) into the scene that is never unloaded.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        var persistent = _persistent ??= new Scene(PersistentSceneName, -1);
        if (root.OwnScene == persistent)
        {
            return;
        }
        DetachRoot(root);
        AttachRoot(root, persistent);
    }

    internal void AdoptNewRoot(GameObject go) => AttachRoot(go, SceneForNewObjects);

    internal void AttachRoot(GameObject go, Scene scene)
    {
        go.OwnScene = scene;
        scene.Roots.Add(go);
    }

    internal void DetachRoot(GameObject go)
    {
        go.OwnScene?.Roots.Remove(go);
        go.OwnScene = null;
    }

    internal IEnumerable<Scene> AllScenes()
    {
        foreach (var s in _loaded)
        {
            yield return s;
        }
        if (_persistent is not null)
        {
            yield return _persistent;
        }
    }

    internal void ForEachRoot(Action<GameObject> visit)
    {
        for (var i = 0; i < _loaded.Count; i++)
        {
            var roots = _loaded[i].Roots;
            for (var j = 0; j < roots.Count; j++)
            {
                visit(roots[j]);
            }
        }
        if (_persistent is not null)
        {
            foreach (var r in _persistent.Roots)
            {
                visit(r);
            }
        }
    }

    /// <summary>Scenes whose roots are walked by finding and drawing, persistent one last.</summary>
    internal int SceneCount => _loaded.Count + (_persistent is null ? 0 : 1);

    internal Scene SceneAt(int i) => i < _loaded.Count ? _loaded[i] : _persistent!;

    /// <summary>End of frame: carries out the loads whose frame has come.</summary>
    internal void ProcessLoads()
    {
        if (_pending.Count == 0)
        {
            return;
        }
        var frame = _world.Time.FrameCount;
        while (_pending.Count > 0 && _pending[0].RequestFrame < frame)
        {
            var op = _pending[0];
            _pending.RemoveAt(0);
            Perform(op);
        }
    }

    private SceneLoadOperation Queue(int index, SceneLoadMode mode)
    {
        var op = new SceneLoadOperation(Catalog.NameAt(index), index, mode, _world.Time.FrameCount);
        _pending.Add(op);
        return op;
    }

    private void Perform(SceneLoadOperation op)
    {
        if (op.Mode == SceneLoadMode.Single)
        {
            for (var i = _loaded.Count - 1; i >= 0; i--)
            {
                UnloadNow(_loaded[i]);
            }
        }
        var scene = new Scene(op.SceneName, op.BuildIndex);
        _loaded.Add(scene);
        if (op.Mode == SceneLoadMode.Single)
        {
            ActiveScene = scene;
        }
        var previous = _building;
        _building = scene;
        _world.Lifecycle.BeginDefer();
        string? error = null;
        try
        {
            Catalog.BuilderAt(op.BuildIndex)(new SceneBuilder(_world, scene));
        }
        catch (Exception ex)
        {
            error = $"building scene '{op.SceneName}' failed: {ex.Message}";
            EngineLog.Error("scenes", $"{error}\n{ex}");
        }
        finally
        {
            _building = previous;
            _world.Lifecycle.EndDefer();
        }
        if (error is not null)
        {
            // Half a scene is no scene: nothing of it stays to run on.
            UnloadNow(scene);
            if (ActiveScene == scene)
            {
                ActiveScene = _loaded.Count > 0 ? _loaded[^1] : CreateEmpty();
            }
            op.Complete(error);
            _world.OnSceneLoadFailed(op);
            return;
        }
        op.Scene = scene;
        op.Complete(null);
        _world.OnSceneLoaded(scene, op.Mode);
    }

    private void UnloadNow(Scene scene)
    {
        if (!_loaded.Remove(scene))
        {
            return;
        }
        for (var i = scene.Roots.Count - 1; i >= 0; i--)
        {
            _world.Lifecycle.DestroyNow(scene.Roots[i]);
        }
        scene.Roots.Clear();
        scene.IsLoaded = false;
    }

    private Scene CreateEmpty()
    {
        var scene = new Scene("", -1);
        _loaded.Add(scene);
        return scene;
    }
}
