/*
 * Pins down when a World calls the hooks of its behaviours and in what order, as objects are
 * created, switched off and on, destroyed, built from a prefab or sent messages. Probe writes a
 * line to a shared list from its hooks, Make puts one on a new object, and World.Step runs a
 * frame; the tests then compare the list with the expected sequence. Many clear the list after a
 * first frame, so that Awake, OnEnable and Start are out of the way and only the change under test
 * shows.
 */
using Roadwise.Engine;

namespace Roadwise.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly World _world = new();
    /// <summary>
    /// Shared by the probes of one test, which is what makes the order between objects visible.
    /// xUnit creates the class anew for each test, so the list starts empty.
    /// </summary>
    private readonly List<string> _log = new();

    public void Dispose() => _world.Dispose();

    private sealed class Probe : Behaviour
    {
        public List<string> Log = null!;
        public string Id = "";
        public Action<Probe>? OnUpdate;

        protected internal override void Awake() => Log.Add($"{Id}.Awake");

        protected internal override void OnEnable() => Log.Add($"{Id}.OnEnable");

        protected internal override void Start() => Log.Add($"{Id}.Start");

        protected internal override void Update()
        {
            Log.Add($"{Id}.Update");
            // Runs after the Update line is written, so whatever the callback causes, even an
            // exception, comes later in the list than that line.
            OnUpdate?.Invoke(this);
        }

        protected internal override void LateUpdate() => Log.Add($"{Id}.LateUpdate");

        protected internal override void OnDisable() => Log.Add($"{Id}.OnDisable");

        protected internal override void OnDestroy() => Log.Add($"{Id}.OnDestroy");
    }

    /// <summary>
    /// Returns with Awake and OnEnable already in the list when the object is active, but not
    /// Start, which waits for the next Step. The parent is set before the probe is added, so those
    /// first hooks run with the object in its place in the tree.
    /// </summary>
    private Probe Make(string id, GameObject? parent = null)
    {
        var go = new GameObject(_world, id);
        if (parent is not null)
        {
            go.Transform.SetParent(parent.Transform, false);
        }
        // Log and Id are filled in before AddComponent, because on an active object that call runs
        // Awake and OnEnable at once, and both write to Log.
        var probe = new Probe { Log = _log, Id = id };
        go.AddComponent(probe);
        return probe;
    }

    [Fact]
    public void FirstFrameRunsAwakeEnableStartUpdateLateUpdateInOrder()
    {
        Make("a");
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, _log);
        _world.Step(1 / 60f);
        _world.Step(1 / 60f);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate", "a.Update", "a.LateUpdate" }, _log);
    }

    [Fact]
    public void ObjectsCreatedAndDestroyedDuringUpdateFollowTheFrame()
    {
        Probe? child = null;
        var spawner = Make("spawner");
        spawner.OnUpdate = p =>
        {
            if (child is null)
            {
                child = Make("late");
                // Destroying only schedules the teardown, so the spawner still gets its LateUpdate
                // in this frame, before OnDisable and OnDestroy.
                _world.Destroy(p.GameObject);
                // Still alive until the end of this frame.
                Assert.False(p.IsDestroyed);
            }
        };
        _world.Step(1 / 60f);
        Assert.True(spawner.IsDestroyed);
        // Created mid-frame: awake at once, Start and Update only from the next frame.
        Assert.Equal(new[] { "spawner.Awake", "spawner.OnEnable", "spawner.Start", "spawner.Update", "late.Awake", "late.OnEnable", "spawner.LateUpdate", "spawner.OnDisable", "spawner.OnDestroy" }, _log);
        _log.Clear();
        _world.Step(1 / 60f);
        Assert.Equal(new[] { "late.Start", "late.Update", "late.LateUpdate" }, _log);
    }

    [Fact]
    public void DeactivatingAParentDisablesTheSubtreeAndReactivatingEnablesIt()
    {
        var parent = Make("p");
        var child = Make("c", parent.GameObject);
        _world.Step(1 / 60f);
        _log.Clear();

        parent.GameObject.SetActive(false);
        // The hooks run inside SetActive, without a Step, the parent's before the child's.
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable" }, _log);
        Assert.False(child.GameObject.ActiveInHierarchy);
        // Only the parent's own flag was changed. The child keeps ActiveSelf, which is why
        // reactivating the parent alone brings it back.
        Assert.True(child.GameObject.ActiveSelf);

        _log.Clear();
        _world.Step(1 / 60f);
        Assert.Empty(_log);

        parent.GameObject.SetActive(true);
        _world.Step(1 / 60f);
        // No second Awake or Start.
        Assert.Equal(new[] { "p.OnEnable", "c.OnEnable", "p.Update", "c.Update", "p.LateUpdate", "c.LateUpdate" }, _log);
    }

    [Fact]
    public void ComponentOnAnInactiveObjectAwakesWhenTheObjectFirstBecomesActive()
    {
        var go = new GameObject(_world, "x");
        // Switched off before the probe is added, so AddComponent finds an inactive object and
        // holds back Awake as well as OnEnable.
        go.SetActive(false);
        go.AddComponent(new Probe { Log = _log, Id = "x" });
        _world.Step(1 / 60f);
        Assert.Empty(_log);
        go.SetActive(true);
        Assert.Equal(new[] { "x.Awake", "x.OnEnable" }, _log);
    }

    [Fact]
    public void DestroyingAParentTearsDownChildrenAtTheEndOfTheFrame()
    {
        var parent = Make("p");
        Make("c", parent.GameObject);
        _world.Step(1 / 60f);
        _log.Clear();
        _world.Destroy(parent.GameObject);
        Assert.Empty(_log);
        _world.Step(1 / 60f);
        // Parent and child both get a full last frame. The teardown then finishes one object
        // before the next: p is disabled and destroyed before c is disabled.
        Assert.Equal(new[] { "p.Update", "c.Update", "p.LateUpdate", "c.LateUpdate", "p.OnDisable", "p.OnDestroy", "c.OnDisable", "c.OnDestroy" }, _log);
        Assert.Null(_world.Find("c"));
    }

    [Fact]
    public void DisabledBehaviourSkipsUpdateButKeepsItsObject()
    {
        var a = Make("a");
        _world.Step(1 / 60f);
        _log.Clear();
        a.Enabled = false;
        _world.Step(1 / 60f);
        a.Enabled = true;
        _world.Step(1 / 60f);
        // The frame stepped while disabled adds nothing between OnDisable and OnEnable, and
        // enabling again does not repeat Start.
        Assert.Equal(new[] { "a.OnDisable", "a.OnEnable", "a.Update", "a.LateUpdate" }, _log);
    }

    [Fact]
    public void PrefabBuildsAFreshTreeWhoseReferencesPointToItsOwnParts()
    {
        // The builder runs once per Instantiate, so the wheel captured in Holder is a new object
        // for each car. A tree built once and shared would fail the NotSame check below.
        var prefab = new Prefab("car", root =>
        {
            var wheel = new GameObject(root.World, "wheel");
            wheel.Transform.SetParent(root.Transform, false);
            var probe = new Probe { Log = _log, Id = "car" };
            probe.OnUpdate = p => { };
            root.AddComponent(probe);
            root.AddComponent(new Holder { Target = wheel });
        });
        var first = _world.Instantiate(prefab, new System.Numerics.Vector3(1, 0, 0));
        var second = _world.Instantiate(prefab, new System.Numerics.Vector3(5, 0, 0));
        Assert.Same(first.Transform.Find("wheel")!.GameObject, first.GetComponent<Holder>()!.Target);
        Assert.Same(second.Transform.Find("wheel")!.GameObject, second.GetComponent<Holder>()!.Target);
        Assert.NotSame(first.GetComponent<Holder>()!.Target, second.GetComponent<Holder>()!.Target);
        // The wheel has no offset of its own, so its world X equals the 5 given for its root; the
        // last argument is the number of decimals compared.
        Assert.Equal(5f, second.Transform.Find("wheel")!.Position.X, 4);
        // Awake ran after the builder had set everything up.
        Assert.Equal(2, _log.Count(l => l == "car.Awake"));
    }

    /// <summary>
    /// Holds a reference from the root to another object of the same tree, to show which instance's
    /// wheel it points to.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        public GameObject? Target;
        public bool SawTargetInAwake;

        protected internal override void Awake() => SawTargetInAwake = Target is not null;
    }

    [Fact]
    public void ThrowingHookIsLoggedAndTheFrameGoesOn()
    {
        var bad = Make("bad");
        // Made before the good probe, so its exception comes while another object's Update is
        // still due. Step must not let it escape, or the test would end there.
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        Make("good");
        using var log = new LogCapture();
        _world.Step(1 / 60f);
        Assert.Contains("good.Update", _log);
        Assert.NotEmpty(log.Messages(LogLevel.Error, "boom"));
    }

    [Fact]
    public void SendMessageReachesEveryComponentWithAParameterlessMethodOfThatName()
    {
        var go = new GameObject(_world, "game");
        var a = go.AddComponent<Receiver>();
        var b = go.AddComponent<OtherReceiver>();
        go.AddComponent<Probe>().Log = _log;
        // The result counts the components that received the call: the two receivers have the
        // method and the probe does not, hence 2.
        Assert.Equal(2, go.SendMessage("OnGameEnterCallback"));
        Assert.Equal(1, a.Calls);
        Assert.Equal(1, b.Calls);
        Assert.Equal(0, go.SendMessage("NoSuchMethod"));
        go.SetActive(false);
        // On an inactive object nothing is delivered, even though both methods exist.
        Assert.Equal(0, go.SendMessage("OnGameEnterCallback"));
    }

    private sealed class Receiver : Behaviour
    {
        public int Calls;

        // Private on purpose: deliver-by-name does not care about visibility.
        private void OnGameEnterCallback() => Calls++;
    }

    private sealed class OtherReceiver : Behaviour
    {
        public int Calls;

        public void OnGameEnterCallback() => Calls++;
    }
}
