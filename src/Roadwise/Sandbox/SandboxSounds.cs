/*
 * Synthesises its clips once in Awake and then polls the keyboard each frame, sending short sounds
 * through one audio source and the hum through another.
 */
using Roadwise.Engine;

namespace Roadwise;

/// <summary>Keys 1, 2 and 3 play the tick, chime and buzz; 4 starts and stops a looping hum.</summary>
public sealed class SandboxSounds : Behaviour
{
    /// <summary>
    /// Kept apart from the hum's source, so stopping the hum does not touch the one-shot sounds.
    /// </summary>
    private AudioSource? _shots;
    private AudioSource? _hum;
    private AudioClip? _tick;
    private AudioClip? _chime;
    private AudioClip? _buzz;

    protected override void Awake()
    {
        _tick = ClipSynth.Tick();
        _chime = ClipSynth.Chime();
        _buzz = ClipSynth.Buzz();
        _shots = GameObject.AddComponent<AudioSource>();
        _hum = GameObject.AddComponent<AudioSource>();
        _hum.Clip = ClipSynth.Hum();
        _hum.Loop = true;
        _hum.Volume = 0.4f;
    }

    protected override void Update()
    {
        var input = World.Input;
        // The key checks are separate rather than chained, so keys pressed in the same frame are
        // each answered.
        if (input.GetKeyDown(Key.Digit1))
        {
            Play(_tick!);
        }
        if (input.GetKeyDown(Key.Digit2))
        {
            Play(_chime!);
        }
        if (input.GetKeyDown(Key.Digit3))
        {
            Play(_buzz!);
        }
        if (input.GetKeyDown(Key.Digit4))
        {
            if (_hum!.IsPlaying)
            {
                _hum.Stop();
            }
            else
            {
                _hum.Play();
            }
            // IsPlaying is read again after the switch, so the log tells the new state, not the
            // one that was tested above.
            EngineLog.Info("sandbox", _hum.IsPlaying ? "sound: hum on" : "sound: hum off");
        }
    }

    private void Play(AudioClip clip)
    {
        _shots!.PlayOneShot(clip);
        EngineLog.Info("sandbox", $"sound: {clip.Name}");
    }
}
