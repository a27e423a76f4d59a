namespace Roadwise.Game.WebConfig;

/// <summary>
/// The build's own settings: who the game is (package id, version), where its web server and
/// store pages are, which native plug-in it talks to, and how much it accepts from the network.
/// The executable may replace the web server and the plug-in from its command line, the
/// environment or the settings file before the first scene opens.
/// </summary>
public static class AppSettings
{
    /// <summary>The id a game made from the template has until someone sets its own.</summary>
    public const string TEMPLATE_PACKAGE_ID = "com.example.template";

    public const string DEFAULT_PACKAGE_ID = "com.roadwise.game";

    public const int DEFAULT_APP_VERSION = 20171125;

    public const string DEFAULT_NATIVE_PLUGIN_CLASS = "Roadwise.Game.Platform.DesktopNativePlugin";

    private const string DefaultMoreAppsPackageId = "com.roadwise.parking";

    private const string DefaultStoreDetailsUrl = "https://store.example.com/store/apps/details?id=";

    private const string DefaultPublisherSearchUrl = "https://store.example.com/store/search?q=Roadwise";

    private const string DefaultVideoUrl = "https://video.example.com/roadwise";

    private const string DefaultStoreProviderToken = "";

    /// <summary>The store package id: sent to the web server and put into campaign links.</summary>
    public static string PACKAGE_ID = DEFAULT_PACKAGE_ID;

    /// <summary>The build's date-coded version; the native plug-in may replace it at run time.</summary>
    public static int THIS_APP_VERSION = DEFAULT_APP_VERSION;

    /// <summary>The maker's app promoted by the more-games link when the server names none.</summary>
    public static string MORE_APPS_DEFAULT_PACKAGE_ID = DefaultMoreAppsPackageId;

    /// <summary>
    /// Scheme, host and path of the maker's web server, ending in "/"; null when none is set, and
    /// then nothing is fetched: the game plays with the built-in configuration, as when the server
    /// cannot be reached.
    /// </summary>
    public static string? WEB_SERVER_URL;

    /// <summary>The store's app-details page; the package id follows.</summary>
    public static string STORE_DETAILS_URL = DefaultStoreDetailsUrl;

    /// <summary>The store's search for the maker's apps.</summary>
    public static string PUBLISHER_SEARCH_URL = DefaultPublisherSearchUrl;

    /// <summary>The promotional video the video reward opens when the server names none.</summary>
    public static string DEFAULT_VIDEO_URL = DefaultVideoUrl;

    /// <summary>Only in links to the other platform's store, which this build does not make.</summary>
    public static string STORE_PROVIDER_TOKEN = DefaultStoreProviderToken;

    /// <summary>Full name of the class that stands for the native plug-in (an <see cref="Platform.INativePlugin"/>).</summary>
    public static string NATIVE_PLUGIN_CLASS = DEFAULT_NATIVE_PLUGIN_CLASS;

    /// <summary>Every request to the web server ends by then: a server that never answers holds nothing.</summary>
    public static TimeSpan WEB_TIMEOUT = TimeSpan.FromSeconds(10);

    /// <summary>The configuration document is a few hundred bytes.</summary>
    public static long MAX_DOCUMENT_BYTES = 64 * 1024;

    /// <summary>A 480 x 320 house-ad picture is some tens of kilobytes.</summary>
    public static long MAX_PICTURE_BYTES = 2 * 1024 * 1024;

    /// <summary>Pictures wider or taller than this are refused before they are decoded.</summary>
    public static int MAX_PICTURE_SIDE = 2048;

    /// <summary>The game's own store page.</summary>
    public static string THIS_APP_STORE_URL => STORE_DETAILS_URL + Uri.EscapeDataString(PACKAGE_ID);

    public static string GetThisAppStoreUrl() => THIS_APP_STORE_URL;

    /// <summary>
    /// Reads a web server address: an absolute http or https address, given a trailing "/" so the
    /// server's paths append to it. Null or blank means none. Returns false with a reason otherwise.
    /// </summary>
    public static bool TryParseWebServer(string? text, out string? url, out string reason)
    {
        url = null;
        reason = "";
        if (string.IsNullOrWhiteSpace(text))
        {
            return true;
        }
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            reason = $"'{text}' is not an http or https address (e.g. http://127.0.0.1:5080/)";
            return false;
        }
        if (uri.Query.Length > 0 || uri.Fragment.Length > 0)
        {
            reason = $"'{text}': the web server's address takes no query or fragment";
            return false;
        }
        var address = uri.GetLeftPart(UriPartial.Path);
        url = address.EndsWith('/') ? address : address + "/";
        return true;
    }

    /// <summary>Back to the build's values.</summary>
    internal static void Reset()
    {
        PACKAGE_ID = DEFAULT_PACKAGE_ID;
        THIS_APP_VERSION = DEFAULT_APP_VERSION;
        WEB_SERVER_URL = null;
        NATIVE_PLUGIN_CLASS = DEFAULT_NATIVE_PLUGIN_CLASS;
        MORE_APPS_DEFAULT_PACKAGE_ID = DefaultMoreAppsPackageId;
        STORE_DETAILS_URL = DefaultStoreDetailsUrl;
        PUBLISHER_SEARCH_URL = DefaultPublisherSearchUrl;
        DEFAULT_VIDEO_URL = DefaultVideoUrl;
        STORE_PROVIDER_TOKEN = DefaultStoreProviderToken;
        WEB_TIMEOUT = TimeSpan.FromSeconds(10);
        MAX_DOCUMENT_BYTES = 64 * 1024;
        MAX_PICTURE_BYTES = 2 * 1024 * 1024;
        MAX_PICTURE_SIDE = 2048;
    }
}
