using Roadwise.Engine;

namespace Roadwise.Game.Common;

/// <summary>
/// The sound switch of the main menu's settings panel, and the one place that turns the stored
/// setting into the global audio pause. The switch only stores: the change is heard (or not) from
/// the next screen that opens and calls <see cref="ApplySoundSetting"/>.
/// </summary>
public sealed class SoundSettings : Behaviour
{
    public const string PREFS_SOUND = PrefsKeys.PREFS_SOUND;

    /// <summary>The child "On", shown while sound is on.</summary>
    public GameObject? OnImage;

    /// <summary>The child "Off", shown while sound is off.</summary>
    public GameObject? OffImage;

    public static bool IsSoundOff() => PrefsHelper.GetBool(PREFS_SOUND, false);

    /// <summary>What every screen does when it opens: all game audio paused exactly when sound is off.</summary>
    public static void ApplySoundSetting() => AudioListener.Pause = IsSoundOff();

    protected override void Start()
    {
        OnImage ??= Transform.FindDeep("On")?.GameObject;
        OffImage ??= Transform.FindDeep("Off")?.GameObject;
        UpdateIcon();
    }

    public void OnSoundToggle()
    {
        PrefsHelper.SetBool(PREFS_SOUND, !IsSoundOff());
        UpdateIcon();
    }

    public void UpdateIcon()
    {
        var off = IsSoundOff();
        OnImage?.SetActive(!off);
        OffImage?.SetActive(off);
    }
}
