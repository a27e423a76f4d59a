using System.Numerics;
using Roadwise.Engine;

namespace Roadwise.Game.Platform;

/// <summary>
/// What stands in for the phone's ad networks on the desktop, honestly: an interstitial is the
/// game's own house interstitial when the web configuration has delivered one (nothing otherwise),
/// and a rewarded video is the game's short promotional clip. It also shows short notices. Its panels sit on a canvas of their
/// own above every screen, kept across screen changes. A new video "loads" a few seconds after
/// start and after each one played.
/// </summary>
public sealed class DesktopAds : Behaviour
{
    public const string OBJECT_NAME = "AdOverlay";

    /// <summary>Above every screen's panels and its loading overlay.</summary>
    public const int SORT_ORDER = 100;

    public const float DEFAULT_VIDEO_LOAD_SECONDS = 2f;

    /// <summary>Real seconds a rewarded video takes to become ready.</summary>
    public static float VIDEO_LOAD_SECONDS = DEFAULT_VIDEO_LOAD_SECONDS;

    /// <summary>Real seconds a notice stays.</summary>
    public const float NOTICE_SECONDS = 2.5f;

    private float loading;
    private float noticeLeft;
    private GameObject? notice;
    private HouseInterstitialPanel? interstitial;
    private RewardedClipPanel? clip;

    public Canvas? canvas;

    /// <summary>Whether a rewarded video can be played now.</summary>
    public bool VideoReady { get; private set; }

    /// <summary>Raised on the main thread each time a video has become ready.</summary>
    public event Action? VideoLoaded;

    public bool InterstitialOpen => interstitial is { IsDestroyed: false, IsOpen: true };

    public bool VideoPlaying => clip is { IsDestroyed: false, IsPlaying: true };

    /// <summary>This world's ads, created on first use.</summary>
    public static DesktopAds Get(World world)
    {
        foreach (var ads in world.FindObjectsOfType<DesktopAds>(includeInactive: true))
        {
            if (!ads.IsDestroyed)
            {
                return ads;
            }
        }
        var canvas = UiBuilder.CreateCanvas(world, OBJECT_NAME, SORT_ORDER);
        world.DontDestroyOnLoad(canvas.GameObject);
        return canvas.GameObject.AddComponent(new DesktopAds { canvas = canvas, loading = VIDEO_LOAD_SECONDS });
    }

    /// <summary>
    /// Shows the house interstitial; <paramref name="closed"/> runs once when the player closes it or
    /// clicks it (the click does what the creative says first). False, and nothing shown, when there
    /// is no house interstitial ready or one is already open.
    /// </summary>
    public bool ShowInterstitial(HouseAdCreative? creative, Action closed)
    {
        if (creative is null || InterstitialOpen)
        {
            return false;
        }
        interstitial = HouseInterstitialPanel.Create(canvas!);
        interstitial.Show(creative.Picture, creative.Clicked, () =>
        {
            interstitial = null;
            closed();
        });
        return true;
    }

    /// <summary>A line of text at the bottom of the window for a few seconds (the latest replaces an earlier one).</summary>
    public void Notice(string text)
    {
        if (notice is { IsDestroyed: false } old)
        {
            World.Destroy(old);
        }
        var backdrop = UiBuilder.CreatePanel(canvas!, "AdNotice", UiLayout.At(UiAnchor.BottomCenter, new Vector2(0f, -40f), new Vector2(1100f, 54f)),
            new Color(0f, 0f, 0f, 0.75f), 12f);
        backdrop.RaycastTarget = false;
        UiBuilder.CreateLabel(backdrop, "Text", UiLayout.Stretch(12f, 4f, 12f, 4f), text, 22f, Color.White);
        notice = backdrop.GameObject;
        noticeLeft = NOTICE_SECONDS;
    }

    /// <summary>
    /// Plays the rewarded clip if a video is ready; <paramref name="finished"/> learns once whether
    /// it was watched to the end. False, and nothing played, when no video is ready.
    /// </summary>
    public bool ShowRewardedVideo(Action<bool> finished)
    {
        if (!VideoReady || VideoPlaying)
        {
            return false;
        }
        VideoReady = false;
        clip = RewardedClipPanel.Create(canvas!);
        clip.Play(watched =>
        {
            clip = null;
            loading = VIDEO_LOAD_SECONDS;
            finished(watched);
        });
        return true;
    }

    protected override void Update()
    {
        if (notice is { IsDestroyed: false } shown && (noticeLeft -= World.Time.UnscaledDeltaTime) <= 0f)
        {
            World.Destroy(shown);
            notice = null;
        }
        if (VideoReady || VideoPlaying || loading <= 0f)
        {
            return;
        }
        loading -= World.Time.UnscaledDeltaTime;
        if (loading <= 0f)
        {
            VideoReady = true;
            VideoLoaded?.Invoke();
        }
    }
}
