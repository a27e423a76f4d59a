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

    public static void Show(string message)
    {
        if (messageController is not { IsDestroyed: false } controller || controller.World != World.Current)
        {
            Log.w("notice not shown, this screen has none: " + message);
            return;
        }
        controller.Show(message);
    }
}
