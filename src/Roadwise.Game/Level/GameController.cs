using System.Globalization;
using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Common;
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
public sealed partial class GameController : Behaviour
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

    /// <summary>Under the completed and the failed panel: the events counted as the level ended, one a line.</summary>
    public Label? lblCompletedEvents;

    public Label? lblFailedEvents;

    public VehicleFollowCamera? vehicleCamera;

    /// <summary>Free ride: the walking character, its camera, its controls and the two car buttons.</summary>
    public Prefab? characterTemplate;

    public ThirdPersonCamera? tpsCamera;

    public GameObject? canvasTPS;

    public Button? btnEnterVehicle;

    /// <summary>The driving HUD (pedals, steering, blinkers, gears, readout): free ride hides it while the player walks.</summary>
    public GameObject? panelDriving;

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
        LevelSelectorState.SELECTED_LEVEL_INDEX = testLevelIndex >= 0 ? testLevelIndex : LevelSelectorState.SELECTED_LEVEL_INDEX;

        RunControls.ApplySteering(Settings.GetSteeringType(), panelSteeringArrows, panelSteeringJoystick);
        RunControls.ApplyTransmission(Settings.GetTransmissionType(), panelManualTransmission, panelAutoTransmission);

        var map = MapSelector.SELECTED_MAP;
        Load(MapSelector.GetSelectedMapName());
        switch (MainMenuState.GAME_MODE)
        {
            case MainMenuState.GameMode.CAREER:
                Load(MapSelector.GetLevelSceneName(map, LevelSelectorState.SELECTED_LEVEL_INDEX));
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
        if (vehicle is not null && VehicleSelection.SELECTED_VEHICLE_ID.Length > 0)
        {
            // The car drives with the upgrades bought on the stand.
            vehicle.Tuning = VehicleUpgrades.ForVehicle(vehicle.Tuning, VehicleSelection.SELECTED_VEHICLE_ID);
        }
        vehicleCamera?.SetTarget(car.Transform);
        if (World.FindObjectOfType<VehicleReadout>(includeInactive: true) is { } readout)
        {
            readout.vehicle = vehicle;
        }

        var mode = MainMenuState.GAME_MODE;
        // Outside the race the minimap stays, as the route map the player may switch off (RouteMap).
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
        HoldWalker();
    }

    // Free ride starts on foot: the person waits for the start panel as a car does. The ad break
    // may end, and the panel show, before or after the person is made.
    private void HoldWalker()
    {
        if (panelStart is { ActiveSelf: true } && character?.GetComponent<ThirdPersonCharacter>() is { } walker)
        {
            walker.held = true;
            heldByStartPanel = true;
        }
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
        HoldWalker();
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
            if (character?.GetComponent<ThirdPersonCharacter>() is { } walker)
            {
                walker.held = false;
            }
            else if (vehicle is not null && !levelFailed && !levelCompleted)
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
        if (!HasNextLevel(MapSelector.SELECTED_MAP, LevelSelectorState.SELECTED_LEVEL_INDEX))
        {
            // Past the last level there is: the map's end, as after its final exam.
            Hide(panelLevelCompleted);
            Show(panelGameCompleted);
            return;
        }
        World.Time.TimeScale = 1f;
        LevelSelectorState.SELECTED_LEVEL_INDEX += 1;
        UILoading.Show();
        World.Scenes.ReloadActive();
    }

    private void StopCar()
    {
        if (vehicle is not null)
        {
            vehicle.brake = 1f;
            vehicle.controlEnabled = false;
        }
        // The drive is over: no blinker ticks on behind the result panel.
        World.FindObjectOfType<UIController>()?.BlinkersOff();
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
