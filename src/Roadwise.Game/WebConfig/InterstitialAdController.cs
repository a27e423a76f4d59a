using Roadwise.Engine;
using Roadwise.Game.Native;

namespace Roadwise.Game.WebConfig;

/// <summary>
/// The house interstitial of a screen, for breaks the configuration gives to the game's own ad.
/// Each <see cref="Show"/> makes a fresh panel; closing it, or clicking it (which opens the
/// advertised app's store page first), ends the interrupted break like a network ad's close.
/// </summary>
public sealed class InterstitialAdController : Behaviour
{
    /// <summary>The canvas the panel goes on; one above the screen's loading overlay.</summary>
    public Canvas? canvas;

    public HouseInterstitialPanel? interstitialPanel;

    public bool IsReady() => InterstitialAd.IsReady();

    /// <summary>Only when <see cref="IsReady"/>; a picture that went missing ends the break at once.</summary>
    public void Show()
    {
        var parent = canvas ?? World.FindObjectOfType<Canvas>();
        if (parent is null || InterstitialAd.CreateSprite() is not { } picture)
        {
            Log.w("house interstitial: nothing to show it on or with");
            NativeHandler.SendCallback();
            return;
        }
        interstitialPanel = HouseInterstitialPanel.Create(parent);
        interstitialPanel.Show(picture, OnAdClicked, OnClosed);
    }

    /// <summary>Opens the advertised app's store page; the panel then closes.</summary>
    public void OnAdClicked()
    {
        if (AdsUtils.CreateStoreUrl(InterstitialAd.URL, "interstitialAd") is { } url)
        {
            World.Device.OpenUrl(url);
        }
    }

    public void OnCloseClicked() => interstitialPanel?.OnCloseClicked();

    private void OnClosed()
    {
        interstitialPanel = null;
        NativeHandler.SendCallback();
    }
}
