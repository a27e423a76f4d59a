using Roadwise.Engine;

namespace Roadwise.Game.Menus;

/// <summary>
/// The one music player of the process. Every screen that wants music carries a copy in its data;
/// the first copy created stays for the whole run and every later one removes itself, so the
/// music runs on across screen changes. Give it an object of its own: a duplicate takes its
/// object with it.
/// </summary>
public sealed class MusicController : Behaviour
{
    private AudioSource? source;

    /// <summary>The copy that plays; null until the first one is created.</summary>
    public static MusicController? instance { get; private set; }

    /// <summary>Screen data; the built-in loops when a screen gives none.</summary>
    public AudioClip? menuMusic;

    public AudioClip? gameMusic;

    /// <summary>The source the music plays on (null on a duplicate).</summary>
    public AudioSource? Source => source;

    protected override void Awake()
    {
        if (Kept() is { } kept && kept != this)
        {
            // Inactive at once, so a screen looking for the player this frame finds the kept
            // one and not this copy that goes at the end of the frame.
            GameObject.SetActive(false);
            World.Destroy(GameObject);
            return;
        }
        instance = this;
        if (Transform.Parent is not null)
        {
            // Only the player outlives the screen, not the screen object it was placed under.
            Transform.SetParent(null, true);
        }
        World.DontDestroyOnLoad(GameObject);
        source = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        menuMusic ??= MusicSynth.MenuLoop();
        gameMusic ??= MusicSynth.GameLoop();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Loops the menu music; when it already plays it runs on without a restart.</summary>
    public void PlayMenuMusic()
    {
        if (Kept() is { } player && player != this)
        {
            player.PlayMenuMusic();
            return;
        }
        if (source is null || (source.IsPlaying && source.Clip == menuMusic))
        {
            return;
        }
        source.Stop();
        source.Clip = menuMusic;
        source.Loop = true;
        source.Play();
    }

    public void PlayGameMusic()
    {
        if (Kept() is { } player && player != this)
        {
            player.PlayGameMusic();
            return;
        }
        if (source is null)
        {
            return;
        }
        source.Stop();
        source.Clip = gameMusic;
        source.Loop = true;
        source.Play();
    }

    public void Stop()
    {
        if (Kept() is { } player && player != this)
        {
            player.Stop();
            return;
        }
        source?.Stop();
    }

    /// <summary>Back to the state at process start.</summary>
    internal static void Reset() => instance = null;

    // The kept player of this world. One left by another world (a test, a restarted host) or
    // already destroyed does not count. A screen may hold a reference to its own removed copy,
    // so the copy's calls are passed on to this one.
    private MusicController? Kept() =>
        instance is { IsDestroyed: false } kept && kept.World == World ? kept : null;
}
