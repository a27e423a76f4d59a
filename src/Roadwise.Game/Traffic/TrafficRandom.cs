namespace Roadwise.Game.Traffic;

/// <summary>
/// The traffic's one random source. Everything about the traffic that is drawn (which vehicle
/// looks how, where each starts, how fast it goes, how long a held vehicle waits before it looks
/// again) is drawn from the level's one instance in a fixed order, so a headless run with the same
/// seed plays the same city.
/// </summary>
public sealed class TrafficRandom
{
    /// <summary>Seed of every level's traffic for the rest of the process (--traffic-seed).</summary>
    public static int SEED = DefaultSeed;

    public const int DefaultSeed = 1;

    private readonly Random _random;

    public TrafficRandom(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    public int Seed { get; }

    public static void Reset() => SEED = DefaultSeed;

    /// <summary>Uniform in min..max.</summary>
    public float Range(float min, float max) => min + (max - min) * (float)_random.NextDouble();

    /// <summary>Uniform in 0..count-1.</summary>
    public int Next(int count) => _random.Next(count);
}
