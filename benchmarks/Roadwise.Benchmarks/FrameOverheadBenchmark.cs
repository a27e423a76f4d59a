using BenchmarkDotNet.Attributes;
using Roadwise.Engine;

namespace Roadwise.Benchmarks;

/// <summary>What one frame costs per behaviour with an Update, and what it allocates.</summary>
[MemoryDiagnoser]
public class FrameOverheadBenchmark
{
    public const int BehaviourCount = 10_000;

    private World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        for (var i = 0; i < BehaviourCount; i++)
        {
            new GameObject(_world, "b").AddComponent<Spinner>();
        }
        // Past Start, into the steady state.
        for (var i = 0; i < 3; i++)
        {
            _world.Step(1 / 60f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(OperationsPerInvoke = BehaviourCount)]
    public void Frame() => _world.Step(1 / 60f);

    /// <summary>One short measured run without the harness, for CI.</summary>
    public static string RunSmoke()
    {
        var b = new FrameOverheadBenchmark();
        b.Setup();
        try
        {
            var (nsPerFrame, bytes) = Measure.Run(b.Frame, 60);
            return $"frame overhead: {nsPerFrame / BehaviourCount:F1} ns per behaviour per frame, {bytes} bytes allocated per frame";
        }
        finally
        {
            b.Cleanup();
        }
    }

    private sealed class Spinner : Behaviour
    {
        private float _angle;

        protected internal override void Update() => _angle += World.Time.DeltaTime;
    }
}
