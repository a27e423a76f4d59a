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
