/*
 * Works the vehicle stand by click and key, checking which cars are open, what buying does and
 * what the upgrade bars show. The last two tests follow stored upgrade levels into the car's
 * tuning. State passes through the static VehicleSelection and the stored preferences, and tests
 * that need a certain XP, balance or level write it before Open loads the stand.
 */
using Roadwise.Engine;
using Roadwise.Game.Content;
using Roadwise.Game.Menus;
using Roadwise.Game.Progression;
using Roadwise.Game.Scenes;
using Roadwise.Game.Tests.Level;

namespace Roadwise.Game.Tests.Menus;

/// <summary>The vehicle stand: which cars can be driven, buying one, the upgrade bars, and what the upgrades do on the road.</summary>
[Collection(GameStateCollection.Name)]
public sealed class VehicleStandTests : IDisposable
{
    private readonly LevelRun run = new();

    public void Dispose() => run.Dispose();

    private VehicleSelectMenu Menu => run.World.FindObjectOfType<VehicleSelectMenu>()!;

    private UnlockableItemsRotator Stand => Menu.rotator!;

    /// <summary>
    /// Single throws unless exactly one bar has this kind, so a missing or doubled bar fails the
    /// test here.
    /// </summary>
    private UpgradeItem Bar(VehicleUpgrades.Upgrade kind) => run.World.FindObjectsOfType<UpgradeItem>().Single(u => u.type == kind);

    private void Open()
    {
        run.World.Scenes.LoadAsync(VehicleSelectScene.Name);
        run.WaitForScreen(VehicleSelectScene.Name);
    }

    private bool Shown(string name) => run.World.Find(name) is not null;

    [Fact]
    public void The_stand_opens_on_the_first_car_and_the_arrows_go_round()
    {
        // A leftover selection, which opening the stand must reset to the first car.
        VehicleSelection.SELECTED_VEHICLE_INDEX = 2;
        Open();
        Assert.Equal((0, "hatchback"), (VehicleSelection.SELECTED_VEHICLE_INDEX, VehicleSelection.SELECTED_VEHICLE_ID));

        var count = Stand.items.Length;
        // With only two cars, one step back and one step forward would land on the same index.
        // Three or more make the wrap to count - 1 distinguishable.
        Assert.True(count >= 3);
        run.Click("btnPreviousVehicle");
        Assert.Equal(count - 1, VehicleSelection.SELECTED_VEHICLE_INDEX);
        run.Click("btnNextVehicle");
        Assert.Equal(0, VehicleSelection.SELECTED_VEHICLE_INDEX);
        // One car on show at a time.
        Assert.Single(Stand.items, i => i.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_car_whose_price_equals_the_xp_shows_locked_and_buying_it_keeps_the_xp_and_charges_the_money()
    {
        // Exactly the saloon's price. XP has to exceed the price to open a car without buying it,
        // yet an equal amount is enough to buy it.
        run.Prefs.SetInt("xp_level", 2000);
        Open();
        Assert.False(Shown("btnBuy"));

        // Turned with the keyboard, the focus follows the way on: from Next to Buy and back.
        run.Press(Key.PageDown);
        Assert.Equal("saloon", VehicleSelection.SELECTED_VEHICLE_ID);
        Assert.True(Shown("btnBuy") && Shown("panelCost") && !Shown("btnNext") && !Shown("upgradePanel"));
        Assert.Equal("XP 2000", Menu.lblCost!.Text);
        Assert.Equal("btnBuy", run.Focused);

        run.Press(Key.Enter);

        Assert.Equal(1, run.OnDisk("saloon"));
        // XP decides whether the car may be bought, but the price is taken from the money: no
        // balance was stored, so 0 - 2000 gives -2000.
        Assert.Equal(2000, run.OnDisk("xp_level"));
        Assert.Equal(-2000, run.OnDisk("player_money"));
        Assert.Equal("物品解锁!", run.Notice);
        Assert.True(Shown("btnNext") && !Shown("btnBuy") && Shown("upgradePanel"));
        Assert.Equal("btnNext", run.Focused);
    }

    [Theory]
    [InlineData(2500, false, true)]
    [InlineData(1000, false, false)]
    [InlineData(1000, true, true)]
    public void A_car_above_the_xp_is_available_until_the_xp_falls_a_bought_one_stays(int xp, bool bought, bool available)
    {
        run.Prefs.SetInt("xp_level", xp);
        if (bought)
        {
            run.Prefs.SetInt("saloon", 1);
        }
        Open();

        run.Click("btnNextVehicle");

        Assert.Equal(available, Stand.selectedItem!.isUnlocked);
        Assert.Equal(available, Shown("btnNext"));
    }

    [Theory]
    [InlineData(null, 0.2f, 2000, true)]
    [InlineData(1, 0.2f, 2000, true)]
    [InlineData(2, 0.4f, 3000, true)]
    [InlineData(3, 0.6f, 4000, true)]
    [InlineData(4, 0.8f, 5000, true)]
    [InlineData(5, 1.0f, -1, false)]
    public void An_upgrade_bar_shows_its_level_and_the_price_of_the_next(int? stored, float fill, int nextCost, bool buyable)
    {
        if (stored is int level)
        {
            run.Prefs.SetInt("upgrade_v:hatchback:t:SPEED", level);
        }
        Open();

        var bar = Bar(VehicleUpgrades.Upgrade.SPEED);
        Assert.Equal(fill, bar.level!.Value, 3);
        Assert.Equal(nextCost, bar.nextLevelCost);
        Assert.Equal(buyable, bar.btnUpgrade!.GameObject.ActiveSelf);
        if (buyable)
        {
            Assert.Equal("$" + nextCost, bar.btnUpgrade.GetComponentInChildren<Label>()!.Text);
        }
        Assert.Equal("SPEED", bar.levelName!.Text);
    }

    [Theory]
    [InlineData(0, 1, "No money for upgrade!", 1, 0)]
    [InlineData(1999, 1, "No money for upgrade!", 1, 1999)]
    [InlineData(2000, 1, null, 2, 0)]
    [InlineData(9000, 3, null, 4, 5000)]
    [InlineData(9000, 5, "All upgrades done!", 5, 9000)]
    public void Buying_an_upgrade_takes_the_money_and_raises_the_level(int money, int level, string? message, int levelAfter, int moneyAfter)
    {
        run.Prefs.SetInt("player_money", money);
        run.Prefs.SetInt("upgrade_v:hatchback:t:POWER", level);
        Open();

        // Calls the handler directly, because at level 5 the button is hidden and could not be
        // clicked.
        Bar(VehicleUpgrades.Upgrade.POWER).OnUpgradeClicked();

        Assert.Equal(message, run.Notice);
        Assert.Equal(levelAfter, run.Prefs.GetInt("upgrade_v:hatchback:t:POWER", 1));
        Assert.Equal(moneyAfter, run.Prefs.GetInt("player_money", 0));
        Assert.Equal(levelAfter / 5f, Bar(VehicleUpgrades.Upgrade.POWER).level!.Value, 3);
    }

    [Fact]
    public void The_run_drives_the_car_with_its_stored_upgrades_and_other_cars_stock()
    {
        run.Prefs.SetInt("upgrade_v:hatchback:t:POWER", 5);
        run.Prefs.SetInt("upgrade_v:hatchback:t:BRAKE", 3);
        // Selects the car without going through the stand; the run then reads the levels stored
        // under this id.
        VehicleSelection.OnVehicleSelected(0, "hatchback");
        run.Start();
        var stock = VehicleModels.Hatchback;

        // Power level 5 gives 1.4 times the stock torque and brake level 3 gives 1.08 times the
        // stock grip. No speed level is stored, and the drag area stays at stock.
        Assert.Equal(stock.PeakTorque * 1.4f, run.Car.Tuning.PeakTorque, 2);
        Assert.Equal(stock.DragArea, run.Car.Tuning.DragArea, 4);
        Assert.Equal(stock.TyreGrip * 1.08f, run.Car.Tuning.TyreGrip, 3);
        // The stock model is shared, and the comparisons above would follow it if applying
        // upgrades changed it in place. The literal value catches that.
        Assert.Equal(175f, VehicleModels.Hatchback.PeakTorque);
    }

    [Theory]
    [InlineData(-3, 1)]
    [InlineData(99, 5)]
    public void A_stored_level_outside_one_to_five_drives_like_the_nearest(int stored, int like)
    {
        var stock = VehicleModels.Saloon;
        // Levels are limited to 1 to 5 when applied, so -3 gives the torque of level 1 and 99 that
        // of level 5.
        Assert.Equal(VehicleUpgrades.Apply(stock, like, like, like).PeakTorque, VehicleUpgrades.Apply(stock, stored, stored, stored).PeakTorque);
    }
}
