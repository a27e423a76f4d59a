namespace Roadwise.Engine;

/// <summary>Mono PCM samples in -1..1 at a sample rate. Clips are made in code (synthesized).</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate above zero");
        }
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>Hosts keep their device handle here.</summary>
    public object? HostData { get; set; }

    public override string ToString() => Name;
}
