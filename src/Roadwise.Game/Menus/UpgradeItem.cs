using System.Globalization;
using Roadwise.Engine;
using Roadwise.Game.Common;
using Roadwise.Game.Level;
using Roadwise.Game.Progression;

namespace Roadwise.Game.Menus;

/// <summary>
/// One upgrade bar of the vehicle screen: the level as a fill, and the button that buys the next
/// level with money. The next level costs 1000 × (level + 1); at level 5 the button goes.
/// </summary>
public sealed class UpgradeItem : Behaviour
{
    public const int LEVEL_MIN = VehicleUpgrades.LEVEL_MIN;

    public const int LEVEL_MAX = VehicleUpgrades.LEVEL_MAX;

    public const int LEVEL_COST = 1000;

    public VehicleUpgrades.Upgrade type;

    /// <summary>The bar (child "Level").</summary>
    public FillBar? level;

    /// <summary>The buy button (child "Upgrade").</summary>
    public Button? btnUpgrade;

    /// <summary>The upgrade's name (child "Level/Name").</summary>
    public Label? levelName;

    public string vehicleId = "";

    public int currentLevel = LEVEL_MIN;

    /// <summary>-1 at the top level.</summary>
    public int nextLevelCost = -1;

    /// <summary>After a level was bought (the screen shows the money left).</summary>
    public event Action? Upgraded;

    protected override void Awake()
    {
        level ??= Transform.Find("Level")?.GameObject.GetComponent<FillBar>();
        btnUpgrade ??= Transform.Find("Upgrade")?.GameObject.GetComponent<Button>();
        levelName ??= Transform.Find("Level")?.Find("Name")?.GameObject.GetComponent<Label>();
        btnUpgrade?.OnClick.AddListener(OnUpgradeClicked);
        if (levelName is not null)
        {
            levelName.Text = VehicleUpgrades.Name(type);
        }
    }

    /// <summary>Cost of the next level above the given one; -1 when there is none.</summary>
    public static int CostAbove(int currentLevel) => currentLevel >= LEVEL_MAX ? -1 : LEVEL_COST * (currentLevel + 1);

    public void Refresh(string id)
    {
        vehicleId = id;
        currentLevel = GetLevel();
        nextLevelCost = CostAbove(currentLevel);
        if (level is not null)
        {
            level.Value = (float)currentLevel / LEVEL_MAX;
        }
        if (btnUpgrade is null)
        {
            return;
        }
        btnUpgrade.GameObject.SetActive(nextLevelCost >= 0);
        if (btnUpgrade.GetComponentInChildren<Label>() is { } caption && nextLevelCost >= 0)
        {
            caption.Text = "$" + nextLevelCost.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void OnUpgradeClicked()
    {
        if (nextLevelCost < 0)
        {
            UIMessage.Show("All upgrades done!");
            return;
        }
        if (PrefsHelper.GetMoney() < nextLevelCost)
        {
            UIMessage.Show("No money for upgrade!");
            return;
        }
        PrefsHelper.DeductMoney(nextLevelCost);
        SetLevel(currentLevel + 1);
        Upgraded?.Invoke();
        Refresh(vehicleId);
    }

    public int GetLevel() => VehicleUpgrades.GetLevel(vehicleId, type);

    public void SetLevel(int value) => VehicleUpgrades.SetLevel(vehicleId, type, value);
}
