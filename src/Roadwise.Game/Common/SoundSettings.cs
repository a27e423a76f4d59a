using Roadwise.Engine;

namespace Roadwise.Game.Common;

/// <summary>
/// The sound switch of the main menu, and the one place that turns the stored setting into the
/// global audio pause. A press stores the setting and applies it at once; every screen applies it
/// again when it opens.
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
        ApplySoundSetting();
    }

    public void UpdateIcon()
    {
        var off = IsSoundOff();
        OnImage?.SetActive(!off);
        OffImage?.SetActive(off);
    }
}
