/*
 * Follows the web configuration from the request to the values and pictures the game uses. A test
 * starts a WebRun with or without a server, opens a scene to set off the fetch, and must wait for
 * SettleFetch before it reads the configuration, the ads or the server's log. The configurator,
 * its configuration and the update flag are reached through static members, so the class sits in
 * the game state collection, which keeps it from running in parallel with others there.
 */
using Roadwise.Game.WebConfig;
using Roadwise.Server.Tests;

namespace Roadwise.Game.Tests.WebConfig;

/// <summary>The configuration fetched from the real server, the defaults without one, and the house-ad pictures.</summary>
[Collection(GameStateCollection.Name)]
public sealed class WebConfiguratorTests
{
    private const string Parking = TestContent.PictureAppId;

    [Fact]
    public async Task Without_a_web_server_nothing_is_fetched_and_the_defaults_hold()
    {
        await using var web = WebRun.At(null);
        web.Open("main");
        Assert.True(web.SettleFetch());

        var config = WebConfigurator.Configuration();
        // Compared as one tuple, so a failure shows all the defaults together; the order of the
        // two sides must match.
        Assert.Equal(
            (0, 1, 1, 1, 0, AppSettings.MORE_APPS_DEFAULT_PACKAGE_ID, (string?)null, (string?)null),
            (config.menuBreak, config.gameEnterBreak, config.gameBreak, config.gameExitBreak, config.menuExitBreak,
                config.moreAppsAppId, config.iconAppId, config.interstitialAppId));
        Assert.False(WebConfiguration.isLoadedFromWeb);
        Assert.Equal(0, web.World.Http.InFlight);
        Assert.True(web.Logged("no web server set"));
    }

    [Fact]
    public async Task A_document_overwrites_the_keys_it_carries_and_the_pictures_are_stored_and_ready_after_this_processs_download()
    {
        // The second icon app checks that only the first is taken. The value of appIdsJson is a
        // string that itself holds JSON, hence the escaped quotes, and the breaks left out must
        // keep their defaults.
        const string document = """
            {"menuBreak": 3, "iconApps": ["com.roadwise.parking", "com.other.app"], "interstitialApps": ["com.roadwise.parking"],
             "currentAppVersion": 20171125,
             "appIdsJson": "[{\"packageId\":\"com.roadwise.parking\",\"storeId\":\"1000001\"}]"}
            """;
        await using var web = await WebRun.WithServerAsync(document, Parking);
        // A picture left by an earlier run is not shown on its own.
        web.World.Files.WriteAllBytes(InterstitialAd.RelativePath, TestContent.ShippedPicture);
        // Must be checked before the scene is opened, since the download that follows makes the
        // picture ready.
        Assert.False(InterstitialAd.IsReady());

        web.Open("main");
        Assert.True(web.SettleFetch());

        var config = WebConfigurator.Configuration();
        Assert.True(WebConfiguration.isLoadedFromWeb);
        Assert.Equal(3, config.menuBreak);
        Assert.Equal((1, 1, 1, 0), (config.gameEnterBreak, config.gameBreak, config.gameExitBreak, config.menuExitBreak));
        Assert.Equal((Parking, Parking), (config.iconAppId, config.interstitialAppId));
        Assert.Equal("1000001", config.GetStoreId(Parking));
        Assert.Null(config.GetStoreId("com.roadwise"));
        // The published 20171125 equals the version the game sends in its own request, so there is
        // nothing newer.
        Assert.False(UpdateController.NEW_VERSION_AVAILABLE);

        Assert.True(IconAd.IsReady());
        Assert.True(InterstitialAd.IsReady());
        Assert.Equal(TestContent.ShippedPicture, File.ReadAllBytes(InterstitialAd.ImagePath()));
        Assert.Equal(Path.Combine(web.World.DataDirectory, "quenlix", "interstitialad"), InterstitialAd.ImagePath());
        Assert.Equal(AppSettings.STORE_DETAILS_URL + Parking, InterstitialAd.URL);
        Assert.NotNull(InterstitialAd.CreateSprite());
        Assert.Contains(web.Server!.Log, line => line.Contains("api_v2.php?app=com.roadwise.game&v=20171125 200", StringComparison.Ordinal));
        Assert.Contains(web.Server.Log, line => line.Contains("ads_480x320/com.roadwise.parking.jpg 200", StringComparison.Ordinal));
    }

    /// <summary>
    /// In the last row the empty iconApps list wins over the iconAppId given beside it, so no icon
    /// is left to download.
    /// </summary>
    public static TheoryData<string, string?, string, bool> Lists => new()
    {
        // document, icon app, more-games app, icon download asked for
        { """{"moreApps": []}""", null, AppSettings.MORE_APPS_DEFAULT_PACKAGE_ID, false },
        { """{"moreApps": ["com.roadwise.trucks"]}""", null, "com.roadwise.trucks", false },
        { """{"iconApps": []}""", null, AppSettings.MORE_APPS_DEFAULT_PACKAGE_ID, false },
        { """{"iconApps": ["com.roadwise.parking"]}""", Parking, AppSettings.MORE_APPS_DEFAULT_PACKAGE_ID, true },
        { """{"iconAppId": "com.roadwise.parking", "iconApps": []}""", null, AppSettings.MORE_APPS_DEFAULT_PACKAGE_ID, false },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public async Task The_first_of_each_list_is_the_promoted_app_and_an_empty_list_clears_it(string document, string? icon, string more, bool downloaded)
    {
        await using var web = await WebRun.WithServerAsync(document, Parking);
        web.Open("main");
        Assert.True(web.SettleFetch());

        var config = WebConfigurator.Configuration();
        Assert.Equal((icon, more), (config.iconAppId, config.moreAppsAppId));
        // None of these documents names an interstitial app, so any picture request in the log is
        // for the icon.
        Assert.Equal(downloaded, web.Server!.Log.Any(line => line.Contains("ads_480x320", StringComparison.Ordinal)));
        Assert.Equal(downloaded, IconAd.IsReady());
    }

    /// <summary>
    /// The boundary is the game's own version: an equal number raises nothing, one higher does.
    /// </summary>
    [Theory]
    [InlineData(20171125, false)]
    [InlineData(20171126, true)]
    public async Task A_newer_published_version_raises_the_update_flag(int published, bool update)
    {
        // With two dollar signs only the doubled braces are filled in, and the single ones stay as
        // JSON.
        await using var web = await WebRun.WithServerAsync($$"""{"currentAppVersion": {{published}}}""");
        web.Open("main");
        Assert.True(web.SettleFetch());

        Assert.Equal(update, UpdateController.NEW_VERSION_AVAILABLE);
    }

    [Fact]
    public async Task The_fetch_happens_once_per_process_and_later_screens_keep_the_first_configurator()
    {
        await using var web = await WebRun.WithServerAsync("""{"menuBreak": 3}""");
        web.Open("main");
        Assert.True(web.SettleFetch());
        var first = WebConfigurator.instance;

        web.Open("main");
        web.Open(WebRun.BreaksScene);
        web.Run.Frames(5);

        Assert.Same(first, WebConfigurator.instance);
        Assert.Single(web.World.FindObjectsOfType<WebConfigurator>());
        // Filters on status 200 and expects exactly one such line, which shows that the later
        // scenes did not fetch again.
        Assert.Single(web.Server!.Log, line => line.Contains("api_v2.php", StringComparison.Ordinal) && line.Contains(" 200 ", StringComparison.Ordinal));
        Assert.Equal(3, WebConfigurator.Configuration().menuBreak);
    }

    [Fact]
    public async Task Apps_filtered_by_the_plug_in_take_three_places_or_change_nothing()
    {
        await using var web = await WebRun.WithServerAsync("{}", Parking);
        web.Open("main");
        Assert.True(web.SettleFetch());
        var configurator = WebConfigurator.instance!;
        var config = WebConfigurator.Configuration();

        // Null and a list of two names must both leave the three apps as they were, which the next
        // assertion checks for the two calls together.
        configurator.OnAppsFiltered(null);
        configurator.OnAppsFiltered("com.a,com.b");
        Assert.Equal(((string?)null, (string?)null, AppSettings.MORE_APPS_DEFAULT_PACKAGE_ID), (config.iconAppId, config.interstitialAppId, config.moreAppsAppId));

        // Splits into parking, an empty entry, trucks and ignored. The places are icon,
        // interstitial and more games in that order; the empty one becomes null and the fourth
        // name is dropped.
        configurator.OnAppsFiltered(Parking + ",," + "com.roadwise.trucks,com.ignored");
        // The new icon app starts a picture download of its own, so it has to settle again before
        // IconAd is asked.
        Assert.True(web.SettleFetch());
        Assert.Equal((Parking, (string?)null, "com.roadwise.trucks"), (config.iconAppId, config.interstitialAppId, config.moreAppsAppId));
        Assert.True(IconAd.IsReady());
        Assert.False(InterstitialAd.IsReady());
        Assert.True(web.Logged("no apps available: [null]"));
    }

    [Fact]
    public void Store_links_carry_the_campaign_and_escape_what_the_server_sends()
    {
        // The campaign's own = and & are escaped as %3D and %26, so that the store reads them as
        // one referrer value and not as further parameters.
        Assert.Equal(
            "https://store.example.com/store/apps/details?id=com.roadwise.parking&referrer=utm_source%3DmoreApps%26utm_medium%3Dcom.roadwise.game",
            AdsUtils.CreateGooglePlayUrl(AppSettings.STORE_DETAILS_URL + Parking, "moreApps"));
        // This setting is static, so the finally block resets it even when an assertion fails, or
        // later tests would see this server.
        AppSettings.WEB_SERVER_URL = "http://127.0.0.1:5080/";
        try
        {
            // The slashes, question mark and equals sign in the id must come out as %2F, %3F and
            // %3D, which keeps the whole id within one path segment. The empty interstitial id
            // stands for no app and must give a null URL.
            var config = new WebConfiguration { iconAppId = "../../evil?x=1", interstitialAppId = "" };
            Assert.Equal("http://127.0.0.1:5080/apps/webconfigurator/ads_480x320/..%2F..%2Fevil%3Fx%3D1.jpg", config.IconAdImageUrl());
            Assert.Equal(AppSettings.STORE_DETAILS_URL + "..%2F..%2Fevil%3Fx%3D1", config.IconAdUrl());
            Assert.Null(config.InterstitialImageUrl());
            // With an empty app id the link falls back to the publisher's search page.
            Assert.Equal(AppSettings.PUBLISHER_SEARCH_URL, new WebConfiguration { moreAppsAppId = "" }.MoreAppsUrl());
        }
        finally
        {
            AppSettings.Reset();
        }
    }
}
