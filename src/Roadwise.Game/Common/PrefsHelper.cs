namespace Roadwise.Game.Common;

/// <summary>
/// Typed access to the progress store. Every write here is saved at once, so a setting or a
/// purchase survives the app being killed right after.
/// </summary>
public static class PrefsHelper
{
    // Never written by SetBool, so it tells "absent" apart from a stored false.
    private const int AbsentMarker = -1;

    public static int GetInt(string key, int defaultValue) => GameStores.Prefs.GetInt(key, defaultValue);

    public static void SetInt(string key, int value)
    {
        var store = GameStores.Prefs;
        store.SetInt(key, value);
        store.Save();
    }

    /// <summary>
    /// The default only when the key is absent (or holds -1); otherwise true exactly for 1, so a
    /// stored 0 is false whatever the caller's default.
    /// </summary>
    public static bool GetBool(string key, bool defaultValue)
    {
        var value = GameStores.Prefs.GetInt(key, AbsentMarker);
        return value == AbsentMarker ? defaultValue : value == 1;
    }

    public static void SetBool(string key, bool value) => SetInt(key, value ? 1 : 0);

    public static int GetMoney() => GetInt(PrefsKeys.PLAYER_MONEY, 0);

    /// <summary>Subtracts without a floor of its own (the callers check the price before they buy), stopping at the stored integer's ends.</summary>
    public static void DeductMoney(int amount) => SetInt(PrefsKeys.PLAYER_MONEY, Saturated((long)GetMoney() - amount));

    /// <summary>The stored XP total (<c>GameController.GetXP</c> is the run's name for it).</summary>
    public static int GetXP() => GetInt(PrefsKeys.XP_LEVEL, 0);

    /// <summary>
    /// The only way the XP total changes, for the run (<c>GameController.AddXP</c>) and for the rewards
    /// below it alike; no lower bound, saved at once. It stops at the ends of the stored integer
    /// instead of wrapping round to the other sign.
    /// </summary>
    public static void AddXP(int xp) => SetInt(PrefsKeys.XP_LEVEL, Saturated((long)GetXP() + xp));

    /// <summary>A sum worked out in 64 bits, clamped to what the store holds.</summary>
    public static int Saturated(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}
