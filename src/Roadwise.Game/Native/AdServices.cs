using Roadwise.Engine;
using Roadwise.Game.Platform;
using Roadwise.Game.WebConfig;

namespace Roadwise.Game.Native;

/// <summary>
/// What every screen carries for the web configuration and the ads: the web configurator, the
/// native handler and the advertising service (each kept from the first screen on; the copies of
/// later screens remove themselves), and the screen's own house interstitial.
/// </summary>
public static class AdServices
{
    /// <summary>The house interstitial's canvas: above the screen's panels and loading overlay, below the desktop ads.</summary>
    public const int HOUSE_AD_SORT_ORDER = 50;

    public static void Place(SceneBuilder b)
    {
        b.Create("WebConfigurator").AddComponent<WebConfigurator>();
        b.Create(NativeBridge.NATIVE_HANDLER_OBJECT).AddComponent<NativeHandler>();
        b.Create(AdService.OBJECT_NAME).AddComponent<AdService>();
        var canvas = UiBuilder.CreateCanvas(b.World, "HouseAds", HOUSE_AD_SORT_ORDER);
        canvas.GameObject.AddComponent(new InterstitialAdController { canvas = canvas });
    }

    /// <summary>Every process-wide value of the configuration and the ads back to how a new process has it.</summary>
    internal static void Reset()
    {
        AppSettings.Reset();
        WebConfigurator.Reset();
        NativeHandler.Reset();
        AdService.Reset();
        RewardedAdController.Reset();
        DesktopAds.VIDEO_LOAD_SECONDS = DesktopAds.DEFAULT_VIDEO_LOAD_SECONDS;
    }
}
