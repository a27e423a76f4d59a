/*
 * Follows a player from the main menu into a level and back out, with ad breaks set by the
 * server's document. Menu opens the main scene and waits for the configuration, and each test then
 * presses play and quit. An ad holds up the change of screen until it is closed. Waits of 41
 * seconds clear the 40-second interval between ads, so what remains to decide is the configured
 * code.
 */
using Roadwise.Game.Tests.WebConfig;
using Roadwise.Game.WebConfig;
using Roadwise.Server.Tests;
using Roadwise.Game.Scenes;

namespace Roadwise.Game.Tests.Native;

/// <summary>Entering and leaving a level with the breaks the real server configures.</summary>
[Collection(GameStateCollection.Name)]
public sealed class LevelBreakTests
{
    private static async Task<WebRun> Menu(string document)
    {
        var web = await WebRun.WithServerAsync(document, TestContent.PictureAppId);
        web.Open("main");
        // The breaks on the way in and out read the fetched document, so it must have arrived
        // before play is pressed.
        Assert.True(web.SettleFetch());
        return web;
    }

    [Fact]
    public async Task With_every_break_off_the_level_opens_and_closes_without_an_ad()
    {
        await using var web = await Menu("""
            {"menuBreak": 0, "gameEnterBreak": 0, "gameBreak": 0, "gameExitBreak": 0, "menuExitBreak": 0,
             "interstitialApps": ["com.roadwise.parking"]}
            """);
        // A stored picture and a cleared interval leave the zero codes as the only reason for no
        // ad.
        Assert.True(InterstitialAd.IsReady());
        web.Wait(41);

        web.Run.ToLevelList();
        web.Run.Click("btnPlay");
        web.Run.WaitForStartPanel();
        Assert.False(web.Showing("InterstitialPanel"));
        // Clears the interval again, so the way out is tested for its own code as well.
        web.Wait(41);
        web.Run.Click("btnStartQuit");
        Assert.True(web.Settle(() => web.Run.ActiveScene == "main"));

        Assert.False(web.Showing("InterstitialPanel"));
    }

    [Fact]
    public async Task The_configured_breaks_show_the_house_interstitial_on_the_way_in_and_out_and_the_screen_waits_for_it()
    {
        await using var web = await Menu("""{"gameEnterBreak": 3, "gameExitBreak": 1, "interstitialApps": ["com.roadwise.parking"]}""");
        // The menu's own break (off) has just restarted the interval.
        web.Wait(41);

        web.Run.ToLevelList();
        web.Run.Click("btnPlay");
        Assert.True(web.Settle(() => web.Showing("InterstitialPanel")));
        web.Run.Seconds(1f);
        // While the ad is open the level may not show its start panel, and the loading panel stays
        // up in its place.
        Assert.False(web.Run.Shown(web.Run.Game.panelStart));
        Assert.True(web.Showing("LoadingPanel"));
        // Brings the ad to about 2.2 seconds, by which time the close control is there.
        web.Run.Seconds(1.2f);
        web.Run.Click("Close");
        web.Run.Frames(2);
        Assert.True(web.Run.Shown(web.Run.Game.panelStart));
        Assert.False(web.Showing("LoadingPanel"));

        web.Wait(41);
        web.Run.Click("btnStartQuit");
        web.Run.Frames(3);
        Assert.True(web.Showing("InterstitialPanel"));
        web.Run.Seconds(1f);
        // Quitting also waits: the game scene stays active until the ad is closed.
        Assert.Equal(GameScene.Name, web.Run.ActiveScene);
        web.Run.Seconds(1.2f);
        web.Run.Click("Close");

        Assert.True(web.Settle(() => web.Run.ActiveScene == "main"));
        Assert.False(web.Showing("InterstitialPanel"));
    }

    [Fact]
    public async Task Leaving_within_40_seconds_of_the_ad_on_the_way_in_shows_none()
    {
        await using var web = await Menu("""{"gameEnterBreak": 1, "gameExitBreak": 1, "interstitialApps": ["com.roadwise.parking"]}""");
        web.Wait(41);
        web.Run.ToLevelList();
        web.Run.Click("btnPlay");
        Assert.True(web.Settle(() => web.Showing("Close")));
        web.Run.Click("Close");
        web.Run.WaitForStartPanel();

        // 30 seconds is inside the 40-second interval, so the exit break shows nothing although
        // its code is on, and the player still reaches the menu.
        web.Wait(30);
        web.Run.Click("btnStartQuit");

        Assert.True(web.Settle(() => web.Run.ActiveScene == "main"));
        Assert.False(web.Showing("InterstitialPanel"));
    }
}
