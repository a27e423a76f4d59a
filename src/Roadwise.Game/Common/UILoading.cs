using Roadwise.Engine;

namespace Roadwise.Game.Common;

/// <summary>
/// The loading overlay of a screen. The overlay of the most recently created screen is the one
/// <see cref="Show"/> and <see cref="Close"/> work on, so a screen change never needs a reference.
/// </summary>
public sealed class UILoading : Behaviour
{
    /// <summary>This screen's overlay (screen data).</summary>
    public GameObject? loadingGameObject;

    public static GameObject? loadingPanel { get; private set; }

    public static Label? loadingText { get; private set; }

    protected override void Awake()
    {
        loadingPanel = loadingGameObject;
        loadingText = loadingGameObject?.GetComponentInChildren<Label>(includeInactive: true);
    }

    /// <summary>Shows the overlay; the message is not shown (the overlay keeps its own text).</summary>
    public static void Show(string? message = null)
    {
        _ = message;
        if (Live(loadingPanel) is { } panel)
        {
            panel.SetActive(true);
        }
    }

    /// <summary>True while this screen's overlay covers it.</summary>
    public static bool IsShowing => Live(loadingPanel) is { ActiveSelf: true };

    public static void Close()
    {
        if (Live(loadingPanel) is { } panel)
        {
            panel.SetActive(false);
        }
    }

    // An overlay left behind by an unloaded screen (or another world) is no overlay.
    private static GameObject? Live(GameObject? panel) =>
        panel is { IsDestroyed: false } p && p.World == World.Current ? p : null;
}
