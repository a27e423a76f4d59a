/*
 * Checks that the sound switch keeps the stored value, the On and Off images and the audio pause
 * in step, and that applying the setting follows the stored value. Both tests read the result from
 * the test world's audio, which the static ApplySoundSetting reaches without being handed a world.
 */
using Roadwise.Engine;
using Roadwise.Game.Common;


namespace Roadwise.Game.Tests.Common;

[Collection(GameStateCollection.Name)]
public sealed class SoundSettingsTests : IDisposable
{
    private readonly TestGame fresh = new();

    public void Dispose() => fresh.Dispose();

    [Fact]
    public void The_switch_stores_and_applies_at_once()
    {
        var button = new GameObject(fresh.World, "btnSound");
        var on = new GameObject(fresh.World, "On");
        var off = new GameObject(fresh.World, "Off");
        on.Transform.SetParent(button.Transform);
        off.Transform.SetParent(button.Transform);
        var sound = button.AddComponent<SoundSettings>();
        SoundSettings.ApplySoundSetting();
        fresh.Frames(1);

        Assert.Same(on, sound.OnImage);
        Assert.Same(off, sound.OffImage);
        Assert.True(on.ActiveSelf);
        Assert.False(off.ActiveSelf);
        Assert.False(fresh.World.Audio.Paused);

        sound.OnSoundToggle();

        // The stored number is inverted against the name: 1 means sound is off, 0 means it is on.
        Assert.Equal(1, fresh.OnDisk("prefs_sound"));
        Assert.False(on.ActiveSelf);
        Assert.True(off.ActiveSelf);
        Assert.True(fresh.World.Audio.Paused);
        Assert.True(AudioListener.Pause);

        sound.OnSoundToggle();

        Assert.Equal(0, fresh.OnDisk("prefs_sound"));
        Assert.True(on.ActiveSelf);
        Assert.False(off.ActiveSelf);
        Assert.False(fresh.World.Audio.Paused);
    }

    /// <summary>
    /// Just the value 1 turns sound off; a missing key, 2 and -1 all leave it on.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void A_screen_opening_pauses_all_audio_exactly_when_sound_is_off(int? stored, bool paused)
    {
        if (stored is int value)
        {
            fresh.Prefs.SetInt("prefs_sound", value);
        }
        // Starts from the opposite state, so the test fails if ApplySoundSetting leaves the pause
        // flag alone.
        fresh.World.Audio.Paused = !paused;

        SoundSettings.ApplySoundSetting();

        Assert.Equal(paused, SoundSettings.IsSoundOff());
        Assert.Equal(paused, fresh.World.Audio.Paused);
    }
}
