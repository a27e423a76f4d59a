using Roadwise.Engine;

namespace Roadwise.Game.Level;

/// <summary>The driving sound effects and the one audio source that plays them.</summary>
public sealed class SFX : Behaviour
{
    /// <summary>The indicator tick, looped while a blinker is on.</summary>
    public AudioClip? blinker;

    /// <summary>A charged score event.</summary>
    public AudioClip? warning;

    /// <summary>The belt clicking shut.</summary>
    public AudioClip? seatbelt;

    /// <summary>A pedestrian hit.</summary>
    public AudioClip? pedestrian;

    public AudioSource? audioSource;

    protected override void Start() => audioSource ??= GetComponent<AudioSource>();

    public void PlayBlinker()
    {
        var source = Source();
        if (source is null || blinker is null)
        {
            return;
        }
        source.Clip = blinker;
        source.Loop = true;
        source.Play();
    }

    public void StopBlinker() => Source()?.Stop();

    /// <summary>Plays one of the clips once over whatever the source is playing.</summary>
    public void PlayOnce(AudioClip? clip)
    {
        if (clip is not null)
        {
            Source()?.PlayOneShot(clip);
        }
    }

    // Other behaviours may play a clip in the same frame this one is created, before its Start.
    private AudioSource? Source() => audioSource ??= GetComponent<AudioSource>();
}
