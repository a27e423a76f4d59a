/*
 * Plays the two video offers through the real screens: a free ride from the main menu, and XP from
 * the vehicle stand. The tests begin in MenuWithAVideoReady, then click or press keys as a player
 * would. Results are read from the static game mode, the labels and the preferences on disk. A
 * starting XP has to be stored before the menu is loaded.
 */
using Roadwise.Engine;
using Roadwise.Game.Common;
using Roadwise.Game.Menus;
using Roadwise.Game.Progression;
using Roadwise.Game.Scenes;
using Roadwise.Game.Tests.Level;

namespace Roadwise.Game.Tests.Menus;

/// <summary>What the menus give for a watched video: a free ride, and 50000 XP to a player short of a car's price.</summary>
[Collection(GameStateCollection.Name)]
public sealed class RewardOfferTests : IDisposable
{
    private readonly LevelRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>The main menu, once the desktop's rewarded video has loaded.</summary>
    private void MenuWithAVideoReady()
    {
        run.World.Scenes.LoadAsync(MainScene.Name);
        run.WaitForScreen(MainScene.Name);
        // The menu's own reward button serves as the signal that a video can be played. Without
        // this wait a "yes" could come before there is anything to watch.
        Assert.True(run.RunUntil(() => run.World.Find("btnRewardedAd") is not null, 5f), "no rewarded video became ready");
    }

    /// <summary>
    /// Throws when no dialog is open, so reading the question also checks that the offer appeared.
    /// </summary>
    private string Question => run.World.Find("lblQuestion")!.GetComponent<Label>()!.Text;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Free_drive_opens_the_stand_only_after_a_watched_video_and_then_goes_from_the_map_straight_into_the_drive(bool watch)
    {
        MenuWithAVideoReady();

        run.Click("btnFreeDrive");
        Assert.Equal("观看激励广告\n即可游玩一次", Question);
        run.Click(watch ? "btnYes" : "btnNo");
        // Long enough for the video, which pays after about five seconds, to run to its end.
        run.Seconds(6f);

        Assert.Equal(watch ? VehicleSelectScene.Name : MainScene.Name, run.ActiveScene);
        Assert.Equal(watch ? MainMenuState.GameMode.FREE_RIDE : MainMenuState.GameMode.CAREER, MainMenuState.GAME_MODE);
        if (!watch)
        {
            return;
        }
        run.Click("btnNext");
        run.Click("btnOK");
        run.WaitForScreen(MapSelectScene.Name);
        // Picking a map leads directly to the start panel, with no level chosen in between.
        run.Click("btnMap0");
        run.WaitForStartPanel();
        Assert.NotNull(run.World.Scenes.GetSceneByName("empty"));
    }

    [Theory]
    [InlineData(true, 51500)]
    [InlineData(false, 1500)]
    public void A_player_short_of_the_price_is_offered_50000_xp_for_a_video_and_the_car_stays_locked_until_shown_again(bool watch, int xpAfter)
    {
        // The saloon costs 2000 XP, so the player is 500 short. A watched video gives 1500 + 50000
        // = 51500.
        run.Prefs.SetInt("xp_level", 1500);
        MenuWithAVideoReady();
        run.Click("btnCareer");
        run.WaitForScreen(VehicleSelectScene.Name);
        run.Click("btnNextVehicle");

        run.Click("btnBuy");
        Assert.Equal("更加努力以获得分数!", run.Notice);
        Assert.Equal("是否观看广告\n获取50000XP", Question);
        run.Click(watch ? "btnYes" : "btnNo");
        run.Seconds(6f);

        Assert.Equal(xpAfter, run.OnDisk("xp_level"));
        Assert.Equal("XP: " + xpAfter, run.World.FindObjectOfType<VehicleSelectMenu>()!.lblMoney!.Text);
        // The reward raises the XP but buys nothing: no purchase is stored, and the car on show
        // keeps its Buy button.
        Assert.Null(run.OnDisk("saloon"));
        Assert.NotNull(run.World.Find("btnBuy"));
        // Turning away and back evaluates the lock again. 51500 is above 2000, so Next appears;
        // with 1500 the car stays locked.
        run.Click("btnPreviousVehicle");
        run.Click("btnNextVehicle");
        Assert.Equal(watch, run.World.Find("btnNext") is not null);
    }

    [Fact]
    public void Escape_closes_the_offer_unanswered_and_keeps_the_player_on_the_stand()
    {
        run.Prefs.SetInt("xp_level", 1500);
        MenuWithAVideoReady();
        run.Click("btnCareer");
        run.WaitForScreen(VehicleSelectScene.Name);
        // Page Down turns to the saloon and moves the focus to Buy, so Enter opens the offer with
        // Yes focused.
        run.Press(Key.PageDown);
        run.Press(Key.Enter);
        Assert.Equal("btnYes", run.Focused);

        run.Press(Key.Escape);

        Assert.Null(run.World.Find("RewardDialog"));
        Assert.Equal(VehicleSelectScene.Name, run.ActiveScene);
        Assert.Equal("btnBuy", run.Focused);
    }
}
