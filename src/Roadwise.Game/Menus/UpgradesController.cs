/*
 * Turns each vehicle selection raised by the rotator into the upgrade panel's state, passing the
 * vehicle's id to the items gathered in Awake.
 */
using Roadwise.Engine;

namespace Roadwise.Game.Menus;

/// <summary>The upgrade panel: shown for an available vehicle with its bars refreshed, hidden for a locked one.</summary>
public sealed class UpgradesController : Behaviour
{
    public UnlockableItemsRotator? rotator;

    public GameObject? upgradePanel;

    public UpgradeItem[] upgradeItems = [];

    protected override void Awake()
    {
        // Inactive ones count too, or items under a hidden panel would be missed.
        upgradeItems = World.FindObjectsOfType<UpgradeItem>(includeInactive: true);
        if (rotator is not null)
        {
            // Subscribed in Awake, ahead of the ShowCurrentItem call in VehicleSelectMenu.Start.
            rotator.OnItemSelected += OnUnlockableItemSelected;
        }
    }

    public void OnUnlockableItemSelected(int index, UnlockableItem item)
    {
        if (!item.isUnlocked)
        {
            upgradePanel?.SetActive(false);
            return;
        }
        upgradePanel?.SetActive(true);
        foreach (var upgrade in upgradeItems)
        {
            upgrade.Refresh(item.id);
        }
    }
}
