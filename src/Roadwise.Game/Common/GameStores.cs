using Roadwise.Engine;
using Roadwise.Game.Common.Lang;

namespace Roadwise.Game.Common;

/// <summary>
/// Where the game's stored values live: the running world's progress store. Going through the
/// world rather than a cached instance lets every test (and every host restart) bring its own.
/// </summary>
public static class GameStores
{
    /// <summary>The progress store of the world running on this thread.</summary>
    public static PrefsStore Prefs =>
        World.Current?.Prefs ?? throw new InvalidOperationException("no World is running: the progress store belongs to one");

    /// <summary>
    /// Start-up wiring: the localizer reads and writes "prefs_lang" through the same store and
    /// save policy as everything else, and makes the first start's choice from the running
    /// world's device.
    /// </summary>
    public static void Install()
    {
        Localizator.ReadInt = PrefsHelper.GetInt;
        Localizator.WriteInt = PrefsHelper.SetInt;
        Localizator.DeviceLanguage = static () => World.Current?.Device.SystemLanguageCode;
    }
}
