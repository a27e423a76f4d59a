// One file on purpose: the device, the streamed loops, the voices of one-shots and the mix of the
// made-as-they-play sources all share the one audio device and its lifetime.
using System.Runtime.InteropServices;

namespace Roadwise.Desktop;

/// <summary>
/// Plays the world's audio sources on raylib's device. The engine keeps every source's state
/// itself, so when no device opens (a build machine, Xvfb) this bridge simply does nothing and the
/// game runs on silently with the same state. Looping sources stream (a gapless loop); the rest
/// and one-shots play as sounds.
/// </summary>
internal sealed unsafe class AudioBridge : IDisposable
{
    private const int VoicesPerClip = 6;

    private readonly World _world;
    private readonly Dictionary<AudioSource, Voice> _voices = new();
    private readonly List<AudioSource> _gone = new();
    private readonly List<ClipSound> _clips = new();
    private float _masterVolume = -1f;
    private bool _paused;
    private int _frame;

    /// <summary>The made-as-it-plays sounds (engines, tyres) reach the device as one stream, mixed by the world.</summary>
    private const int StreamRate = 44100;

    /// <summary>Frames per half of the stream's buffer: about 46 ms, so a slow frame does not starve it.</summary>
    private const int StreamBlock = 2048;

    private readonly float[] _mix = new float[StreamBlock];
    private AudioStream _stream;
    private bool _hasStream;
    private bool _disposed;

    private AudioBridge(World world, bool ready)
    {
        _world = world;
        IsReady = ready;
        if (ready)
        {
            world.Audio.OneShot += PlayOneShot;
            Raylib.SetAudioStreamBufferSizeDefault(StreamBlock);
            _stream = Raylib.LoadAudioStream(StreamRate, 32, 1);
            // Later streams (the looping clips) keep raylib's own size.
            Raylib.SetAudioStreamBufferSizeDefault(0);
            _hasStream = Raylib.IsAudioStreamValid(_stream);
            if (_hasStream)
            {
                Raylib.PlayAudioStream(_stream);
            }
        }
    }

    /// <summary>True when a sound device opened; otherwise everything here is a no-op.</summary>
    public bool IsReady { get; }

    /// <summary>
    /// Opens the sound device when <paramref name="wanted"/>; true when one opened. It needs no
    /// world: the window opens it while the first screens still build. <see cref="Attach"/> the
    /// world to it afterwards, which closes it again on dispose.
    /// </summary>
    public static bool OpenDevice(bool wanted)
    {
        if (!wanted)
        {
            return false;
        }
        string[] said;
        // Without a sound card the sound library writes some thirty lines while it looks for one,
        // and raylib adds its own: catch them and say it once.
        using (var capture = StderrCapture.Start())
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            try
            {
                Raylib.InitAudioDevice();
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                capture.Finish();
                EngineLog.Warning("audio", $"no audio library: {ex.Message}; playing silently");
                return false;
            }
            finally
            {
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            }
            said = capture.Finish();
        }
        var ready = Raylib.IsAudioDeviceReady();
        if (!ready)
        {
            var first = said.Length > 0 ? $" (first of {said.Length} lines from the sound library: {said[0]})" : "";
            EngineLog.Warning("audio", $"no sound device{first}; the game runs silently");
        }
        else if (said.Length > 0)
        {
            EngineLog.Debug("audio", "the sound library said: " + string.Join(" | ", said));
        }
        return ready;
    }

    /// <summary>The world's sources on the device <see cref="OpenDevice"/> opened (<paramref name="ready"/>), or a bridge that does nothing.</summary>
    public static AudioBridge Attach(World world, bool ready) => new(world, ready);

    /// <summary>Brings the device in line with the sources after the world stepped.</summary>
    public void Sync()
    {
        if (!IsReady)
        {
            return;
        }
        _frame++;
        var audio = _world.Audio;
        if (audio.Volume != _masterVolume)
        {
            _masterVolume = audio.Volume;
            Raylib.SetMasterVolume(Math.Clamp(_masterVolume, 0f, 1f));
        }
        if (audio.Paused != _paused)
        {
            _paused = audio.Paused;
            foreach (var voice in _voices.Values)
            {
                voice.SetPaused(_paused);
            }
            foreach (var clip in _clips)
            {
                clip.SetPaused(_paused);
            }
        }
        var sources = audio.Sources;
        for (var i = 0; i < sources.Count; i++)
        {
            var source = sources[i];
            if (!_voices.TryGetValue(source, out var voice))
            {
                if (!source.IsPlaying || source.Clip is null)
                {
                    continue;
                }
                voice = new Voice();
                _voices.Add(source, voice);
            }
            voice.Seen = _frame;
            voice.Follow(source, this, _paused);
        }
        // Sources destroyed since the last frame leave their voices behind.
        foreach (var (source, voice) in _voices)
        {
            if (voice.Seen != _frame)
            {
                voice.Release();
                _gone.Add(source);
            }
        }
        foreach (var source in _gone)
        {
            _voices.Remove(source);
        }
        _gone.Clear();
        if (_hasStream)
        {
            // The world mixes the next block whenever the device has played one; the stream has
            // two, so two at most.
            for (var block = 0; block < 2 && Raylib.IsAudioStreamProcessed(_stream); block++)
            {
                audio.Mix(_mix, StreamRate);
                fixed (float* samples = _mix)
                {
                    Raylib.UpdateAudioStream(_stream, samples, StreamBlock);
                }
            }
        }
    }

    public void Dispose()
    {
        // The host disposes it on every way out; the device closes once.
        if (!IsReady || _disposed)
        {
            return;
        }
        _disposed = true;
        _world.Audio.OneShot -= PlayOneShot;
        foreach (var voice in _voices.Values)
        {
            voice.Release();
        }
        _voices.Clear();
        foreach (var clip in _clips)
        {
            clip.Unload();
        }
        _clips.Clear();
        if (_hasStream)
        {
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            _hasStream = false;
        }
        Raylib.CloseAudioDevice();
    }

    private ClipSound SoundFor(AudioClip clip)
    {
        if (clip.HostData is ClipSound sound)
        {
            return sound;
        }
        sound = new ClipSound(clip);
        clip.HostData = sound;
        _clips.Add(sound);
        return sound;
    }

    private void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        var volume = source.Mute ? 0f : source.Volume * volumeScale;
        SoundFor(clip).PlayVoice(volume, source.Pitch);
    }

    /// <summary>The device side of one source.</summary>
    private sealed class Voice
    {
        private AudioClip? _clip;
        private int _playCount = -1;
        private bool _looping;
        private Sound _sound;
        private Music _music;
        private bool _hasSound;
        private bool _hasMusic;
        private IntPtr _wav;
        private float _volume = -1f;
        private float _pitch = -1f;

        public int Seen;

        public void Follow(AudioSource source, AudioBridge bridge, bool paused)
        {
            if (!source.IsPlaying || source.Clip is null)
            {
                Stop();
                return;
            }
            if (!ReferenceEquals(source.Clip, _clip) || source.Loop != _looping)
            {
                Release();
                _clip = source.Clip;
                _looping = source.Loop;
                _playCount = -1;
                if (_looping)
                {
                    (_music, _wav) = LoadLoop(_clip);
                    _hasMusic = Raylib.IsMusicValid(_music);
                }
                else
                {
                    _sound = Raylib.LoadSoundAlias(bridge.SoundFor(_clip).Base);
                    _hasSound = true;
                }
                _volume = _pitch = -1f;
            }
            if (source.PlayCount != _playCount)
            {
                _playCount = source.PlayCount;
                if (_hasMusic)
                {
                    Raylib.PlayMusicStream(_music);
                }
                else if (_hasSound)
                {
                    Raylib.PlaySound(_sound);
                }
                if (paused)
                {
                    SetPaused(true);
                }
            }
            var volume = source.Mute ? 0f : source.Volume;
            if (volume != _volume)
            {
                _volume = volume;
                if (_hasMusic)
                {
                    Raylib.SetMusicVolume(_music, volume);
                }
                else if (_hasSound)
                {
                    Raylib.SetSoundVolume(_sound, volume);
                }
            }
            if (source.Pitch != _pitch)
            {
                _pitch = source.Pitch;
                if (_hasMusic)
                {
                    Raylib.SetMusicPitch(_music, _pitch);
                }
                else if (_hasSound)
                {
                    Raylib.SetSoundPitch(_sound, _pitch);
                }
            }
            if (_hasMusic)
            {
                Raylib.UpdateMusicStream(_music);
            }
        }

        public void SetPaused(bool paused)
        {
            if (_hasMusic)
            {
                if (paused)
                {
                    Raylib.PauseMusicStream(_music);
                }
                else
                {
                    Raylib.ResumeMusicStream(_music);
                }
            }
            else if (_hasSound)
            {
                if (paused)
                {
                    Raylib.PauseSound(_sound);
                }
                else
                {
                    Raylib.ResumeSound(_sound);
                }
            }
        }

        public void Release()
        {
            if (_hasMusic)
            {
                Raylib.StopMusicStream(_music);
                Raylib.UnloadMusicStream(_music);
                _hasMusic = false;
            }
            if (_wav != IntPtr.Zero)
            {
                NativeMemory.Free((void*)_wav);
                _wav = IntPtr.Zero;
            }
            if (_hasSound)
            {
                Raylib.StopSound(_sound);
                Raylib.UnloadSoundAlias(_sound);
                _hasSound = false;
            }
            _clip = null;
        }

        private void Stop()
        {
            if (_playCount < 0)
            {
                return;
            }
            if (_hasMusic)
            {
                Raylib.StopMusicStream(_music);
            }
            else if (_hasSound)
            {
                Raylib.StopSound(_sound);
            }
            // The next Play restarts it even if the count did not move (a Stop then Play in one frame).
            _playCount = -1;
        }

        private static (Music Music, IntPtr Wav) LoadLoop(AudioClip clip)
        {
            // Raylib streams music from memory without copying it, so the file stays allocated
            // until the voice is released.
            var bytes = WaveFile.FromClip(clip);
            var wav = NativeMemory.Alloc((nuint)bytes.Length);
            bytes.CopyTo(new Span<byte>(wav, bytes.Length));
            var type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
            var music = Raylib.LoadMusicStreamFromMemory(type, (byte*)wav, bytes.Length);
            music.Looping = true;
            return (music, (IntPtr)wav);
        }
    }

    /// <summary>A clip loaded once as a sound, with a few aliases so one-shots can overlap.</summary>
    private sealed class ClipSound
    {
        private readonly List<Sound> _aliases = new(VoicesPerClip);
        private int _next;

        public ClipSound(AudioClip clip)
        {
            fixed (float* samples = clip.Samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)clip.Samples.Length,
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 32,
                    Channels = 1,
                    Data = samples,
                };
                Base = Raylib.LoadSoundFromWave(wave);
            }
        }

        public Sound Base { get; }

        public void PlayVoice(float volume, float pitch)
        {
            Sound voice;
            var free = -1;
            for (var i = 0; i < _aliases.Count; i++)
            {
                if (!Raylib.IsSoundPlaying(_aliases[i]))
                {
                    free = i;
                    break;
                }
            }
            if (free >= 0)
            {
                voice = _aliases[free];
            }
            else if (_aliases.Count < VoicesPerClip)
            {
                voice = Raylib.LoadSoundAlias(Base);
                _aliases.Add(voice);
            }
            else
            {
                // All busy: the oldest gives way.
                voice = _aliases[_next];
                _next = (_next + 1) % _aliases.Count;
                Raylib.StopSound(voice);
            }
            Raylib.SetSoundVolume(voice, volume);
            Raylib.SetSoundPitch(voice, pitch);
            Raylib.PlaySound(voice);
        }

        public void SetPaused(bool paused)
        {
            foreach (var alias in _aliases)
            {
                if (paused)
                {
                    Raylib.PauseSound(alias);
                }
                else
                {
                    Raylib.ResumeSound(alias);
                }
            }
        }

        public void Unload()
        {
            foreach (var alias in _aliases)
            {
                Raylib.StopSound(alias);
                Raylib.UnloadSoundAlias(alias);
            }
            _aliases.Clear();
            Raylib.UnloadSound(Base);
        }
    }
}
