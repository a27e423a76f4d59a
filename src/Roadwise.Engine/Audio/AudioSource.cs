namespace Roadwise.Engine;

/// <summary>
/// Plays a clip on its object. The state (playing, position) is kept by the engine whether or not
/// a sound device exists, so a silent run behaves like a loud one.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _pitch = 1f;

    public AudioClip? Clip { get; set; }

    /// <summary>Sound made while the source plays, instead of a clip; the world's mixer renders it.</summary>
    public IAudioGenerator? Generator { get; set; }

    /// <summary>Quieter with distance from the world's listener (see <see cref="AudioSystem.DistanceGain"/>).</summary>
    public bool Spatial { get; set; }

    /// <summary>Full volume up to this distance; beyond it the volume falls as one over the distance.</summary>
    public float MinDistance { get; set; } = 5f;

    /// <summary>Silent from this distance on.</summary>
    public float MaxDistance { get; set; } = 150f;

    /// <summary>The gain the mixer used at the end of its last block, so the next block ramps from it.</summary>
    internal float MixGain = -1f;

    public bool Loop { get; set; }

    public bool PlayOnAwake { get; set; }

    public bool Mute { get; set; }

    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    public float Pitch
    {
        get => _pitch;
        set => _pitch = Math.Clamp(value, 0.05f, 4f);
    }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Bumped on every Play so a host restarts its voice.</summary>
    public int PlayCount { get; private set; }

    internal readonly List<OneShot> OneShots = new();

    public void Play()
    {
        if (Clip is null && Generator is null)
        {
            return;
        }
        Time = 0f;
        IsPlaying = true;
        PlayCount++;
    }

    public void Stop()
    {
        IsPlaying = false;
        Time = 0f;
    }

    /// <summary>Plays a clip over whatever this source is playing, without changing its state.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        volumeScale = Math.Clamp(volumeScale, 0f, 1f) * World.Audio.DistanceGain(this);
        OneShots.Add(new OneShot(clip, volumeScale));
        World.Audio.OneShotStarted(this, clip, volumeScale);
    }

    public IReadOnlyList<OneShot> ActiveOneShots => OneShots;

    internal override void EngineAwake()
    {
        World.Audio.Register(this);
        if (PlayOnAwake)
        {
            Play();
        }
    }

    internal override void EngineDisable()
    {
        IsPlaying = false;
        OneShots.Clear();
    }

    internal override void EngineDestroy() => World.Audio.Unregister(this);

    internal void Advance(float seconds)
    {
        if (IsPlaying && Clip is not null)
        {
            Time += seconds * Pitch;
            if (Time >= Clip.Length)
            {
                if (Loop && Clip.Length > 0f)
                {
                    Time %= Clip.Length;
                }
                else
                {
                    IsPlaying = false;
                    Time = 0f;
                }
            }
        }
        for (var i = OneShots.Count - 1; i >= 0; i--)
        {
            var shot = OneShots[i];
            shot.Elapsed += seconds * Pitch;
            if (shot.Elapsed >= shot.Clip.Length)
            {
                OneShots.RemoveAt(i);
            }
        }
    }

    public sealed class OneShot
    {
        internal OneShot(AudioClip clip, float volume)
        {
            Clip = clip;
            Volume = volume;
        }

        public AudioClip Clip { get; }

        public float Volume { get; }

        public float Elapsed { get; internal set; }
    }
}
