/*
 * Checks loading scenes by name or index: when a load completes, what it replaces, and what is
 * left after a failure. The constructor fills the world's catalogue with small builders, one of
 * which throws halfway. Each test asks for a load, steps frames to let it happen, and then looks
 * up root objects by name to see which scenes are present. Results are read from the returned
 * operation, from the world's events, or by a coroutine that yields the operation.
 */
using Roadwise.Engine;

namespace Roadwise.Engine.Tests.Core;

public sealed class SceneTests : IDisposable
{
    private readonly World _world = new();
    /// <summary>
    /// Counts Start calls on the object the broken scene leaves half built; it must stay at zero.
    /// </summary>
    private int _started;

    public SceneTests()
    {
        // The order matters: a scene's index is its place in this list, and LoadAsync(0) below
        // relies on splash being first.
        _world.Scenes.Catalog
            .Add("splash", b => b.Create("splashRoot"))
            .Add("main", b => b.Create("menu"))
            .Add("city", b =>
            {
                var root = b.Create("cityRoot");
                b.Create("crossing", root);
            })
            .Add("broken", b =>
            {
                // Half built when it fails: what was made must not stay to run.
                b.Create("halfBuilt").AddComponent(new Probe(() => _started++));
                throw new InvalidOperationException("bad data");
            });
    }

    public void Dispose() => _world.Dispose();

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            _world.Step(1 / 60f);
        }
    }

    [Fact]
    public void LoadCompletesOnALaterFrameNeverInsideTheCall()
    {
        // Asked for between frames: done at the end of the next one.
        var op = _world.Scenes.LoadAsync("main");
        Assert.False(op.IsDone);
        Frames(1);
        Assert.True(op.Succeeded);
        Assert.Equal("main", _world.Scenes.ActiveScene.Name);

        // Asked for during a frame: that frame ends without it, the next one loads it.
        var asker = new GameObject(_world, "asker").AddComponent<Asker>();
        // The request is made in this frame's Update. A load asked for between frames would be
        // done by the end of this step; this one must not be.
        Frames(1);
        Assert.NotNull(asker.Op);
        Assert.False(asker.Op!.IsDone);
        Frames(1);
        Assert.True(asker.Op.Succeeded);
        Assert.Equal("main", _world.Scenes.ActiveScene.Name);
        Assert.NotNull(_world.Find("menu"));
    }

    private sealed class Asker : Behaviour
    {
        public SceneLoadOperation? Op;

        /// <summary>
        /// Asks once only. Without the ??= each later update would start another load and replace
        /// the operation under test.
        /// </summary>
        protected internal override void Update() => Op ??= World.Scenes.LoadAsync("main");
    }

    [Fact]
    public void SingleReplacesEverySceneButThePersistentOneAndAdditiveAddsBeside()
    {
        _world.Scenes.LoadAsync("splash");
        Frames(2);
        var keeper = new GameObject(_world, "music");
        // Takes the object out of reach of the two single loads that follow.
        _world.DontDestroyOnLoad(keeper);

        _world.Scenes.LoadAsync("main");
        Frames(2);
        _world.Scenes.LoadAsync("city", SceneLoadMode.Additive);
        Frames(2);
        Assert.Null(_world.Find("splashRoot"));
        Assert.NotNull(_world.Find("menu"));
        Assert.NotNull(_world.Find("crossing"));
        // The additive load leaves main as the active scene, although city was loaded last.
        Assert.Equal("main", _world.Scenes.ActiveScene.Name);
        Assert.Same(keeper, _world.Find("music"));

        // Replaces main and city together, so a single load clears additive scenes as well as the
        // active one.
        _world.Scenes.LoadAsync(0);
        Frames(2);
        Assert.Null(_world.Find("menu"));
        Assert.Null(_world.Find("crossing"));
        Assert.NotNull(_world.Find("splashRoot"));
        Assert.Same(keeper, _world.Find("music"));
    }

    [Fact]
    public void UnknownNameIsAnErrorNamingItAndTheScenesStay()
    {
        _world.Scenes.LoadAsync("main");
        Frames(2);
        var op = _world.Scenes.LoadAsync("mian");
        // No frame has been stepped: an unknown name fails inside the call, unlike a real load,
        // which waits for a frame.
        Assert.True(op.IsDone);
        Assert.False(op.Succeeded);
        Assert.Contains("'mian'", op.Error);
        Frames(2);
        Assert.Equal("main", _world.Scenes.ActiveScene.Name);
        Assert.NotNull(_world.Find("menu"));
    }

    [Theory]
    [InlineData(SceneLoadMode.Single)]
    [InlineData(SceneLoadMode.Additive)]
    public void BuilderFailureLeavesNothingOfTheSceneAndIsReportedNotLoaded(SceneLoadMode mode)
    {
        _world.Scenes.LoadAsync("main");
        Frames(2);
        var loaded = new List<string>();
        var failed = new List<SceneLoadOperation>();
        // Subscribed after main has loaded, so the lists hold only what the broken load reports.
        _world.SceneLoaded += (scene, _) => loaded.Add(scene.Name);
        _world.SceneLoadFailed += failed.Add;

        var op = _world.Scenes.LoadAsync("broken", mode);
        Frames(2);

        Assert.True(op.IsDone);
        Assert.Contains("bad data", op.Error);
        Assert.Same(op, Assert.Single(failed));
        Assert.Empty(loaded);
        Assert.Null(_world.Scenes.GetSceneByName("broken"));
        Assert.Null(_world.Find("halfBuilt"));
        // Two frames have passed, enough for a Start, so the half-built object was removed before
        // its first one.
        Assert.Equal(0, _started);
        // A single load has already given up the old scenes when the builder throws, so menu is
        // gone; an additive one leaves it in place.
        Assert.Equal(mode == SceneLoadMode.Additive, _world.Find("menu") is not null);
    }

    [Fact]
    public void AnUnknownNameIsReportedAsAFailedLoadToo()
    {
        var failed = new List<SceneLoadOperation>();
        // Has to come before LoadAsync, because the event is raised during that call and no frame
        // follows.
        _world.SceneLoadFailed += failed.Add;
        var op = _world.Scenes.LoadAsync("nowhere");
        Assert.Same(op, Assert.Single(failed));
    }

    private sealed class Probe(Action started) : Behaviour
    {
        protected internal override void Start() => started();
    }

    [Fact]
    public void ReloadBuildsTheActiveSceneAgainWithFreshObjects()
    {
        _world.Scenes.LoadAsync("main");
        Frames(2);
        // The old object is kept because both versions carry the same name; only the reference
        // tells a rebuilt menu from one that was left alone.
        var before = _world.Find("menu");
        _world.Scenes.ReloadActive();
        Frames(2);
        var after = _world.Find("menu");
        Assert.NotNull(after);
        Assert.NotSame(before, after);
        Assert.True(before!.IsDestroyed);
    }

    [Fact]
    public void CoroutineCanAwaitALoad()
    {
        var runner = new GameObject(_world, "runner").AddComponent<LoadRunner>();
        runner.StartCoroutine(runner.Run());
        // Leaves room for the load to complete at the end of one frame and for the coroutine to
        // resume in a later one.
        Frames(4);
        Assert.Equal(new[] { "asked", "loaded main" }, runner.Steps);
    }

    private sealed class LoadRunner : Behaviour
    {
        public readonly List<string> Steps = new();

        public System.Collections.IEnumerator Run()
        {
            Steps.Add("asked");
            // Additive, so that the load takes away no scene and cannot end the coroutine that
            // waits for it.
            var op = World.Scenes.LoadAsync("main", SceneLoadMode.Additive);
            yield return op;
            // Scene is read only after the yield, when the load has completed; its name shows that
            // the coroutine did not resume too early.
            Steps.Add($"loaded {op.Scene!.Name}");
        }
    }

    [Fact]
    public void FindByTypeSeesActiveObjectsOfEveryLoadedScene()
    {
        _world.Scenes.LoadAsync("main");
        Frames(2);
        var a = new GameObject(_world, "a").AddComponent<Marker>();
        var hidden = new GameObject(_world, "b");
        hidden.AddComponent<Marker>();
        // Switched off after the marker is added, so the marker has already been awake and is left
        // out only because its object is inactive.
        hidden.SetActive(false);
        Assert.Same(a, _world.FindObjectOfType<Marker>());
        Assert.Single(_world.FindObjectsOfType<Marker>());
        Assert.Equal(2, _world.FindObjectsOfType<Marker>(includeInactive: true).Length);
        Assert.Null(_world.Find("b"));
    }

    /// <summary>
    /// Has no behaviour of its own. Only this test adds it, so the counts of one and two are exact.
    /// </summary>
    private sealed class Marker : Behaviour
    {
    }
}
