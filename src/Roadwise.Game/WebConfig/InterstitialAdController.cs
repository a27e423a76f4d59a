using Roadwise.Engine;
using Roadwise.Game.Common;
using Roadwise.Game.Platform;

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

    private Action? closed;

    public bool IsReady() => InterstitialAd.IsReady();

    /// <summary>
    /// Only when <see cref="IsReady"/>. <paramref name="onClosed"/> (the break's end) runs once, when
    /// the panel closes, or at once when the picture went missing meanwhile.
    /// </summary>
    public void Show(Action onClosed)
    {
        var parent = canvas ?? World.FindObjectOfType<Canvas>();
        if (parent is null || InterstitialAd.Creative("interstitialAd") is not { } ad)
        {
            Log.w("house interstitial: nothing to show it on or with");
            onClosed();
            return;
        }
        closed = onClosed;
        interstitialPanel = HouseInterstitialPanel.Create(parent);
        interstitialPanel.Show(ad.Picture, ad.Clicked, OnClosed);
    }

    /// <summary>Opens the advertised app's store page and closes the panel.</summary>
    public void OnAdClicked() => interstitialPanel?.OnAdClicked();

    public void OnCloseClicked() => interstitialPanel?.OnCloseClicked();

    private void OnClosed()
    {
        interstitialPanel = null;
        var onClosed = closed;
        closed = null;
        onClosed?.Invoke();
    }
}
