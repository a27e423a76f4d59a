using Roadwise.Game.Common;
namespace Roadwise.Game.WebConfig;

/// <summary>
/// The remote configuration: which ad shows at each break, which of the maker's apps are promoted,
/// the newest published version and the video the video reward opens. Every public field is a key
/// of the server's document; a document overwrites only the keys it carries.
/// </summary>
public sealed class WebConfiguration
{
    public const int AD_DISABLED = 0;
    public const int AD_ADMOB = 1;
    public const int AD_FACEBOOK = 2;
    public const int AD_QUENLIX = 3;

    public const string IMAGES_PATH = "apps/webconfigurator/ads_480x320/";

    /// <summary>True once a server document has been processed in this process.</summary>
    public static bool isLoadedFromWeb;

    public int menuBreak = AD_DISABLED;
    public int gameEnterBreak = AD_ADMOB;
    public int gameBreak = AD_ADMOB;
    public int gameExitBreak = AD_ADMOB;
    public int menuExitBreak = AD_DISABLED;

    /// <summary>Candidates for the icon ad; the first is used.</summary>
    public string[]? iconApps;

    /// <summary>Candidates for the house interstitial; the first is used.</summary>
    public string[]? interstitialApps;

    /// <summary>Candidates for the more-games link; the first is used.</summary>
    public string[]? moreApps;

    /// <summary>The newest published version; above the build's own means an update exists.</summary>
    public int currentAppVersion;

    /// <summary>Text of a JSON array of <see cref="AppIds"/>, parsed into <see cref="appIds"/>.</summary>
    public string? appIdsJson;

    public AppIds[]? appIds;

    public string videoUrl = AppSettings.DEFAULT_VIDEO_URL;

    public string? iconAppId;
    public string? interstitialAppId;
    public string moreAppsAppId = AppSettings.MORE_APPS_DEFAULT_PACKAGE_ID;

    /// <summary>Package id to store id.</summary>
    public sealed class AppIds
    {
        public string? packageId;
        public string? storeId;
    }

    /// <summary>A record with the built-in values; no server document counts as processed any more.</summary>
    public static WebConfiguration Create()
    {
        isLoadedFromWeb = false;
        return new WebConfiguration();
    }

    public string? IconAdUrl() => StoreUrl(iconAppId);

    public string? InterstitialAdUrl() => StoreUrl(interstitialAppId);

    public string? IconAdImageUrl() => ImageUrl(iconAppId);

    public string? InterstitialImageUrl() => ImageUrl(interstitialAppId);

    public string MoreAppsUrl() => StoreUrl(moreAppsAppId) ?? AppSettings.PUBLISHER_SEARCH_URL;

    /// <summary>The store id of the first entry whose package id is exactly this one; null when there is none.</summary>
    public string? GetStoreId(string packageId)
    {
        Log.i("getting storeID for: " + packageId);
        foreach (var entry in appIds ?? [])
        {
            if (entry is null)
            {
                continue;
            }
            Log.i("checking: " + entry.packageId + ", storeId=" + entry.storeId);
            if (entry.packageId == packageId)
            {
                return entry.storeId;
            }
        }
        Log.i("not found");
        return null;
    }

    // App ids come from the server: escaped, they can only ever be one path segment or query value.
    private static string? StoreUrl(string? appId) =>
        string.IsNullOrEmpty(appId) ? null : AppSettings.STORE_DETAILS_URL + Uri.EscapeDataString(appId);

    private static string? ImageUrl(string? appId) =>
        string.IsNullOrEmpty(appId) || AppSettings.WEB_SERVER_URL is null
            ? null
            : AppSettings.WEB_SERVER_URL + IMAGES_PATH + Uri.EscapeDataString(appId) + ".jpg";
}
