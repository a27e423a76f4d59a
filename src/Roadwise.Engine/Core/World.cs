using System.Numerics;

namespace Roadwise.Engine;

/// <summary>
/// One running game: its scenes, clock, physics, timers, input, interface, audio and services.
/// The host creates it and calls <see cref="Step"/> once a frame, then draws.
/// </summary>
public sealed class World : IDisposable
{
    [ThreadStatic]
    private static World? _current;

    private readonly List<Behaviour> _focusTargets = new();

    public World(WorldOptions? options = null)
    {
        Options = options ?? new WorldOptions();
        _current = this;
        Time = new GameClock();
        Lifecycle = new Lifecycle(this);
        Scheduler = new Scheduler(this);
        Scenes = new SceneManager(this);
        Input = new InputState();
        MainThread = new MainThreadQueue();
        Physics = new PhysicsWorld(this);
        Ui = new UiSystem(this);
        Audio = new AudioSystem();
        Render = new RenderSettings();
        DataDirectory = Options.DataDirectory ?? Path.Combine(Path.GetTempPath(), "roadwise-world-" + Guid.NewGuid().ToString("N"));
        Prefs = new PrefsStore(Roadwise.Engine.DataDirectory.PrefsPath(DataDirectory), Options.PrefsSavingOff);
        Files = new Files(DataDirectory);
        Device = Options.Device ?? new Device();
        Http = new Http(MainThread);
    }

    /// <summary>Where this world's prefs.json, logs and downloads live.</summary>
    public string DataDirectory { get; }

    /// <summary>The progress and settings store (integers under text keys).</summary>
    public PrefsStore Prefs { get; }

    public Files Files { get; }

    public Device Device { get; }

    public Http Http { get; }

    /// <summary>The world running on this thread (the last one created or stepped).</summary>
    public static World? Current => _current;

    public WorldOptions Options { get; }

    public GameClock Time { get; }

    public SceneManager Scenes { get; }

    public InputState Input { get; }

    public MainThreadQueue MainThread { get; }

    public PhysicsWorld Physics { get; }

    public UiSystem Ui { get; }

    public AudioSystem Audio { get; }

    public RenderSettings Render { get; }

    /// <summary>Whether the window has the focus (hosts report changes through <see cref="SetApplicationFocus"/>).</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>Set when the game asked to quit; the host ends the loop.</summary>
    public bool QuitRequested => _quit || Device.QuitRequested;

    internal Lifecycle Lifecycle { get; }

    internal Scheduler Scheduler { get; }

    /// <summary>Raised at the end of the frame a scene finished loading.</summary>
    public event Action<Scene, SceneLoadMode>? SceneLoaded;

    /// <summary>
    /// Raised when a load ends in an error: no scene of that name, or its builder failed (the
    /// half-built scene is gone again). The operation carries the name and the reason.
    /// </summary>
    public event Action<SceneLoadOperation>? SceneLoadFailed;

    /// <summary>One frame: input, Start, fixed steps, Update, timers and coroutines, LateUpdate, end of frame.</summary>
    public void Step(float deltaTime)
    {
        if (deltaTime < 0f || float.IsNaN(deltaTime))
        {
            throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, "a frame lasts zero seconds or more");
        }
        _current = this;
        var clock = Time;
        clock.FrameCount++;
        clock.UnscaledDeltaTime = deltaTime;
        clock.UnscaledTimeAsDouble += deltaTime;
        var scaled = deltaTime * clock.TimeScale;
        clock.DeltaTime = scaled;
        clock.TimeAsDouble += scaled;

        var profile = Profile;
        var mark = profile?.Begin() ?? 0L;
        Input.BeginFrame();
        Ui.ProcessInput(Input);
        mark = profile?.Add(StepProfile.Phase.Input, mark) ?? 0L;

        Lifecycle.RunStarts();
        mark = profile?.Add(StepProfile.Phase.Starts, mark) ?? 0L;

        clock.FixedAccumulator += scaled;
        var fixedDt = clock.FixedDeltaTime;
        var steps = 0;
        while (clock.FixedAccumulator >= fixedDt - 1e-9)
        {
            if (steps == clock.MaxFixedStepsPerFrame)
            {
                clock.FixedAccumulator %= fixedDt;
                break;
            }
            clock.FixedAccumulator -= fixedDt;
            steps++;
            clock.InFixedStep = true;
            clock.DeltaTime = fixedDt;
            clock.FixedStepCount++;
            clock.FixedTimeAsDouble += fixedDt;
            Lifecycle.RunFixedUpdate();
            mark = profile?.Add(StepProfile.Phase.FixedUpdate, mark) ?? 0L;
            Physics.Step(fixedDt);
            mark = profile?.Add(StepProfile.Phase.Physics, mark) ?? 0L;
            clock.InFixedStep = false;
        }
        clock.DeltaTime = scaled;

        Lifecycle.RunUpdate();
        mark = profile?.Add(StepProfile.Phase.Update, mark) ?? 0L;
        Scheduler.Run();
        MainThread.Drain();
        mark = profile?.Add(StepProfile.Phase.Scheduler, mark) ?? 0L;
        Lifecycle.RunLateUpdate();
        mark = profile?.Add(StepProfile.Phase.LateUpdate, mark) ?? 0L;

        Lifecycle.FlushDestroys();
        mark = profile?.Add(StepProfile.Phase.Destroys, mark) ?? 0L;
        Scenes.ProcessLoads();
        mark = profile?.Add(StepProfile.Phase.SceneLoads, mark) ?? 0L;
        Ui.LateLayout();
        mark = profile?.Add(StepProfile.Phase.Layout, mark) ?? 0L;
        Audio.Advance(deltaTime);
        if (profile is not null)
        {
            profile.Add(StepProfile.Phase.Audio, mark);
            profile.Frames++;
        }
    }

    /// <summary>Moves on whenever any transform of this world changes its parent.</summary>
    internal int HierarchyVersion { get; set; }

    /// <summary>Collects where frames spend their time while set (benchmarks, a debug overlay).</summary>
    public StepProfile? Profile { get; set; }

    public GameObject Instantiate(Prefab prefab, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        Lifecycle.BeginDefer();
        try
        {
            var root = new GameObject(this, prefab.Name);
            if (parent is not null)
            {
                root.Transform.SetParent(parent, false);
            }
            root.Transform.SetPositionAndRotation(position ?? root.Transform.Position, rotation ?? root.Transform.Rotation);
            prefab.Build(root);
            return root;
        }
        finally
        {
            Lifecycle.EndDefer();
        }
    }

    /// <summary>Destroys the object and its children at the end of this frame.</summary>
    public void Destroy(GameObject? go)
    {
        if (go is not null)
        {
            Lifecycle.QueueDestroy(go);
        }
    }

    /// <summary>Removes one component at the end of this frame.</summary>
    public void Destroy(Component? component)
    {
        if (component is not null)
        {
            Lifecycle.QueueDestroy(component);
        }
    }

    public void DontDestroyOnLoad(GameObject go) => Scenes.DontDestroyOnLoad(go);

    /// <summary>The first active object of that name in any loaded scene, at any depth.</summary>
    public GameObject? Find(string name)
    {
        for (var s = 0; s < Scenes.SceneCount; s++)
        {
            var roots = Scenes.SceneAt(s).Roots;
            for (var i = 0; i < roots.Count; i++)
            {
                var found = FindActive(roots[i], name);
                if (found is not null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        GameObject? found = null;
        VisitActive(go =>
        {
            if (found is null && go.Tag == tag)
            {
                found = go;
            }
        });
        return found;
    }

    public GameObject[] FindGameObjectsWithTag(string tag)
    {
        var found = new List<GameObject>();
        VisitActive(go =>
        {
            if (go.Tag == tag)
            {
                found.Add(go);
            }
        });
        return found.ToArray();
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        for (var s = 0; s < Scenes.SceneCount; s++)
        {
            foreach (var root in Scenes.SceneAt(s).Roots)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        for (var s = 0; s < Scenes.SceneCount; s++)
        {
            foreach (var root in Scenes.SceneAt(s).Roots)
            {
                root.CollectInChildren(found, includeInactive);
            }
        }
        return found.ToArray();
    }

    /// <summary>The host reports that the window gained or lost the focus.</summary>
    public void SetApplicationFocus(bool hasFocus)
    {
        if (HasFocus == hasFocus)
        {
            return;
        }
        HasFocus = hasFocus;
        _focusTargets.Clear();
        foreach (var b in FindObjectsOfType<Behaviour>())
        {
            if (b.Live)
            {
                _focusTargets.Add(b);
            }
        }
        foreach (var b in _focusTargets)
        {
            Lifecycle.Guard(b, hasFocus ? static x => x.OnApplicationFocus(true) : static x => x.OnApplicationFocus(false), "OnApplicationFocus");
        }
        _focusTargets.Clear();
    }

    public void Quit() => _quit = true;

    private bool _quit;

    internal void OnSceneLoaded(Scene scene, SceneLoadMode mode) => SceneLoaded?.Invoke(scene, mode);

    internal void OnSceneLoadFailed(SceneLoadOperation operation) => SceneLoadFailed?.Invoke(operation);

    /// <summary>Walks every active object of every loaded scene, parents before children.</summary>
    public void VisitActive(Action<GameObject> visit)
    {
        for (var s = 0; s < Scenes.SceneCount; s++)
        {
            var roots = Scenes.SceneAt(s).Roots;
            for (var i = 0; i < roots.Count; i++)
            {
                Visit(roots[i], visit);
            }
        }
    }

    private static void Visit(GameObject go, Action<GameObject> visit)
    {
        if (!go.ActiveInHierarchy)
        {
            return;
        }
        visit(go);
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i].GameObject, visit);
        }
    }

    private static GameObject? FindActive(GameObject go, string name)
    {
        if (!go.ActiveInHierarchy)
        {
            return null;
        }
        if (go.Name == name)
        {
            return go;
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindActive(children[i].GameObject, name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public void Dispose()
    {
        Http.Dispose();
        Physics.Dispose();
        if (_current == this)
        {
            _current = null;
        }
    }
}
