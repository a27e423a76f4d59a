using Roadwise.Engine;
using Roadwise.Game.Common;
using Roadwise.Game.Platform;

namespace Roadwise.Game.WebConfig;

/// <summary>What tells the two house-ad pictures apart: the file name under the data folder.</summary>
public interface IHouseAdKind
{
    static abstract string IMAGE_NAME { get; }
}

/// <summary>
/// One house-ad picture: a file in the data folder's "quenlix" folder and the store link of the
/// app it advertises. The link is set only once this process has stored a picture that decodes, so
/// a file left by an earlier run is never shown on its own.
/// </summary>
public abstract class HouseAd<TKind>
    where TKind : IHouseAdKind
{
    public const string FOLDER = "quenlix";

    /// <summary>The advertised app's store page; null until a picture has been stored in this process.</summary>
    public static string? URL { get; set; }

    /// <summary>The picture's place inside the data folder.</summary>
    public static string RelativePath => FOLDER + "/" + TKind.IMAGE_NAME;

    /// <summary>The picture's file: the data folder + "/quenlix/" + the kind's name (no extension).</summary>
    public static string ImagePath() => Path.Combine(DataFolder(), FOLDER, TKind.IMAGE_NAME);

    public static bool IsReady() => URL is not null && File.Exists(ImagePath());

    /// <summary>The stored picture (the panels show it at 480 x 320), or null when the file is missing or no longer a picture.</summary>
    public static Texture? CreateSprite()
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(ImagePath());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        if (!ImageCheck.TryDecode(bytes, AppSettings.MAX_PICTURE_SIDE, AppSettings.MAX_PICTURE_SIDE, out _, out _, out var problem))
        {
            Log.w(TKind.IMAGE_NAME + ": the stored picture is " + problem);
            return null;
        }
        var texture = Texture.FromImageBytes(TKind.IMAGE_NAME, bytes);
        texture.Repeat = false;
        return texture;
    }

    /// <summary>
    /// The ad as a panel shows it, when it is ready: the picture, and a click that opens the advertised
    /// app's store page with <paramref name="source"/> as the campaign. Null when it is not ready.
    /// </summary>
    public static HouseAdCreative? Creative(string source)
    {
        if (!IsReady() || CreateSprite() is not { } picture)
        {
            return null;
        }
        var url = AdsUtils.CreateStoreUrl(URL, source);
        return new HouseAdCreative(picture, () =>
        {
            if (url is not null)
            {
                World.Current?.Device.OpenUrl(url);
            }
        });
    }

    internal static void Reset() => URL = null;

    private static string DataFolder() =>
        World.Current?.DataDirectory ?? throw new InvalidOperationException("house ads need a running world for its data folder");
}

/// <summary>The icon ad's picture and link.</summary>
public sealed class IconAd : HouseAd<IconAd>, IHouseAdKind
{
    public static string IMAGE_NAME => "iconad";
}

/// <summary>The house interstitial's picture and link.</summary>
public sealed class InterstitialAd : HouseAd<InterstitialAd>, IHouseAdKind
{
    public static string IMAGE_NAME => "interstitialad";
}
