using System.Globalization;
using Roadwise.Engine;
using Roadwise.Game.Common;
using Roadwise.Game.Common.Lang;
using Roadwise.Game.Content;
using Roadwise.Game.Level;
using Roadwise.Game.Progression;

namespace Roadwise.Game.Menus;

/// <summary>
/// The vehicle screen "vehicle_select": the stand, the price and the buy button of a locked
/// vehicle, the XP total, and Next, which opens the steering and gearbox panel on the way to the
/// map list. A player short of XP is offered a rewarded video worth 50000 XP.
/// </summary>
public sealed class VehicleSelectMenu : Behaviour
{
    /// <summary>XP a watched video pays when the player is short of a vehicle's price.</summary>
    public const int REWARD_XP = 50000;

    public UnlockableItemsRotator? rotator;

    public Label? lblCost;

    public GameObject? panelCost;

    public Button? btnBuy;

    /// <summary>Shows the XP total.</summary>
    public Label? lblMoney;

    public Button? btnNext;

    /// <summary>The steering and gearbox panel.</summary>
    public GameObject? panelSettings;

    /// <summary>That panel's controls.</summary>
    public Settings? settings;

    public UnlockableItem? selectedVehicle;

    /// <summary>The menus' sounds: the till when XP or money changes.</summary>
    public SoundEffects? sounds;

    protected override void Awake()
    {
        if (rotator is not null)
        {
            VehicleSelection.SELECTED_VEHICLE_INDEX = 0;
            rotator.OnItemSelected += (index, item) => VehicleSelection.OnVehicleSelected(index, item.id);
        }
        if (settings is not null)
        {
            settings.settingsClosed = OnSettingsClosed;
            settings.panelSettings = panelSettings;
        }
        // Bound before the first frame: a key pressed as the screen appears comes before Start.
        btnNext?.OnClick.AddListener(OnSettingsOpen);
    }

    protected override void Start()
    {
        SoundSettings.ApplySoundSetting();
        if (rotator is not null)
        {
            rotator.OnItemSelected += OnUnlockableItemSelected;
            rotator.ShowCurrentItem();
        }
        btnBuy?.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        var input = World.Input;
        var panelOpen = panelSettings is { ActiveInHierarchy: true };
        var next = input.GetKeyDown(Key.PageDown) || input.GetButtonDown(GamepadButton.RightBumper);
        var previous = input.GetKeyDown(Key.PageUp) || input.GetButtonDown(GamepadButton.LeftBumper);
        if ((next || previous) && !panelOpen && rotator is not null && !MenuAds.Covering(World))
        {
            if (next)
            {
                rotator.OnNextItemClicked();
            }
            else
            {
                rotator.OnPreviousItemClicked();
            }
        }
        if (!ScreenFlow.BackPressed(World) || MenuAds.TakeBack(World))
        {
            return;
        }
        // Back closes the panel first, the way the main menu's back key does.
        if (panelOpen)
        {
            settings?.OnCloseClicked();
            World.Ui.Select(btnNext);
            return;
        }
        OnPreviousClicked();
    }

    public void OnUnlockableItemSelected(int index, UnlockableItem item)
    {
        selectedVehicle = item;
        UpdateUI("XP " + Number(item.cost), item.isUnlocked);
    }

    public void UpdateUI(string currentVehicleCost, bool vehicleUnlocked)
    {
        if (lblCost is not null)
        {
            lblCost.Text = currentVehicleCost;
        }
        panelCost?.SetActive(!vehicleUnlocked);
        btnBuy?.GameObject.SetActive(!vehicleUnlocked);
        btnNext?.GameObject.SetActive(vehicleUnlocked);
        ShowXp();
        // The keys follow the way on: Next for a vehicle that can be driven, Buy for one that cannot
        // (not while the steering panel, opened in the same frame, has them).
        var focused = World.Ui.Selected;
        if (panelSettings is not { ActiveInHierarchy: true } && (focused is null || focused == btnNext || focused == btnBuy))
        {
            World.Ui.Select(vehicleUnlocked ? btnNext : btnBuy);
        }
    }

    public void UpdateMoney()
    {
        ShowXp();
        sounds?.Play(sounds.cashIn);
    }

    public void OnPurchaseClicked()
    {
        if (selectedVehicle is not { } vehicle)
        {
            return;
        }
        if (GameController.GetXP() < vehicle.cost)
        {
            EngineLog.Info("", "加金钱");
            UIMessage.Show(Localizator.Instance.GetString(LANG.Key.PLAY_SOME_MORE_TO_GAIN_XP));
            MenuAds.Offer(Localizator.Instance.GetString(LANG.Key.WATCH_AD_FOR_XP), () =>
            {
                GameController.AddXP(REWARD_XP);
                UpdateMoney();
            });
            return;
        }
        vehicle.Unlock();
        PrefsHelper.DeductMoney(vehicle.cost);
        UIMessage.Show("物品解锁!");
        UpdateMoney();
        rotator?.ShowCurrentItem();
    }

    public void OnPurchaseDialogCloseClicked() =>
        UpdateUI(selectedVehicle is { isUnlocked: true } ? "-" : "XP " + Number(selectedVehicle?.cost ?? 0), selectedVehicle?.isUnlocked ?? false);

    public void OnNextClicked() => OnSettingsClosed();

    public void OnSettingsOpen()
    {
        panelSettings?.SetActive(true);
        settings?.ShowStoredChoice();
    }

    /// <summary>Onwards: the race lobby after an accepted invitation, otherwise the map list.</summary>
    public void OnSettingsClosed() => LoadLevel(MainMenuController.INVITATION_ACCEPTED ? SceneNames.MpLobby : SceneNames.MapSelect);

    public void OnPreviousClicked() => LoadLevel(SceneNames.Main);

    public void LoadLevel(string sceneName) => ScreenFlow.Load(World, sceneName);

    /// <summary>
    /// A car's name on the stand in the player's language; a car the text tables do not know by
    /// its id shows the name its vehicles file gives.
    /// </summary>
    public static string DisplayName(VehicleData vehicle) => vehicle.Id switch
    {
        "hatchback" => Localizator.Instance.GetString(LANG.Key.VEHICLE_HATCHBACK),
        "saloon" => Localizator.Instance.GetString(LANG.Key.VEHICLE_SALOON),
        "van" => Localizator.Instance.GetString(LANG.Key.VEHICLE_VAN),
        "suv" => Localizator.Instance.GetString(LANG.Key.VEHICLE_SUV),
        "sports" => Localizator.Instance.GetString(LANG.Key.VEHICLE_SPORTS),
        _ => vehicle.Name,
    };

    private void ShowXp()
    {
        if (lblMoney is not null)
        {
            lblMoney.Text = "XP: " + Number(GameController.GetXP());
        }
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
