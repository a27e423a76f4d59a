using Roadwise.Engine;

namespace Roadwise.Game.Platform;

/// <summary>
/// Tyres squealing as they slide: a wavering tone with a hiss, as loud as the slide is hard. The
/// slide is set once a frame and every sample eases towards it, so a squeal swells and dies away
/// instead of switching.
/// </summary>
public sealed class TyreSqueal : IAudioGenerator
{
    private const float LevelSeconds = 0.05f;

    /// <summary>How hard the tyres slide, 0 (gripping) .. 1.</summary>
    public float Slide;

    public float Gain = 0.35f;

    private float _level;
    private float _phase;
    private float _waver;
    private float _hiss;
    private float _hissLow;
    private uint _seed = 0x6C8E9CF5u;

    public void Render(Span<float> samples, int sampleRate)
    {
        var target = Math.Clamp(Slide, 0f, 1f);
        if (target == 0f && _level < 1e-4f)
        {
            _level = 0f;
            samples.Clear();
            return;
        }
        var dt = 1f / sampleRate;
        var step = 1f - MathF.Exp(-dt / LevelSeconds);
        for (var i = 0; i < samples.Length; i++)
        {
            _level += (target - _level) * step;
            _waver += MathF.Tau * 6.5f * dt;
            if (_waver > MathF.Tau)
            {
                _waver -= MathF.Tau;
            }
            var frequency = 780f + 120f * _level + 45f * MathF.Sin(_waver);
            _phase += MathF.Tau * frequency * dt;
            if (_phase > MathF.Tau)
            {
                _phase -= MathF.Tau;
            }
            _seed ^= _seed << 13;
            _seed ^= _seed >> 17;
            _seed ^= _seed << 5;
            var white = (_seed & 0xFFFF) / 32768f - 1f;
            // A band of hiss: smoothed noise less its slower part.
            _hiss += (white - _hiss) * 0.35f;
            _hissLow += (_hiss - _hissLow) * 0.05f;
            var tone = MathF.Sin(_phase) * 0.7f + MathF.Sin(_phase * 2f) * 0.15f;
            samples[i] = (tone + (_hiss - _hissLow) * 0.5f) * _level * Gain;
        }
    }
}
