using Roadwise.Engine;

namespace Roadwise.Game.WebConfig;

/// <summary>
/// Knows whether the server has published a newer version than this build. The notice itself
/// belongs to the screen that carries this component; the flag stays set for the whole process,
/// so a screen opened later still learns of the update.
/// </summary>
public class UpdateController : Behaviour
{
    public static bool NEW_VERSION_AVAILABLE;

    /// <summary>Called when the configuration reports a newer version while this screen is open.</summary>
    public virtual void OnUpdateAvailable()
    {
    }

    internal static void Reset() => NEW_VERSION_AVAILABLE = false;
}
