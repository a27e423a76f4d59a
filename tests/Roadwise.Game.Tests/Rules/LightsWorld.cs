using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Rules;
using Semaphore = Roadwise.Game.Rules.Semaphore;

namespace Roadwise.Game.Tests.Rules;

/// <summary>
/// A fresh world with one lit intersection built the way a map builds it, stepped in frames of
/// 1/64 s so every second of the cycle falls exactly on a frame.
/// </summary>
internal sealed class LightsWorld : IDisposable
{
    public const float Frame = 1f / 64f;

    private double startTime = double.NaN;

    public LightsWorld(bool testEnabled = false, bool withMaterials = true)
    {
        TestGame = new TestGame(Frame);
        Materials = withMaterials ? new GameObject(World, "SemaphoreMaterials").AddComponent<SemaphoreMaterialsHolder>() : null;
        Intersection = IntersectionBuilder.Create(World, "Crossing", new Vector3(40f, 0f, -12f), 30f, new Vector3(14f, 4f, 9f));
        Controller = IntersectionBuilder.AddLights(Intersection.GameObject, Materials);
        Controller.testEnabled = testEnabled;
    }

    public TestGame TestGame { get; }

    public World World => TestGame.World;

    public SemaphoreMaterialsHolder? Materials { get; }

    public Intersection Intersection { get; }

    public SemaphoreController Controller { get; }

    public GameObject Gate(int i) => Intersection.Transform.Find(Intersection.GateName((Intersection.Gate)i))!.GameObject;

    public Semaphore Light(int i) => Gate(i).GetComponentInChildren<Semaphore>(includeInactive: true)!;

    /// <summary>The first frame: the controller starts and the cycle's clock begins.</summary>
    public void Begin()
    {
        World.Step(Frame);
        startTime = World.Time.TimeAsDouble;
    }

    /// <summary>Steps until <paramref name="seconds"/> of game time have passed since the cycle began.</summary>
    public void RunTo(double seconds)
    {
        if (double.IsNaN(startTime))
        {
            Begin();
        }
        while (World.Time.TimeAsDouble < startTime + seconds - 1e-9)
        {
            World.Step(Frame);
        }
    }

    /// <summary>Frames that take real time but, paused, no game time.</summary>
    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            World.Step(Frame);
        }
    }

    /// <summary>What a driver sees on light i, read from its bulbs; exactly one of them is lit.</summary>
    public Semaphore.State Shown(int i)
    {
        var light = Light(i);
        Assert.NotNull(Materials);
        var lit = new List<Semaphore.State>();
        Expect(light.greenBulb!, Materials!.green, Semaphore.State.GREEN, lit);
        Expect(light.yellowBulb!, Materials.yellow, Semaphore.State.YELLOW, lit);
        Expect(light.redBulb!, Materials.red, Semaphore.State.RED, lit);
        Assert.True(lit.Count == 1, $"light {i} shows {lit.Count} lit bulbs");
        Assert.Equal(lit[0] == Semaphore.State.GREEN, light.isGreen);
        return lit[0];
    }

    public bool[] MayCross() => [.. Intersection.GATE];

    public void Dispose() => TestGame.Dispose();

    private void Expect(MeshRenderer bulb, Material litMaterial, Semaphore.State state, List<Semaphore.State> lit)
    {
        if (bulb.Material == litMaterial)
        {
            lit.Add(state);
        }
        else
        {
            Assert.Same(Materials!.black, bulb.Material);
        }
    }
}
