using Roadwise.Engine;
using Roadwise.Game.Common;

namespace Roadwise.Game.Level;

/// <summary>The static entry point for short notices; forwards to the notice of the current screen.</summary>
public sealed class UIMessage : Behaviour
{
    /// <summary>The notice's object (it carries the <see cref="UIMessageController"/>).</summary>
    public GameObject? messageObject;

    public static UIMessageController? messageController { get; private set; }

    protected override void Awake() => messageController = messageObject?.GetComponent<UIMessageController>();

    // Every screen with a notice is where the player first hears about a problem with the progress file.
    protected override void Start() => SaveNotices.For(World.Prefs).OnScreenOpened();

    /// <summary>The current screen has a notice to show things in.</summary>
    public static bool CanShow => messageController is { IsDestroyed: false } controller && controller.World == World.Current;

    public static void Show(string message)
    {
        if (!CanShow)
        {
            Log.w("notice not shown, this screen has none: " + message);
            return;
        }
        messageController!.Show(message);
    }
}
