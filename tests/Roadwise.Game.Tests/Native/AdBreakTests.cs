/*
 * Sends ad breaks through NativeHandler and checks what is shown and which callback comes back.
 * Breaks prepares a run with the server's configuration and the house picture, Request starts a
 * break of a given kind, and CloseAd ends the interstitial. Other tests use WebRun.At(null),
 * without a server, to cover a missing picture, an unusable plug-in class and sharing. A break has
 * to call back even when no ad appears, since the caller waits for that. The configuration and the
 * plug-in class name are static, so the class runs in the game state collection.
 */
using Roadwise.Game.Native;
using Roadwise.Game.Platform;
using Roadwise.Game.Tests.WebConfig;
using Roadwise.Game.WebConfig;
using Roadwise.Server.Tests;
using Break = Roadwise.Game.Native.NativeHandler.Break;

namespace Roadwise.Game.Tests.Native;

/// <summary>
/// Ad breaks with the web configuration from the real server and the desktop plug-in: which break
/// shows the house interstitial, the interval between ads, and one callback for every break.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class AdBreakTests
{
    private const string Picture = TestContent.PictureAppId;

    /// <summary>
    /// Indexed by the numeric value of Break, so the order here must follow the enum.
    /// </summary>
    private static readonly string[] CallbackNames =
        ["OnMenuBreakCallback", "OnGameEnterCallback", "OnGameBreakCallback", "OnGameExitCallback", "OnMenuExitCallback"];

    /// <summary>
    /// Gives all five breaks the same code, so one document serves any kind. In a $$ raw string the
    /// doubled braces are the holes and single braces are plain JSON.
    /// </summary>
    private static string Document(int code) =>
        $$"""{"menuBreak": {{code}}, "gameEnterBreak": {{code}}, "gameBreak": {{code}}, "gameExitBreak": {{code}}, "menuExitBreak": {{code}}, "interstitialApps": ["{{Picture}}"]}""";

    private static void Request(Break kind)
    {
        switch (kind)
        {
            case Break.MENU: NativeHandler.OnMenuBreak(); break;
            case Break.GAME_ENTER: NativeHandler.OnGameEnter(); break;
            case Break.GAME: NativeHandler.OnGameBreak(); break;
            case Break.GAME_EXIT: NativeHandler.OnGameExit(); break;
            // Menu exit is the default branch, so a kind added to Break would be sent as a menu
            // exit until it gets its own case.
            default: NativeHandler.OnMenuExit(); break;
        }
    }

    /// <summary>The breaks screen with the configuration fetched and the house picture stored.</summary>
    private static async Task<WebRun> Breaks(string document)
    {
        var web = await WebRun.WithServerAsync(document, Picture);
        web.Open(WebRun.BreaksScene);
        // Both the configuration and the picture have to be in place before a break is requested.
        // Without the picture a break calls back with nothing shown, and a test expecting an ad
        // would fail for the wrong reason.
        Assert.True(web.SettleFetch());
        Assert.True(InterstitialAd.IsReady());
        return web;
    }

    /// <summary>Closes the open interstitial with its close control, once that shows.</summary>
    private static void CloseAd(WebRun web)
    {
        // The close control appears only after a delay, so it has to be waited for before the
        // click.
        Assert.True(web.Settle(() => web.Showing("Close")), "the close control never appeared");
        web.Run.Click("Close");
    }

    public static TheoryData<Break, int, bool> Kinds()
    {
        var data = new TheoryData<Break, int, bool>();
        foreach (var kind in Enum.GetValues<Break>())
        {
            // Codes 1, 2 and 3 lead to the house interstitial on the desktop. 0 shows nothing, and
            // neither does 7, but both must still call back.
            foreach (var (code, shows) in new[] { (0, false), (1, true), (2, true), (3, true), (7, false) })
            {
                data.Add(kind, code, shows);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task Every_break_ends_in_its_own_callback_exactly_once_after_its_ad(Break kind, int code, bool shows)
    {
        await using var web = await Breaks(Document(code));
        var callback = CallbackNames[(int)kind];

        Request(kind);
        web.Run.Frames(2);
        Assert.Equal(shows, web.Showing("InterstitialPanel"));
        if (shows)
        {
            // The callback must wait until the ad is closed; otherwise the game would go on behind
            // it.
            Assert.Equal(0, web.Callbacks.Total);
            web.Run.Seconds(1f);
            Assert.False(web.Showing("Close"));
            CloseAd(web);
        }
        // The extra frames give a second, late callback time to arrive and be counted.
        web.Run.Frames(3);

        Assert.Equal(1, web.Callbacks.Of(callback));
        // The total also rules out a callback that belongs to another kind of break.
        Assert.Equal(1, web.Callbacks.Total);
        Assert.False(web.Showing("InterstitialPanel"));
    }

    [Theory]
    [InlineData(10.0, 1)]
    [InlineData(40.0, 1)]
    [InlineData(40.1, 2)]
    [InlineData(41.0, 2)]
    public async Task A_second_break_shows_an_ad_only_more_than_40_seconds_after_the_first(double apart, int ads)
    {
        await using var web = await Breaks(Document(WebConfiguration.AD_ADMOB));
        var shown = 0;

        NativeHandler.OnGameBreak();
        web.Run.Frames(2);
        shown += web.Showing("InterstitialPanel") ? 1 : 0;
        CloseAd(web);
        // The wait begins once the first ad has been closed.
        web.Wait(apart);
        NativeHandler.OnGameBreak();
        web.Run.Frames(2);
        if (web.Showing("InterstitialPanel"))
        {
            shown++;
            CloseAd(web);
        }
        web.Run.Frames(2);

        Assert.Equal(ads, shown);
        // The suppressed break calls back as well, so there are two callbacks whether one ad was
        // shown or two.
        Assert.Equal(2, web.Callbacks.Of("OnGameBreakCallback"));
    }

    [Fact]
    public async Task A_disabled_menu_break_still_restarts_the_interval()
    {
        await using var web = await Breaks("""{"menuBreak": 0, "gameEnterBreak": 3, "interstitialApps": ["com.roadwise.parking"]}""");
        // The menu break comes at 50 seconds and the game entry at 60. Measured from the start,
        // the entry would be allowed its ad; measured from the menu break, only 10 seconds have
        // passed.
        web.Wait(50);
        NativeHandler.OnMenuBreak();
        web.Wait(10);

        NativeHandler.OnGameEnter();
        web.Run.Frames(1);

        Assert.False(web.Showing("InterstitialPanel"));
        Assert.Equal(1, web.Callbacks.Of("OnGameEnterCallback"));
    }

    [Fact]
    public async Task A_click_on_the_house_interstitial_opens_the_store_page_and_ends_the_break()
    {
        await using var web = await Breaks(Document(WebConfiguration.AD_QUENLIX));

        NativeHandler.OnGameEnter();
        web.Run.Frames(2);
        web.Run.Click("Image");
        web.Run.Frames(2);

        // The referrer is itself encoded, with %3D for "=" and %26 for "&", so that its parts stay
        // one parameter of the store link. It names the ad as source and this game's id as medium.
        Assert.Equal(["https://store.example.com/store/apps/details?id=com.roadwise.parking&referrer=utm_source%3DinterstitialAd%26utm_medium%3Dcom.roadwise.game"], web.Opened);
        Assert.False(web.Showing("InterstitialPanel"));
        Assert.Equal(1, web.Callbacks.Of("OnGameEnterCallback"));
    }

    [Theory]
    [InlineData(WebConfiguration.AD_ADMOB)]
    [InlineData(WebConfiguration.AD_QUENLIX)]
    public async Task Without_a_house_picture_a_break_calls_back_with_nothing_shown(int code)
    {
        await using var web = WebRun.At(null);
        web.Open(WebRun.BreaksScene);
        // No document is fetched in this run, so the code is set directly on the configuration in
        // use, after the scene has opened.
        WebConfigurator.Configuration().gameEnterBreak = code;

        NativeHandler.OnGameEnter();
        web.Run.Frames(2);

        Assert.False(web.Showing("InterstitialPanel"));
        Assert.Equal(1, web.Callbacks.Of("OnGameEnterCallback"));
    }

    [Theory]
    [InlineData("Roadwise.Game.Platform.NoSuchPlugin", "native plug-in class 'Roadwise.Game.Platform.NoSuchPlugin' not found")]
    [InlineData("System.String", "'System.String' is not a native plug-in")]
    [InlineData("Roadwise.Game.Tests.Native.BrokenPlugin", "the plug-in fell over")]
    public async Task A_missing_or_failing_plug_in_ends_breaks_at_once_and_the_rewarded_request_only_logs(string pluginClass, string logged)
    {
        await using var web = WebRun.At(null);
        // Has to be set before the scene opens, so that the run starts with this class.
        AppSettings.NATIVE_PLUGIN_CLASS = pluginClass;
        web.Open(WebRun.BreaksScene);

        NativeHandler.OnGameBreak();
        // Passes the 40-second interval, so that the interval cannot be what keeps an ad from
        // showing.
        web.Wait(41);
        NativeHandler.OnMenuExit();
        WebConfigurator.Configuration().menuExitBreak = WebConfiguration.AD_FACEBOOK;
        web.Wait(41);
        NativeHandler.OnMenuExit();
        NativeHandler.ShareThisGame();
        NativeHandler.ShowRewardedAd();

        Assert.Equal(1, web.Callbacks.Of("OnGameBreakCallback"));
        Assert.Equal(3, web.Callbacks.Of("OnMenuExitCallback"));
        Assert.True(web.Logged(logged), string.Join("\n", web.Log));
        // The failure is logged and does not reach the caller, or the test would have ended at the
        // request.
        Assert.True(web.Logged("ShowRewardedAd error: "));
    }

    [Fact]
    public async Task Share_copies_the_games_store_link_or_opens_a_mail_without_a_clipboard()
    {
        await using var web = WebRun.At(null);
        web.Open(WebRun.BreaksScene);
        var copied = new List<string>();

        // No clipboard has been set yet, so this first share falls back to a mail.
        NativeHandler.ShareThisGame();
        web.World.Device.Clipboard = text =>
        {
            copied.Add(text);
            // Reports the copy as done, so the second share opens nothing and the mail stays the
            // one opened address.
            return true;
        };
        NativeHandler.ShareThisGame();

        var link = "https://store.example.com/store/apps/details?id=com.roadwise.game&referrer=utm_source%3Dshare%26utm_medium%3Dcom.roadwise.game";
        Assert.Equal([link], copied);
        Assert.Single(web.Opened);
        Assert.StartsWith("mailto:?subject=Roadwise&body=", web.Opened[0], StringComparison.Ordinal);
        // Sharing is not a break, so no break callback may come from it.
        Assert.Equal(0, web.Callbacks.Total);
    }
}

/// <summary>A plug-in whose every call throws, as a native call that fails on the device does.</summary>
public sealed class BrokenPlugin(NativePluginHost host) : INativePlugin
{
    /// <summary>
    /// Construction succeeds and only Call fails. The class is found by its full name in a string,
    /// so renaming or moving it would turn that test case into the "not found" one.
    /// </summary>
    public NativePluginHost Host { get; } = host;

    public void Call(string method) => throw new InvalidOperationException("the plug-in fell over");
}
