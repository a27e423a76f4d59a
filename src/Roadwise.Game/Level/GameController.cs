using System.Globalization;
using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Common;
using Roadwise.Game.Common.Lang;
using Roadwise.Game.Content;
using Roadwise.Game.Native;
using Roadwise.Game.Platform;
using Roadwise.Game.Progression;

namespace Roadwise.Game.Level;

/// <summary>
/// One level run, on the run's object "game" (the native bridge delivers its ad-break callbacks to
/// that name). It sets the run up from the menu selections, loads the map and the level, places
/// the car, runs pause, quit, restart and next level, ends the level as completed or failed, and
/// keeps the stored XP total.
/// </summary>
public sealed class GameController : Behaviour
{
    public GameObject? panelStart;
    public GameObject? panelStartButtons;
    public GameObject? panelPaused;
    public GameObject? panelPausedButtons;
    public GameObject? panelLevelCompleted;
    public GameObject? panelLevelCompletedButtons;
    public GameObject? panelGameCompleted;
    public GameObject? panelManualTransmission;
    public GameObject? panelAutoTransmission;
    public GameObject? panelSteeringArrows;
    public GameObject? panelSteeringJoystick;
    public GameObject? panelLevelFailed;
    public GameObject? panelLevelFailedButtons;

    /// <summary>The failure's reason.</summary>
    public Label? lblLevelFailedDetails;

    /// <summary>The XP the failure charged.</summary>
    public Label? lblLevelFailedXp;

    /// <summary>Text of the HUD's speed-limit sign; its parent object is the sign.</summary>
    public Label? speedLimit;

    /// <summary>The run's XP.</summary>
    public Label? lblXP;

    /// <summary>Earned XP on the completion panel.</summary>
    public Label? completedXP;

    public LevelStars? completedStars;

    public VehicleFollowCamera? vehicleCamera;

    /// <summary>Free ride: the walking character, its camera, its controls and the two car buttons.</summary>
    public Prefab? characterTemplate;

    public ThirdPersonCamera? tpsCamera;

    public GameObject? canvasTPS;

    public Button? btnEnterVehicle;

    public Button? btnExitVehicle;

    /// <summary>Indexed by the selected vehicle index.</summary>
    public Prefab[] vehicleTemplates = [];

    /// <summary>The player's car, placed by <see cref="InitGame"/>.</summary>
    public VehicleController? vehicle;

    public ScoreController? score;

    /// <summary>Developer overrides of the selected map, level and vehicle; -1 leaves the selection.</summary>
    public int testMapIndex = -1;

    public int testLevelIndex = -1;

    public int testPlayerIndex = -1;

    private GameObject? character;

    private bool levelFailed;

    // A map or level that could not be built ends the run before it starts.
    private bool loadFailed;

    // A parked car that is hit afterwards, or a crashed car that rolls into the finish, must not
    // end the run a second time: the first ending stands.
    private bool levelCompleted;

    private int shownXp = int.MinValue;

    // On the desktop the keyboard reaches the car through any panel; the start panel holds it
    // until the player sets off, as the panel's blocking of the touch controls does on a phone.
    private bool heldByStartPanel;

    /// <summary>Raised when the start panel shows, once the ad break before the level is over.</summary>
    public event Action? StartPanelShown;

    /// <summary>Raised once when the level ends, as its result panel opens.</summary>
    public event Action<LevelResult>? LevelEnded;

    /// <summary>The walking character of a free ride; null in the other modes.</summary>
    public GameObject? Character => character;

    public bool IsLevelFailed => levelFailed;

    public bool IsLevelCompleted => levelCompleted;

    /// <summary>The stored XP total.</summary>
    public static int GetXP() => PrefsHelper.GetXP();

    /// <summary>See <see cref="PrefsHelper.AddXP"/>: the same total, saturating, saved at once.</summary>
    public static void AddXP(int xp) => PrefsHelper.AddXP(xp);

    protected override void Awake()
    {
        switch (MainMenuState.GAME_MODE)
        {
            case MainMenuState.GameMode.CAREER:
                Hide(tpsCamera?.GameObject);
                Hide(btnExitVehicle?.GameObject);
                Hide(canvasTPS);
                break;
            case MainMenuState.GameMode.FREE_RIDE:
                Hide(vehicleCamera?.GameObject);
                break;
        }
    }

    protected override void Start()
    {
        World.Time.TimeScale = 1f;
        SoundSettings.ApplySoundSetting();
        UILoading.Show();
        levelFailed = false;
        score = GetComponent<ScoreController>();

        MapSelector.SELECTED_MAP = testMapIndex >= 0 ? testMapIndex : MapSelector.SELECTED_MAP;
        LevelSelector.SELECTED_LEVEL_INDEX = testLevelIndex >= 0 ? testLevelIndex : LevelSelector.SELECTED_LEVEL_INDEX;

        RunControls.ApplySteering(Settings.GetSteeringType(), panelSteeringArrows, panelSteeringJoystick);
        RunControls.ApplyTransmission(Settings.GetTransmissionType(), panelManualTransmission, panelAutoTransmission);

        var map = MapSelector.SELECTED_MAP;
        Load(MapSelector.GetSelectedMapName());
        switch (MainMenuState.GAME_MODE)
        {
            case MainMenuState.GameMode.CAREER:
                Load(MapSelector.GetLevelSceneName(map, LevelSelector.SELECTED_LEVEL_INDEX));
                break;
            case MainMenuState.GameMode.MULTIPLAYER:
                Show(speedLimit?.Transform.Parent?.GameObject);
                Load(MapSelector.GetFreeRideSceneName(map));
                break;
            default:
                Hide(speedLimit?.Transform.Parent?.GameObject);
                Load(MapSelector.GetFreeRideSceneName(map));
                break;
        }
        if (loadFailed)
        {
            return;
        }

        VehicleSettings.Instance.particleEffects = true;
        var effects = World.FindObjectOfType<UIController>()?.sfx;
        if (effects is not null && vehicleCamera is not null)
        {
            effects.Transform.SetParent(vehicleCamera.Transform, false);
        }
    }

    protected override void Update()
    {
        var xp = score?.xp ?? 0;
        if (lblXP is not null && xp != shownXp)
        {
            shownXp = xp;
            lblXP.Text = "XP: " + Number(xp);
        }
    }

    /// <summary>The level has arrived: the car goes to "Start" and the level begins.</summary>
    public void InitGame()
    {
        var start = World.Find("Start");
        if (start is null)
        {
            Log.e("level scene has no \"Start\": the car cannot be placed");
            return;
        }
        if (testPlayerIndex >= 0)
        {
            VehicleSelection.SELECTED_VEHICLE_INDEX = testPlayerIndex;
        }
        var index = VehicleSelection.SELECTED_VEHICLE_INDEX;
        if ((uint)index >= (uint)vehicleTemplates.Length)
        {
            if (vehicleTemplates.Length == 0)
            {
                Log.e("the run has no vehicle templates");
                return;
            }
            Log.w("no vehicle template " + index + ", driving the first");
            index = 0;
        }

        var startPosition = start.Transform.Position;
        start.Transform.Position = new Vector3(startPosition.X, 1f, startPosition.Z);
        var car = World.Instantiate(vehicleTemplates[index], start.Transform.Position, start.Transform.Rotation);
        vehicle = car.GetComponent<VehicleController>();
        vehicleCamera?.SetTarget(car.Transform);
        if (World.FindObjectOfType<VehicleReadout>(includeInactive: true) is { } readout)
        {
            readout.vehicle = vehicle;
        }

        var mode = MainMenuState.GAME_MODE;
        if (mode != MainMenuState.GameMode.MULTIPLAYER)
        {
            World.Destroy(World.Find("MinimapImage"));
        }
        if (Settings.GetSteeringType() == (int)Settings.Steering.TILTING)
        {
            World.Destroy(car.GetComponent<BlinkerAutoTurnOff>());
        }

        AudioListener.Pause = true;
        if (mode == MainMenuState.GameMode.MULTIPLAYER)
        {
            OnGameEnterCallback();
        }
        else
        {
            NativeHandler.OnGameEnter();
        }

        var carEnterExit = car.GetComponent<VehicleEnterExit>();
        if (mode != MainMenuState.GameMode.FREE_RIDE)
        {
            World.Destroy(carEnterExit);
            return;
        }
        character = FreeRideSetup.SetUp(this, car, carEnterExit);
    }

    public void OnGameEnterCallback()
    {
        SoundSettings.ApplySoundSetting();
        UILoading.Close();
        Show(panelStart);
        Show(panelStartButtons);
        if (vehicle is not null && vehicle.controlEnabled && MainMenuState.GAME_MODE != MainMenuState.GameMode.FREE_RIDE)
        {
            vehicle.controlEnabled = false;
            heldByStartPanel = true;
        }
        StartPanelShown?.Invoke();
    }

    /// <summary>After a result: the result panels' buttons appear.</summary>
    public void OnGameBreakCallback()
    {
        Show(panelLevelCompletedButtons);
        Show(panelLevelFailedButtons);
    }

    public void OnGameExitCallback()
    {
        World.Time.TimeScale = 1f;
        SoundSettings.ApplySoundSetting();
        UILoading.Show();
        World.Scenes.LoadAsync(SceneNames.Main, SceneLoadMode.Single);
    }

    /// <summary>Parked in the finish area: stars, XP and the unlock, or a failure when the run's XP is negative.</summary>
    public void LevelCompleted()
    {
        if (levelFailed || levelCompleted)
        {
            return;
        }
        Log.i("level completed");
        StopCar();
        if (score is not null)
        {
            score.Enabled = false;
        }
        var violations = score?.violationCount ?? 0;
        var stars = Math.Clamp(3 - violations, 0, 3);
        var xp = score?.xp ?? 0;
        Log.i("stars=" + stars + ", xp=" + xp);
        if (completedXP is not null)
        {
            completedXP.Text = Localizator.Instance.GetString(LANG.Key.EARNED_XP) + ": " + Number(xp);
        }
        completedStars?.SetStars(stars);
        if (xp < 0)
        {
            LevelFailed(Localizator.Instance.GetString(LANG.Key.TOO_MANY_MISTAKES), xp);
            return;
        }

        levelCompleted = true;
        var map = MapSelector.SELECTED_MAP;
        var level = LevelSelector.SELECTED_LEVEL_INDEX;
        // One write for the whole result: a crash between the XP and the unlock would keep one without the other.
        using (GameStores.Prefs.Batch())
        {
            AddXP(xp);
            LevelPrefsHelper.SetLevelStars(map, level, stars);
            LevelPrefsHelper.SetLevelPassed(map, level);
            LevelPrefsHelper.UnlockLevel(map, level + 1);
            LevelPrefsHelper.Save();
        }
        Log.i("Unlocking: " + (level + 1));

        if (HasNextLevel(map, level))
        {
            Show(panelLevelCompleted);
            Hide(panelLevelCompletedButtons);
            OnGameBreakCallback();
        }
        else
        {
            Show(panelGameCompleted);
        }
        LevelEnded?.Invoke(new LevelResult(true, map, level, stars, xp, violations, ""));
    }

    /// <summary>Ends the level as failed; only the first failure of a run counts.</summary>
    public void LevelFailed(string reason, int xp)
    {
        if (levelFailed || levelCompleted)
        {
            return;
        }
        StopCar();
        if (score is not null)
        {
            score.Enabled = false;
        }
        Show(panelLevelFailed);
        if (lblLevelFailedDetails is not null)
        {
            lblLevelFailedDetails.Text = reason;
        }
        if (lblLevelFailedXp is not null)
        {
            lblLevelFailedXp.Text = Number(xp) + " XP";
            lblLevelFailedXp.GameObject.SetActive(MainMenuState.GAME_MODE != MainMenuState.GameMode.FREE_RIDE);
        }
        Hide(panelLevelFailedButtons);
        AddXP(xp);
        levelFailed = true;
        OnGameBreakCallback();
        LevelEnded?.Invoke(new LevelResult(false, MapSelector.SELECTED_MAP, LevelSelector.SELECTED_LEVEL_INDEX, 0, xp, score?.violationCount ?? 0, reason));
    }

    public void OnPauseClicked()
    {
        Show(panelPaused);
        Show(panelPausedButtons);
        Pause();
    }

    public void Pause()
    {
        AudioListener.Pause = true;
        World.Time.TimeScale = 0f;
    }

    public void Resume()
    {
        World.Time.TimeScale = 1f;
        SoundSettings.ApplySoundSetting();
    }

    /// <summary>The continue action of the pause panel and of the start panel.</summary>
    public void OnResumeClicked()
    {
        Resume();
        Hide(panelPaused);
        Hide(panelStart);
        if (heldByStartPanel)
        {
            heldByStartPanel = false;
            if (vehicle is not null && !levelFailed && !levelCompleted)
            {
                vehicle.controlEnabled = true;
            }
        }
    }

    public void OnQuitClicked()
    {
        World.Time.TimeScale = 1f;
        AudioListener.Pause = true;
        NativeHandler.OnGameExit();
    }

    public void OnRestartClicked()
    {
        World.Time.TimeScale = 1f;
        UILoading.Show();
        World.Scenes.ReloadActive();
    }

    public void OnNextLevelClicked()
    {
        if (!HasNextLevel(MapSelector.SELECTED_MAP, LevelSelector.SELECTED_LEVEL_INDEX))
        {
            // Past the last level there is: the map's end, as after its final exam.
            Hide(panelLevelCompleted);
            Show(panelGameCompleted);
            return;
        }
        World.Time.TimeScale = 1f;
        LevelSelector.SELECTED_LEVEL_INDEX += 1;
        UILoading.Show();
        World.Scenes.ReloadActive();
    }

    /// <summary>
    /// Whether a level follows this one: the map has more levels, and the next one is built. After
    /// the last level there is, the map's end shows, as after its final exam.
    /// </summary>
    public static bool HasNextLevel(int map, int level) =>
        level < MapSelector.GetLevelsCount(map) - 1 && ContentCatalog.Current.HasLevel(MapSelector.GetMapName(map), level + 1);

    /// <summary>
    /// A scene the run needs cannot be had (its file is broken, or it is not built): the run ends
    /// at once, the problem goes with the player to the menu and is shown there.
    /// </summary>
    public void LevelLoadFailed(string problem)
    {
        if (loadFailed)
        {
            return;
        }
        loadFailed = true;
        Log.e("level run: " + problem);
        NextScreenNotice.Set(problem);
        OnGameExitCallback();
    }

    private void StopCar()
    {
        if (vehicle is not null)
        {
            vehicle.brake = 1f;
            vehicle.controlEnabled = false;
        }
    }

    private void Load(string sceneName)
    {
        if (loadFailed)
        {
            return;
        }
        World.Scenes.LoadAsync(sceneName, SceneLoadMode.Additive).Completed += operation =>
        {
            if (operation.Error is not null && !IsDestroyed)
            {
                LevelLoadFailed(operation.Error);
            }
        };
    }

    // Invariant digits: a culture with its own minus sign would print another "-100 XP".
    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void Show(GameObject? go) => go?.SetActive(true);

    private static void Hide(GameObject? go) => go?.SetActive(false);
}
