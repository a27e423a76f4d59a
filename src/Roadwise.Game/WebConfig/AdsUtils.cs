/*
 * Appends campaign parameters to a store address; a null address stays null.
 */
namespace Roadwise.Game.WebConfig;

/// <summary>Store links that say where the click came from.</summary>
public static class AdsUtils
{
    public static string? CreateStoreUrl(string? baseUrl, string source) => CreateGooglePlayUrl(baseUrl, source);

    /// <summary>
    /// The base must already have a query, as "?id=..." does; %3D and %26 keep both utm pairs
    /// inside the one referrer value.
    /// </summary>
    public static string? CreateGooglePlayUrl(string? baseUrl, string source) =>
        baseUrl is null
            ? null
            : baseUrl + "&referrer=utm_source%3D" + Uri.EscapeDataString(source) + "%26utm_medium%3D" + Uri.EscapeDataString(AppSettings.PACKAGE_ID);

    /// <summary>
    /// Opens the query itself, so the base must not contain one.
    /// </summary>
    public static string? CreateAppStoreUrl(string? baseUrl, string source) =>
        baseUrl is null
            ? null
            : baseUrl + "?" + "pt=" + Uri.EscapeDataString(AppSettings.STORE_PROVIDER_TOKEN) + "&ct=" + Uri.EscapeDataString(source + "_" + AppSettings.PACKAGE_ID) + "&mt=8";
}
