using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Common.Lang;

namespace Roadwise.Game.Platform;

/// <summary>
/// The house interstitial on screen: the advertised app's picture over the whole window, and a
/// close control on the picture's corner that appears after a short delay, as with a network ad.
/// A click on the picture is the player's interest: the caller opens the store page, then the
/// panel closes the same way as with the close control. The panel removes itself when it closes.
/// </summary>
public sealed class HouseInterstitialPanel : Behaviour
{
    /// <summary>Seconds of real time before the close control appears (a paused game still counts them).</summary>
    public float closeDelay = 2f;

    /// <summary>The picture ("Image") and its close control ("Close", a child of the picture).</summary>
    public Image? adImage;

    public Button? close;

    private float shownFor;
    private Action? clicked;
    private Action? closed;

    public bool IsOpen => closed is not null;

    /// <summary>Builds the hidden panel under a canvas (or any interface object).</summary>
    public static HouseInterstitialPanel Create(Component parent)
    {
        var root = UiBuilder.CreatePanel(parent, "InterstitialPanel", UiLayout.Fill, new Color(0f, 0f, 0f, 0.88f));
        var image = UiBuilder.CreateImage(root, "Image", UiLayout.At(UiAnchor.Center, Vector2.Zero, new Vector2(720f, 480f)), null, Color.White);
        // Kept for the whole process, so the tag follows the language each time the panel shows.
        var tag = UiBuilder.CreateLabel(root, "AdTag", UiLayout.At(UiAnchor.Center, new Vector2(-260f, -262f), new Vector2(200f, 30f)),
            "", 20f, new Color(1f, 0.8f, 0.2f, 1f), TextAlignment.MiddleLeft);
        tag.Bold = true;
        TextLocalizator.Attach(tag, LANG.Key.AD_TAG);
        var closeButton = UiBuilder.CreateButton(image, "Close", UiLayout.At(UiAnchor.TopRight, new Vector2(-10f, 10f), new Vector2(56f, 56f)),
            "X", new Color(0f, 0f, 0f, 0.75f), Color.White, 30f, 28f);
        var panel = root.GameObject.AddComponent(new HouseInterstitialPanel { adImage = image, close = closeButton });
        image.GameObject.AddComponent<Button>().OnClick.AddListener(panel.OnAdClicked);
        closeButton.OnClick.AddListener(panel.OnCloseClicked);
        root.GameObject.SetActive(false);
        return panel;
    }

    /// <summary>Shows the picture; <paramref name="onClick"/> runs on a click on it, <paramref name="onClosed"/> once when the panel goes.</summary>
    public void Show(Texture picture, Action onClick, Action onClosed)
    {
        clicked = onClick;
        closed = onClosed;
        shownFor = 0f;
        if (adImage is not null)
        {
            adImage.Texture = picture;
        }
        close?.GameObject.SetActive(false);
        GameObject.SetActive(true);
    }

    protected override void Update()
    {
        if (close is { GameObject.ActiveSelf: false } && (shownFor += World.Time.UnscaledDeltaTime) >= closeDelay)
        {
            close.GameObject.SetActive(true);
        }
    }

    public void OnAdClicked()
    {
        var onClick = clicked;
        clicked = null;
        onClick?.Invoke();
        OnCloseClicked();
    }

    public void OnCloseClicked()
    {
        var onClosed = closed;
        if (onClosed is null)
        {
            return;
        }
        closed = null;
        clicked = null;
        World.Destroy(GameObject);
        onClosed();
    }
}
