/*
 * Forwards to the current world's audio system and stores nothing itself: with no world, reads
 * give defaults and writes are dropped.
 */
namespace Roadwise.Engine;

/// <summary>The global audio switches of the running world.</summary>
public static class AudioListener
{
    public static bool Pause
    {
        get => World.Current?.Audio.Paused ?? false;
        set
        {
            if (World.Current is { } world)
            {
                world.Audio.Paused = value;
            }
        }
    }

    public static float Volume
    {
        get => World.Current?.Audio.Volume ?? 1f;
        set
        {
            if (World.Current is { } world)
            {
                // AudioSystem.Volume takes any value, so 1.5 is cut to 1 here.
                world.Audio.Volume = Math.Clamp(value, 0f, 1f);
            }
        }
    }
}
