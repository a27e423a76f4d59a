using Roadwise.Engine;
using Roadwise.Game.Common;
using Roadwise.Game.Common.Lang;
using Roadwise.Game.Level;
using Roadwise.Game.WebConfig;

namespace Roadwise.Game.Menus;

/// <summary>
/// The main menu's buttons and panels: the mode buttons that lead to the vehicle screen, the
/// settings panel, more games, leaving the game, and the back key that closes what is open first.
/// </summary>
public sealed class MainMenu : Behaviour
{
    /// <summary>Default of the stored "player_music" flag: the menu stays silent unless a save says otherwise.</summary>
    public static bool IS_MUSIC_ON;

    /// <summary>The mode choice as a panel of its own; this screen shows the mode buttons on the menu itself.</summary>
    public GameObject? startPanel;

    /// <summary>Language buttons, the sound switch and the other switches.</summary>
    public GameObject? settings;

    public GameObject? updatePanel;

    public GameObject? reviewPanel;

    /// <summary>A leave-the-game panel of the screen's own, if it has one; the advertising service asks here.</summary>
    public GameObject? exitPanel;

    /// <summary>The small hint by the more-games button, shown on about half of the openings.</summary>
    public GameObject? moreGamesBubble;

    public MusicController? musicPlayer;

    public MainMenuController? controller;

    /// <summary>Focused when the settings panel opens: the button of the language on show.</summary>
    public Func<Selectable?>? settingsFirst;

    protected override void Awake()
    {
        if (AppSettings.PACKAGE_ID == AppSettings.TEMPLATE_PACKAGE_ID)
        {
            EngineLog.Error("", "GAME PACKAGE ID NOT SET!");
        }
    }

    protected override void Start()
    {
        World.Time.TimeScale = 1f;
        exitPanel?.SetActive(false);
        moreGamesBubble?.SetActive(World.Device.Random.Next(100) < 50);
        musicPlayer ??= World.FindObjectOfType<MusicController>();
        if (musicPlayer is not null && PrefsHelper.GetBool(PrefsKeys.PLAYER_MUSIC, IS_MUSIC_ON))
        {
            musicPlayer.PlayMenuMusic();
        }
    }

    protected override void Update()
    {
        if (ScreenFlow.BackPressed(World))
        {
            OnBackKey();
        }
    }

    /// <summary>The back key: the first open panel closes; with none open, the game asks before it ends.</summary>
    public void OnBackKey()
    {
        // The advertising service's quit question is this menu's exit panel; a video or an
        // interstitial keeps the key for its own close button.
        if (MenuAds.TakeBack(World))
        {
            return;
        }
        if (Visible(controller?.panelProblem))
        {
            controller!.OnProblemCloseClicked();
            return;
        }
        if (Visible(settings))
        {
            OnSettingsCloseClicked();
            return;
        }
        foreach (var panel in new[] { updatePanel, reviewPanel, startPanel })
        {
            if (Visible(panel))
            {
                panel!.SetActive(false);
                return;
            }
        }
        if (Visible(exitPanel))
        {
            exitPanel!.SetActive(false);
            return;
        }
        OnExitClicked();
    }

    public void OnPlayClicked() => startPanel?.SetActive(true);

    public void OnStartCloseClicked() => startPanel?.SetActive(false);

    public void OnCareerClicked()
    {
        MainMenuController.GAME_MODE = MainMenuController.GameMode.CAREER;
        ScreenFlow.Load(World, SceneNames.VehicleSelect);
    }

    /// <summary>Free ride costs a rewarded video each time; without a watched one nothing changes.</summary>
    public void OnFreeDriveClicked()
    {
        EngineLog.Info("", "解锁自由模式");
        MenuAds.Offer(Localizator.Instance.GetString(LANG.Key.WATCH_AD_FOR_FREE_RIDE), () =>
        {
            MainMenuController.GAME_MODE = MainMenuController.GameMode.FREE_RIDE;
            ScreenFlow.Load(World, SceneNames.VehicleSelect);
        });
    }

    public void OnMultiplayerClicked()
    {
        MainMenuController.GAME_MODE = MainMenuController.GameMode.MULTIPLAYER;
        ScreenFlow.Load(World, SceneNames.VehicleSelect);
    }

    /// <summary>The race needs its lobby and its service, which this build does not have yet: the button says so.</summary>
    public void OnMultiplayerLaterClicked() =>
        UIMessage.Show(Localizator.Instance.GetString(LANG.Key.MULTIPLAYER) + ": " + Localizator.Instance.GetString(LANG.Key.COMING_LATER));

    public void OnSettingsClicked()
    {
        if (settings is null)
        {
            return;
        }
        settings.SetActive(true);
        if (settingsFirst?.Invoke() is { } first)
        {
            World.Ui.Select(first);
        }
    }

    public void OnSettingsCloseClicked() => settings?.SetActive(false);

    public void OnMoreGamesClicked()
    {
        moreGamesBubble?.SetActive(false);
        MenuAds.OpenMoreGames(World);
    }

    /// <summary>The advertising service's exit flow decides whether the game ends.</summary>
    public void OnExitClicked() => MenuAds.ShowQuit();

    /// <summary>A gift was paid: say so and show the new total.</summary>
    public void GiftConsumed(string message)
    {
        UIMessage.Show(message);
        controller?.UpdateUI();
    }

    private static bool Visible(GameObject? panel) => panel is { IsDestroyed: false, ActiveInHierarchy: true };
}
