namespace Roadwise.Engine;

/// <summary>Every audio source of the world and the global pause.</summary>
public sealed class AudioSystem
{
    private readonly List<AudioSource> _sources = new();

    /// <summary>Pauses every source (their positions hold) until set false.</summary>
    public bool Paused { get; set; }

    /// <summary>Master volume 0..1.</summary>
    public float Volume { get; set; } = 1f;

    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>Where the player hears from (the camera in use); spatial sources are measured from it.</summary>
    public Transform? Listener { get; set; }

    private float[] _block = new float[2048];

    /// <summary>
    /// The volume factor of a source for its distance from the <see cref="Listener"/>: 1 for a
    /// source that is not spatial, or with no listener; otherwise full up to the source's
    /// <see cref="AudioSource.MinDistance"/>, then one over the distance, fading to nothing at its
    /// <see cref="AudioSource.MaxDistance"/>.
    /// </summary>
    public float DistanceGain(AudioSource source)
    {
        if (!source.Spatial || Listener is not { } listener || listener.GameObject.IsDestroyed)
        {
            return 1f;
        }
        var distance = System.Numerics.Vector3.Distance(source.Transform.Position, listener.Position);
        var near = Math.Max(0.01f, source.MinDistance);
        var far = Math.Max(near, source.MaxDistance);
        var gain = near / Math.Max(near, distance);
        // The last fifth of the way out fades to silence, so a far source does not stop at a step.
        return gain * MathUtil.Clamp01((far - distance) / (far * 0.2f));
    }

    /// <summary>
    /// The next block of every playing generator source, mixed by volume and distance, into
    /// <paramref name="output"/> (cleared first). A source's gain ramps across the block from where
    /// the last block left it, so a volume or distance change makes no step. Silence while paused
    /// (after one block fading out); the master <see cref="Volume"/> is the host's to apply.
    /// </summary>
    public void Mix(Span<float> output, int sampleRate)
    {
        output.Clear();
        if (output.Length == 0)
        {
            return;
        }
        if (_block.Length < output.Length)
        {
            _block = new float[output.Length];
        }
        var block = _block.AsSpan(0, output.Length);
        for (var s = 0; s < _sources.Count; s++)
        {
            var source = _sources[s];
            if (source.Generator is not { } generator)
            {
                continue;
            }
            // A source that starts (or a pause that ends) fades in over its first block, one that
            // stops (or pauses) fades out over one more: nothing starts or ends on a step.
            var target = source.IsPlaying && !source.Mute && !Paused ? source.Volume * DistanceGain(source) : 0f;
            var from = Math.Max(0f, source.MixGain);
            source.MixGain = source.IsPlaying ? target : -1f;
            if (from <= 0f && target <= 0f)
            {
                continue;
            }
            generator.Render(block, sampleRate);
            var step = (target - from) / output.Length;
            for (var i = 0; i < output.Length; i++)
            {
                output[i] += block[i] * (from + step * (i + 1));
            }
        }
        for (var i = 0; i < output.Length; i++)
        {
            output[i] = Math.Clamp(output[i], -1f, 1f);
        }
    }

    /// <summary>Raised when a one-shot starts, for a host that plays fire-and-forget voices.</summary>
    public event Action<AudioSource, AudioClip, float>? OneShot;

    internal void Register(AudioSource source) => _sources.Add(source);

    internal void Unregister(AudioSource source) => _sources.Remove(source);

    internal void OneShotStarted(AudioSource source, AudioClip clip, float volume)
    {
        if (!Paused)
        {
            OneShot?.Invoke(source, clip, volume);
        }
    }

    internal void Advance(float unscaledSeconds)
    {
        if (Paused)
        {
            return;
        }
        for (var i = 0; i < _sources.Count; i++)
        {
            _sources[i].Advance(unscaledSeconds);
        }
    }
}
