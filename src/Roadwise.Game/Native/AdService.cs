using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Common;
using Roadwise.Game.Common.Lang;
using Roadwise.Game.Platform;
using Roadwise.Game.WebConfig;

namespace Roadwise.Game.Native;

/// <summary>
/// The advertising service the screens ask for three things: a reward dialog (a question with Yes
/// and No; Yes plays a rewarded video and runs the caller's reward once it was watched to the
/// end), an interstitial, and the quit ad when the player leaves from the main menu. On the
/// desktop its videos and interstitials are the desktop ads' (<see cref="DesktopAds"/>). One
/// instance lives for the whole process; a later copy removes itself. The log stays on: what the
/// game does under a failing network is read from it.
/// </summary>
public sealed class AdService : Behaviour
{
    public const string OBJECT_NAME = "AdService";

    private static AdService? instance;

    private Action? reward;
    private GameObject? dialog;

    /// <summary>The live service, created with an object of its own if no screen placed one.</summary>
    public static AdService Instance
    {
        get
        {
            if (instance is { IsDestroyed: false } live && live.World == World.Current)
            {
                return live;
            }
            var world = World.Current ?? throw new InvalidOperationException("the advertising service needs a running world");
            return new GameObject(world, OBJECT_NAME).AddComponent<AdService>();
        }
    }

    /// <summary>Whether the reward dialog or the quit panel is open.</summary>
    public bool DialogOpen => dialog is { IsDestroyed: false };

    protected override void Awake()
    {
        ProcessWide.Keep(ref instance, this);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>
    /// Asks <paramref name="question"/> with Yes and No. Yes freezes game time and plays a rewarded
    /// video; <paramref name="rewardAction"/> runs at most once, and only when the video was watched
    /// to the end. No shows an interstitial instead. An empty question skips the dialog and plays at
    /// once. A later dialog's action replaces an earlier one that has not run.
    /// </summary>
    public void ShowRewardDialog(string question, Action rewardAction)
    {
        ArgumentNullException.ThrowIfNull(rewardAction);
        reward = rewardAction;
        CloseDialog();
        if (string.IsNullOrEmpty(question))
        {
            OnYes();
            return;
        }
        var canvas = Overlay();
        var backdrop = UiBuilder.CreatePanel(canvas, "RewardDialog", UiLayout.Fill, new Color(0f, 0f, 0f, 0.6f));
        var card = UiBuilder.CreatePanel(backdrop, "Card", UiLayout.At(UiAnchor.Center, Vector2.Zero, new Vector2(760f, 360f)),
            new Color(0.09f, 0.11f, 0.16f, 0.97f), 22f);
        var text = UiBuilder.CreateLabel(card, "lblQuestion", UiLayout.Stretch(40f, 36f, 40f, 150f), question, 34f, Color.White);
        text.Wrap = true;
        var yes = Button(card, "btnYes", new Vector2(-150f, -40f), Text(LANG.Key.YES), new Color(0.16f, 0.62f, 0.30f, 1f), OnYes);
        Button(card, "btnNo", new Vector2(150f, -40f), Text(LANG.Key.NO), new Color(0.30f, 0.33f, 0.40f, 1f), OnNo);
        // The keyboard and the gamepad answer it too, starting on the offer.
        backdrop.GameObject.AddComponent<FocusScope>().First = yes;
        dialog = backdrop.GameObject;
    }

    /// <summary>An interstitial if one can be shown now; nothing comes back.</summary>
    public void ShowInterstitial() => Ads().ShowInterstitial(InterstitialAd.Creative("interstitialAd"), static () => { });

    /// <summary>The exit flow: leave the game, or stay. The caller does nothing else.</summary>
    public void ShowQuitAd()
    {
        CloseDialog();
        var canvas = Overlay();
        var backdrop = UiBuilder.CreatePanel(canvas, "QuitPanel", UiLayout.Fill, new Color(0f, 0f, 0f, 0.6f));
        var card = UiBuilder.CreatePanel(backdrop, "Card", UiLayout.At(UiAnchor.Center, Vector2.Zero, new Vector2(760f, 300f)),
            new Color(0.09f, 0.11f, 0.16f, 0.97f), 22f);
        UiBuilder.CreateLabel(card, "lblQuit", UiLayout.Stretch(40f, 36f, 40f, 140f), Text(LANG.Key.EXIT_GAME), 38f, Color.White).Wrap = true;
        Button(card, "btnQuit", new Vector2(-150f, -40f), Text(LANG.Key.YES), new Color(0.78f, 0.22f, 0.18f, 1f), () =>
        {
            CloseDialog();
            World.Device.Quit();
        });
        var stay = Button(card, "btnStay", new Vector2(150f, -40f), Text(LANG.Key.NO), new Color(0.30f, 0.33f, 0.40f, 1f), CloseDialog);
        // Staying is the safe answer for a key pressed by mistake.
        backdrop.GameObject.AddComponent<FocusScope>().First = stay;
        dialog = backdrop.GameObject;
    }

    internal static void Reset() => instance = null;

    private void OnYes()
    {
        CloseDialog();
        World.Time.TimeScale = 0f;
        if (!Ads().ShowRewardedVideo(OnVideoFinished))
        {
            Log.w("reward dialog: no rewarded video is ready");
            OnVideoFinished(false);
        }
    }

    private void OnNo()
    {
        CloseDialog();
        ShowInterstitial();
    }

    private void OnVideoFinished(bool watched)
    {
        if (watched && reward is { } action)
        {
            reward = null;
            action();
        }
        World.Time.TimeScale = 1f;
    }

    /// <summary>Closes the open question as if it was never asked (a screen's back key): no reward, no interstitial.</summary>
    public void CloseDialog()
    {
        if (dialog is { IsDestroyed: false } open)
        {
            World.Destroy(open);
        }
        dialog = null;
    }

    private DesktopAds Ads() => DesktopAds.Get(World);

    private Canvas Overlay() => Ads().canvas!;

    private static string Text(LANG.Key key) => Localizator.Instance.GetString(key);

    private static Button Button(Component card, string name, Vector2 position, string text, Color color, Action click)
    {
        var button = UiBuilder.CreateButton(card, name, UiLayout.At(UiAnchor.BottomCenter, position, new Vector2(240f, 90f)),
            text, color, Color.White, 36f, 16f);
        button.OnClick.AddListener(click);
        return button;
    }
}
