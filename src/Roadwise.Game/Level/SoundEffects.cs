using Roadwise.Engine;

namespace Roadwise.Game.Level;

/// <summary>The menus' sound effects: one source that rides with the screen's camera.</summary>
public sealed class SoundEffects : Behaviour
{
    /// <summary>Money spent or XP granted.</summary>
    public AudioClip? cashIn;

    private AudioSource? audioSource;

    protected override void Awake()
    {
        audioSource = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        cashIn ??= GameSounds.CashIn;
    }

    protected override void Start()
    {
        if (World.FindObjectOfType<Camera>() is { } camera)
        {
            Transform.SetParent(camera.Transform, true);
        }
        Transform.Position = System.Numerics.Vector3.Zero;
    }

    public void Play(AudioClip? clip)
    {
        if (clip is not null)
        {
            audioSource?.PlayOneShot(clip);
        }
    }
}
