using Roadwise.Engine;
using Roadwise.Game.Native;
using Roadwise.Game.Platform;
using Roadwise.Game.WebConfig;

namespace Roadwise.Game.Menus;

/// <summary>What the menus ask of the advertising service and the web configuration.</summary>
public static class MenuAds
{
    /// <summary>Asks the question; the reward runs once, after a video watched to the end, never after No.</summary>
    public static void Offer(string question, Action reward) => AdService.Instance.ShowRewardDialog(question, reward);

    /// <summary>The exit flow of the advertising service: it asks, and leaves the game on yes.</summary>
    public static void ShowQuit() => AdService.Instance.ShowQuitAd();

    /// <summary>The service's question, an interstitial or a video is over the screen: their own buttons answer them.</summary>
    public static bool Covering(World world)
    {
        var ads = DesktopAds.Get(world);
        return AdService.Instance.DialogOpen || ads.InterstitialOpen || ads.VideoPlaying;
    }

    /// <summary>
    /// The back key while something of the service is over the screen: an open question closes
    /// unanswered; an interstitial or a video keeps the key for its own close button. True when
    /// the key was used up here.
    /// </summary>
    public static bool TakeBack(World world)
    {
        if (!Covering(world))
        {
            return false;
        }
        if (AdService.Instance.DialogOpen)
        {
            AdService.Instance.CloseDialog();
        }
        return true;
    }

    /// <summary>The maker's other games in the store, with the menu as the referral source.</summary>
    public static void OpenMoreGames(World world)
    {
        if (AdsUtils.CreateStoreUrl(WebConfigurator.Configuration().MoreAppsUrl(), "moreApps") is { } url)
        {
            world.Device.OpenUrl(url);
        }
    }
}
