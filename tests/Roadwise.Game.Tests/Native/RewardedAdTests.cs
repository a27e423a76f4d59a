/*
 * Covers the paths on which a watched video pays: the menu's own button, a message sent straight
 * to the bridge object, and the reward dialog of AdService. Menu opens the main scene with a
 * fetched document, and most tests then wait for btnRewardedAd as the sign that a video is ready.
 * The desktop clip pays after about five seconds, and the waits are chosen around that. Game time
 * stands still during a video started by AdService and has to run again afterwards. The quit ad
 * shares the same dialog state.
 */
using Roadwise.Engine;
using Roadwise.Game.Native;
using Roadwise.Game.Platform;
using Roadwise.Game.Tests.WebConfig;
using Roadwise.Server.Tests;
using Roadwise.Game.Common;

namespace Roadwise.Game.Tests.Native;

/// <summary>The menu's offer of XP for a video, and the advertising service's reward dialog, interstitial and quit ad.</summary>
[Collection(GameStateCollection.Name)]
public sealed class RewardedAdTests
{
    /// <summary>
    /// The defaults give an empty document and no pictures, enough for tests that need no house
    /// interstitial.
    /// </summary>
    private static async Task<WebRun> Menu(string document = "{}", params string[] pictures)
    {
        var web = await WebRun.WithServerAsync(document, pictures);
        web.Open("main");
        Assert.True(web.SettleFetch());
        return web;
    }

    /// <summary>
    /// Reads the label on the screen, so a test can tell a refreshed menu from a changed stored
    /// value.
    /// </summary>
    private static string MenuXp(WebRun web) => web.World.Find("lblXP")!.GetComponent<Label>()!.Text;

    [Fact]
    public async Task The_offer_shows_once_a_video_is_ready_and_a_video_watched_to_the_end_pays()
    {
        await using var web = await Menu();
        Assert.False(web.Showing("btnRewardedAd"));

        Assert.True(web.Settle(() => web.Showing("btnRewardedAd")));
        Assert.Equal("+500XP", web.World.Find("btnRewardedAd")!.GetComponentInChildren<Label>()!.Text);
        web.Run.Click("btnRewardedAd");
        Assert.True(web.Showing("RewardedClip"));
        Assert.False(web.Showing("btnRewardedAd"));
        // Just short of the end, so nothing may be paid yet. The next 0.6 seconds take the clip to
        // 5.1, past its end.
        web.Run.Seconds(4.5f);
        Assert.Equal("XP: 0", MenuXp(web));

        web.Run.Seconds(0.6f);

        Assert.False(web.Showing("RewardedClip"));
        Assert.Equal(500, PrefsHelper.GetXP());
        Assert.Equal("XP: 500", MenuXp(web));
        Assert.Equal(500, web.Run.OnDisk("xp_level"));
        // The next video loads, and the offer comes back.
        Assert.True(web.Settle(() => web.Showing("btnRewardedAd")));
    }

    [Fact]
    public async Task A_video_closed_early_pays_nothing()
    {
        await using var web = await Menu();
        Assert.True(web.Settle(() => web.Showing("btnRewardedAd")));
        web.Run.Click("btnRewardedAd");
        web.Run.Seconds(3f);

        web.Run.Click("Close");
        // Runs well beyond the point where the clip would have ended, so a payment left pending by
        // the early close would show up.
        web.Run.Seconds(6f);

        Assert.False(web.Showing("RewardedClip"));
        Assert.Equal(0, PrefsHelper.GetXP());
        Assert.Equal("XP: 0", MenuXp(web));
    }

    [Fact]
    public async Task A_video_ready_while_a_level_runs_is_offered_on_the_next_menu_and_a_completion_without_a_click_pays()
    {
        await using var web = WebRun.At(null);
        web.Run.Start();
        web.Run.Seconds(3f);
        // Three seconds into the level no video is ready yet; the flag is checked again once the
        // menu shows the offer.
        Assert.False(RewardedAdController.rewardedAdReady);

        web.Open("main");
        Assert.True(web.Settle(() => web.Showing("btnRewardedAd")));
        Assert.True(RewardedAdController.rewardedAdReady);

        // Delivers the completion by object and method name with no click before it. The XP must
        // be paid and the offer withdrawn all the same.
        web.World.Find(NativeBridge.REWARDED_AD_OBJECT)!.SendMessage("OnRewardedAdCompleted");
        Assert.Equal(500, PrefsHelper.GetXP());
        Assert.False(web.Showing("btnRewardedAd"));
    }

    [Fact]
    public async Task The_reward_dialog_pays_its_own_action_once_after_a_watched_video_with_game_time_frozen_meanwhile()
    {
        await using var web = await Menu("""{"interstitialApps": ["com.roadwise.parking"]}""", TestContent.PictureAppId);
        Assert.True(web.Settle(() => web.Showing("btnRewardedAd")));
        var ads = AdService.Instance;
        // Records which action ran, so a payment by the refused first dialog can be told from one
        // by the second.
        var paid = new List<string>();

        ads.ShowRewardDialog("Watch a video for free ride?", () => paid.Add("first"));
        web.Run.Frames(1);
        Assert.Equal("Watch a video for free ride?", web.World.Find("lblQuestion")!.GetComponent<Label>()!.Text);
        web.Run.Click("btnNo");
        // A refusal leads to the house interstitial, which pays nothing and must be closed before
        // the next dialog.
        Assert.True(web.Showing("InterstitialPanel"));
        Assert.Empty(paid);
        web.Run.Seconds(2.5f);
        web.Run.Click("Close");

        ads.ShowRewardDialog("Watch a video for 50000 XP?", () => paid.Add("second"));
        web.Run.Frames(1);
        web.Run.Click("btnYes");
        Assert.Equal(0f, web.World.Time.TimeScale);
        Assert.True(web.Showing("RewardedClip"));
        // The clip reaches its end while the time scale is 0, so its progress must not depend on
        // game time.
        web.Run.Seconds(5.2f);

        Assert.Equal(["second"], paid);
        Assert.Equal(1f, web.World.Time.TimeScale);
        Assert.False(ads.DialogOpen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_video_cut_short_or_never_ready_pays_nothing_and_game_time_runs_again(bool videoReady)
    {
        await using var web = await Menu();
        if (videoReady)
        {
            // Only the ready case waits. In the other the request is made at once, before a video
            // has loaded.
            Assert.True(web.Settle(() => web.Showing("btnRewardedAd")));
        }
        var paid = 0;

        // An empty question skips the dialog: the video starts at once.
        AdService.Instance.ShowRewardDialog("", () => paid++);
        web.Run.Frames(1);
        Assert.False(AdService.Instance.DialogOpen);
        Assert.Equal(videoReady, web.Showing("RewardedClip"));
        if (videoReady)
        {
            Assert.Equal(0f, web.World.Time.TimeScale);
            web.Run.Seconds(1f);
            web.Run.Click("Close");
        }
        // Also gives a video time to become ready after the request; it must not pay for the
        // earlier one.
        web.Run.Seconds(6f);

        Assert.Equal(0, paid);
        // If the time scale were left at 0 after a cut or missing video, the game would stay
        // frozen.
        Assert.Equal(1f, web.World.Time.TimeScale);
    }

    [Fact]
    public async Task The_quit_ad_leaves_the_game_on_yes_and_stays_on_no()
    {
        await using var web = await Menu();

        AdService.Instance.ShowQuitAd();
        web.Run.Frames(1);
        web.Run.Click("btnStay");
        // Staying closes the dialog without asking the device to quit, so the ad can be opened a
        // second time below.
        Assert.False(web.World.Device.QuitRequested);
        Assert.False(AdService.Instance.DialogOpen);

        AdService.Instance.ShowQuitAd();
        web.Run.Frames(1);
        web.Run.Click("btnQuit");
        Assert.True(web.World.Device.QuitRequested);
    }
}
