using Roadwise.Engine;

namespace Roadwise;

/// <summary>Short sounds made in code, so the window's audio path can be heard without any sound files.</summary>
public static class ClipSynth
{
    public const int SampleRate = 44100;

    /// <summary>A dry click: a 2 kHz burst that dies within 30 ms.</summary>
    public static AudioClip Tick() => Make("tick", 0.03f, t => MathF.Sin(MathF.Tau * 2000f * t) * MathF.Exp(-t * 180f));

    /// <summary>Two bell-like partials a fifth apart, fading over 0.6 s.</summary>
    public static AudioClip Chime() => Make("chime", 0.6f, t =>
        (MathF.Sin(MathF.Tau * 880f * t) * 0.6f + MathF.Sin(MathF.Tau * 1320f * t) * 0.3f) * MathF.Exp(-t * 6f));

    /// <summary>A harsh square-ish buzz for warnings, 0.35 s.</summary>
    public static AudioClip Buzz() => Make("buzz", 0.35f, t =>
        MathF.Tanh(MathF.Sin(MathF.Tau * 160f * t) * 4f) * 0.5f * Envelope(t, 0.35f));

    /// <summary>An engine-like hum that loops seamlessly: a whole number of periods of every partial.</summary>
    public static AudioClip Hum() => Make("hum", 0.5f, t =>
        MathF.Sin(MathF.Tau * 60f * t) * 0.4f + MathF.Sin(MathF.Tau * 120f * t) * 0.2f + MathF.Sin(MathF.Tau * 180f * t) * 0.1f);

    private static float Envelope(float t, float length) => MathUtil.Clamp01(t / 0.01f) * MathUtil.Clamp01((length - t) / 0.03f);

    private static AudioClip Make(string name, float seconds, Func<float, float> wave)
    {
        var samples = new float[(int)(seconds * SampleRate)];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = Math.Clamp(wave(i / (float)SampleRate), -1f, 1f);
        }
        return new AudioClip(name, samples, SampleRate);
    }
}
