using Roadwise.Engine;
using Roadwise.Game.Platform;

namespace Roadwise.Game.Level;

/// <summary>
/// The driving and menu sounds, made in code the first time they are asked for and shared by
/// every scene after that.
/// </summary>
public static class GameSounds
{
    public const int SampleRate = 22050;

    private static AudioClip? blinker;
    private static AudioClip? warning;
    private static AudioClip? seatbelt;
    private static AudioClip? pedestrian;
    private static AudioClip? cashIn;

    /// <summary>
    /// One blink period of the relay at the car's blink rate: a click as the lamp goes on, a
    /// softer one as it goes off. Looped, the tick keeps time with the lamps.
    /// </summary>
    public static AudioClip Blinker => blinker ??= Make("blinker", 1f / VehicleController.BlinkHz, t =>
        Click(t, 0f, 2600f, 1f) + Click(t, 0.5f / VehicleController.BlinkHz, 1900f, 0.6f));

    /// <summary>Two short falling buzzes.</summary>
    public static AudioClip Warning => warning ??= Make("warning", 0.42f, t =>
    {
        var first = t < 0.18f;
        var local = first ? t : t - 0.22f;
        if (local < 0f)
        {
            return 0f;
        }
        var f = first ? 520f : 410f;
        return MathF.Tanh(MathF.Sin(MathF.Tau * f * local) * 3f) * 0.45f * Gate(local, 0.18f);
    });

    /// <summary>The buckle: a double click and a short bright chime.</summary>
    public static AudioClip Seatbelt => seatbelt ??= Make("seatbelt", 0.5f, t =>
        Click(t, 0f, 3200f, 0.9f) + Click(t, 0.06f, 2400f, 0.8f)
        + (t > 0.1f ? (MathF.Sin(MathF.Tau * 1320f * t) * 0.25f + MathF.Sin(MathF.Tau * 1980f * t) * 0.1f) * MathF.Exp(-(t - 0.1f) * 9f) : 0f));

    /// <summary>A dull thud under a low alarm tone.</summary>
    public static AudioClip Pedestrian => pedestrian ??= Make("pedestrian", 0.9f, t =>
        MathF.Sin(MathF.Tau * (90f - 40f * t) * t) * 0.8f * MathF.Exp(-t * 12f)
        + MathF.Sin(MathF.Tau * 330f * t) * MathF.Sin(MathF.Tau * 6f * t) * 0.3f * Gate(t, 0.9f));

    /// <summary>Two rising coin notes.</summary>
    public static AudioClip CashIn => cashIn ??= Make("cashIn", 0.5f, t =>
        Bell(t, 0f, 1568f) + Bell(t, 0.09f, 2093f));

    private static float Click(float t, float at, float frequency, float gain)
    {
        var local = t - at;
        return local < 0f ? 0f : MathF.Sin(MathF.Tau * frequency * local) * MathF.Exp(-local * 260f) * gain;
    }

    private static float Bell(float t, float at, float frequency)
    {
        var local = t - at;
        return local < 0f ? 0f : (MathF.Sin(MathF.Tau * frequency * local) * 0.5f + MathF.Sin(MathF.Tau * frequency * 2f * local) * 0.15f)
            * MathF.Exp(-local * 8f) * MathUtil.Clamp01(local / 0.003f);
    }

    // A short rise and fall at the ends so a clip starts and stops without a click.
    private static float Gate(float t, float length) => MathUtil.Clamp01(t / 0.01f) * MathUtil.Clamp01((length - t) / 0.03f);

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
