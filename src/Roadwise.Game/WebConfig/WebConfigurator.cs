using System.Globalization;
using System.Text.Json;
using Roadwise.Engine;
using Roadwise.Game.Common;
using Roadwise.Game.Platform;

namespace Roadwise.Game.WebConfig;

/// <summary>
/// Fetches the remote configuration once per process and keeps it; until the document has been
/// processed every reader gets the built-in defaults. Downloads the two house-ad pictures the
/// document names and keeps them as files in the data folder. One instance lives for the whole
/// process; a later copy removes itself.
/// </summary>
public sealed class WebConfigurator : Behaviour
{
    public const string CONFIGURATION_PATH = "apps/webconfigurator/android/api_v2.php";

    public static WebConfigurator? instance;

    public static WebConfiguration? config;

    private bool duplicate;
    private bool started;
    private int requests;

    /// <summary>The document's address on the configured web server; null when no server is set.</summary>
    public static string? WEB_CONFIGURATION_URL =>
        AppSettings.WEB_SERVER_URL is null ? null : AppSettings.WEB_SERVER_URL + CONFIGURATION_PATH;

    /// <summary>Until the fetch has run and every request it led to (document, pictures) has ended, with its result applied.</summary>
    public bool Busy => !started || requests > 0;

    /// <summary>The configuration in force: the server's once processed, the defaults until then.</summary>
    public static WebConfiguration Configuration() => config ??= WebConfiguration.Create();

    protected override void Awake()
    {
        if (AppSettings.PACKAGE_ID == AppSettings.TEMPLATE_PACKAGE_ID)
        {
            Log.e("GAME PACKAGE ID NOT SET!");
        }
        duplicate = !ProcessWide.Keep(ref instance, this);
    }

    protected override void Start()
    {
        if (!duplicate)
        {
            Fetch();
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    private void Fetch()
    {
        started = true;
        if (WebConfiguration.isLoadedFromWeb)
        {
            return;
        }
        config = WebConfiguration.Create();
        if (WEB_CONFIGURATION_URL is not { } documentUrl)
        {
            EngineLog.Info("webconfig", "no web server set: playing with the built-in web configuration");
            OnWebconfigurationError();
            return;
        }
        var address = documentUrl + "?app=" + Uri.EscapeDataString(AppSettings.PACKAGE_ID)
            + "&v=" + AppSettings.THIS_APP_VERSION.ToString(CultureInfo.InvariantCulture);
        Log.i("loading webconfiguration: " + address);
        requests++;
        World.Http.GetText(address, AppSettings.MAX_DOCUMENT_BYTES, AppSettings.WEB_TIMEOUT, result =>
        {
            requests--;
            if (!result.Ok)
            {
                Log.w("WWW error: " + result.Error);
                OnWebconfigurationError();
                return;
            }
            if (ProcessJson(result.Value!))
            {
                OnWebconfigurationLoaded();
            }
        });
    }

    /// <summary>
    /// Overwrites the configuration from a document. False, with the reason in the log and every
    /// value as it was, for a document that is not one JSON object of the configuration's keys.
    /// </summary>
    public bool ProcessJson(string json)
    {
        Log.i("processing json");
        Log.i(json);
        var target = Configuration();
        string? error;
        try
        {
            JsonHelper.CheckDepth(json);
            Json.PopulateObject(json, target, out error);
        }
        catch (JsonException ex)
        {
            error = ex.Message;
        }
        if (error is not null)
        {
            Log.e("web configuration not used, the built-in one stays: " + error);
            return false;
        }

        if (target.appIdsJson is { } appIdsJson)
        {
            try
            {
                target.appIds = JsonHelper.getJsonArray<WebConfiguration.AppIds>(appIdsJson);
            }
            catch (Exception ex) when (ex is JsonException or NotSupportedException)
            {
                Log.e("web configuration: appIdsJson is not a list of app ids, the store ids stay as they were: " + ex.Message);
            }
        }

        Log.i("current app version: " + AppSettings.THIS_APP_VERSION + " vs " + target.currentAppVersion);
        if (AppSettings.THIS_APP_VERSION < target.currentAppVersion)
        {
            Log.i("update available");
            UpdateController.NEW_VERSION_AVAILABLE = true;
            if (World.FindObjectOfType<UpdateController>() is { } update)
            {
                Log.i("update dialog open");
                update.OnUpdateAvailable();
            }
        }
        WebConfiguration.isLoadedFromWeb = true;
        return true;
    }

    public void OnWebconfigurationLoaded()
    {
        Log.i("OnWebconfigurationLoaded");
        var c = Configuration();
        if (c.iconApps is { } icons)
        {
            c.iconAppId = icons.Length > 0 ? icons[0] : null;
        }
        if (c.interstitialApps is { } interstitials)
        {
            c.interstitialAppId = interstitials.Length > 0 ? interstitials[0] : null;
        }
        if (c.moreApps is { } more)
        {
            c.moreAppsAppId = more.Length > 0 && !string.IsNullOrEmpty(more[0]) ? more[0] : AppSettings.MORE_APPS_DEFAULT_PACKAGE_ID;
        }
        StartDownloads(c);
    }

    public void OnWebconfigurationError() => Log.i("OnWebconfigurationError");

    /// <summary>
    /// The native plug-in's list of promoted apps after its own filtering: icon app, interstitial
    /// app and more-games app, separated by <see cref="NativeBridge.SEPARATOR_PACKAGE"/>.
    /// </summary>
    public void OnAppsFiltered(string? filteredApps)
    {
        if (filteredApps is null)
        {
            Log.w("no apps available: [null]");
            return;
        }
        Log.i("apps available: " + filteredApps);
        var parts = filteredApps.Split(NativeBridge.SEPARATOR_PACKAGE);
        if (parts.Length < 3)
        {
            Log.i("filtered apps < 3. exit");
            return;
        }
        var c = Configuration();
        c.iconAppId = parts[0].Length > 0 ? parts[0] : null;
        c.interstitialAppId = parts[1].Length > 0 ? parts[1] : null;
        c.moreAppsAppId = parts[2].Length > 0 ? parts[2] : AppSettings.MORE_APPS_DEFAULT_PACKAGE_ID;
        StartDownloads(c);
    }

    /// <summary>The installed version as the native side knows it; text that is not a whole number changes nothing.</summary>
    public void OnAppVersionUpdate(string? versionName)
    {
        if (int.TryParse(versionName, NumberStyles.None, CultureInfo.InvariantCulture, out var version))
        {
            AppSettings.THIS_APP_VERSION = version;
        }
        else
        {
            Log.e("OnAppVersionUpdate: '" + versionName + "' is not a version number");
        }
    }

    /// <summary>A developer hook for the native side.</summary>
    public void OnTest() => PrefsHelper.AddXP(1_000_000);

    /// <summary>Stores a picture in the data folder, replacing the old one; false, with the error logged, when it cannot be written.</summary>
    public bool SaveTextureToFile(byte[] bytes, string relativePath)
    {
        Log.i("saving file: " + relativePath);
        try
        {
            World.Files.WriteAllBytes(relativePath, bytes);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.e("error while saving file: " + ex.Message);
            return false;
        }
    }

    private void StartDownloads(WebConfiguration c)
    {
        if (c.IconAdImageUrl() is { } iconUrl)
        {
            Download(iconUrl, "IconAd", IconAd.RelativePath, url => IconAd.URL = url, c.IconAdUrl);
        }
        if (c.InterstitialImageUrl() is { } interstitialUrl)
        {
            Download(interstitialUrl, "interstitial", InterstitialAd.RelativePath, url => InterstitialAd.URL = url, c.InterstitialAdUrl);
        }
    }

    /// <summary>
    /// One house-ad picture: fetched with its own cap and time-out, decoded off the main thread to
    /// make sure it is a picture we can show, then stored. Anything else leaves that ad not ready.
    /// </summary>
    private void Download(string imageUrl, string what, string relativePath, Action<string?> setStoreUrl, Func<string?> storeUrl)
    {
        Log.i("loading " + what + " ad image from url: " + imageUrl);
        var world = World;
        requests++;
        world.Http.GetBytes(imageUrl, AppSettings.MAX_PICTURE_BYTES, AppSettings.WEB_TIMEOUT, result =>
        {
            if (!result.Ok)
            {
                requests--;
                Log.w(what + " is NOT loaded: " + result.Error);
                setStoreUrl(null);
                return;
            }
            var bytes = result.Value!;
            var side = AppSettings.MAX_PICTURE_SIDE;
            _ = Task.Run(() =>
            {
                bool decodes;
                string problem;
                try
                {
                    decodes = ImageCheck.TryDecode(bytes, side, side, out _, out _, out problem);
                }
                catch (Exception ex)
                {
                    // A decoder fault on odd bytes must not leave the download hanging.
                    (decodes, problem) = (false, "a picture that could not be checked: " + ex.Message);
                }
                world.MainThread.Post(() =>
                {
                    requests--;
                    if (!decodes)
                    {
                        Log.w(what + " is NOT loaded: the server sent " + problem);
                        setStoreUrl(null);
                        return;
                    }
                    Log.i(what + " is loaded");
                    setStoreUrl(!IsDestroyed && SaveTextureToFile(bytes, relativePath) ? storeUrl() : null);
                });
            });
        });
    }

    /// <summary>Back to the state at process start.</summary>
    internal static void Reset()
    {
        instance = null;
        config = null;
        WebConfiguration.isLoadedFromWeb = false;
        IconAd.Reset();
        InterstitialAd.Reset();
        UpdateController.Reset();
    }
}
