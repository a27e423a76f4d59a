using Roadwise.Engine;
using Roadwise.Game.Common;
using Roadwise.Game.Common.Lang;

namespace Roadwise.Game.Platform;

/// <summary>
/// The native plug-in of the desktop build, answering as a phone's would: every interstitial
/// request ends in exactly one of "OnInterstitialClosed" (the house interstitial was shown and
/// closed) or "OnAdsNotReady" (nothing to show); a rewarded video that is watched to the end sends
/// "OnRewardedAdCompleted", and each video that becomes ready sends "OnRewardedAdReady". Answers
/// arrive on the main thread between frames, never inside the call. Sharing copies the game's
/// store link to the clipboard, or opens a mail to send it where there is no clipboard.
/// </summary>
public sealed class DesktopNativePlugin : INativePlugin
{
    private readonly NativePluginHost host;
    private readonly World world;
    private readonly DesktopAds ads;
    private bool readyDelivered = true;

    public DesktopNativePlugin(NativePluginHost host)
    {
        this.host = host;
        world = host.World;
        ads = DesktopAds.Get(world);
        ads.VideoLoaded += OnVideoLoaded;
        // A ready video announced while no screen listened (a level was running) is announced
        // again when the next screen opens, so the menu's offer still appears.
        world.SceneLoaded += (_, _) =>
        {
            if (!readyDelivered && ads.VideoReady)
            {
                OnVideoLoaded();
            }
        };
        if (ads.VideoReady)
        {
            OnVideoLoaded();
        }
    }

    public void Call(string method)
    {
        switch (method)
        {
            case "showAdmobFirst":
            case "showFacebookFirst":
                ShowInterstitial();
                break;
            case "showRewardedAd":
                ShowRewardedAd();
                break;
            case "shareThisGame":
                ShareThisGame();
                break;
            default:
                throw new MissingMethodException(nameof(DesktopNativePlugin), method);
        }
    }

    private void ShowInterstitial()
    {
        if (!ads.ShowInterstitial(host.HouseInterstitial(), () => Answer("OnInterstitialClosed")))
        {
            Answer("OnAdsNotReady");
        }
    }

    private void ShowRewardedAd()
    {
        var shown = ads.ShowRewardedVideo(watched =>
        {
            if (watched)
            {
                NativeBridge.SendMessage(world, NativeBridge.REWARDED_AD_OBJECT, "OnRewardedAdCompleted");
            }
        });
        if (!shown)
        {
            Log.w("showRewardedAd: no rewarded video is ready");
        }
    }

    private void ShareThisGame()
    {
        var link = host.ShareLink();
        if (world.Device.CopyToClipboard(link))
        {
            ads.Notice(Localizator.Instance.GetString(LANG.Key.LINK_COPIED) + ": " + link);
            return;
        }
        world.Device.OpenUrl("mailto:?subject=" + Uri.EscapeDataString("Roadwise") + "&body=" + Uri.EscapeDataString(link));
    }

    private void OnVideoLoaded()
    {
        readyDelivered = false;
        NativeBridge.SendMessage(world, NativeBridge.REWARDED_AD_OBJECT, "OnRewardedAdReady", delivered => readyDelivered |= delivered);
    }

    private void Answer(string message) => NativeBridge.SendMessage(world, NativeBridge.NATIVE_HANDLER_OBJECT, message);
}
