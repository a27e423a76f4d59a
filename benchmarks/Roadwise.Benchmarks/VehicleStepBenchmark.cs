using BenchmarkDotNet.Attributes;
using Roadwise.Engine;
using Roadwise.Game.Scenes;

namespace Roadwise.Benchmarks;

/// <summary>One car alone on the proving ground: the cost of a fixed step and what it allocates.</summary>
[MemoryDiagnoser]
public class VehicleStepBenchmark
{
    private ProvingGround _ground = null!;

    [GlobalSetup]
    public void Setup()
    {
        _ground = ProvingGround.Create(VehicleTemplates.All[0]);
        _ground.Drive(throttle: 0.6f, steer: 0.3f);
        _ground.Run(2f);
    }

    [GlobalCleanup]
    public void Cleanup() => _ground.Dispose();

    /// <summary>A frame of exactly one fixed step (0.02 s).</summary>
    [Benchmark]
    public void FixedStep() => _ground.World.Step(_ground.World.Time.FixedDeltaTime);

    public static string RunSmoke()
    {
        var b = new VehicleStepBenchmark();
        b.Setup();
        try
        {
            var (ns, bytes) = Measure.Run(b.FixedStep, 300);
            return $"vehicle: {ns / 1000.0:F1} µs per fixed step, {bytes} bytes allocated per step";
        }
        finally
        {
            b.Cleanup();
        }
    }
}
