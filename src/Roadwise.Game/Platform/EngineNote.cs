using Roadwise.Engine;

namespace Roadwise.Game.Platform;

/// <summary>
/// The sound of a four-stroke engine, made as it plays: a row of harmonics of the firing rate
/// (revs / 60 × cylinders / 2), a half-order beat that makes an idle lumpy, and a rasp of noise
/// pulsing with the firing that opens up under load. Pulling is loud and bright, lifting off
/// dark and quieter; a gear change's drop in revs glides in a few hundredths of a second. Revs
/// and load are set once a frame; every sample eases towards them and the phase never jumps, so
/// neither a block's seam nor a sudden change of revs clicks.
/// </summary>
public sealed class EngineNote : IAudioGenerator
{
    private const int Harmonics = 10;
    private const float RpmSeconds = 0.03f;
    private const float LoadSeconds = 0.06f;
    private const float TwoTurns = 4f * MathF.PI;

    /// <summary>Revs to sound, per minute.</summary>
    public float Rpm = 850f;

    /// <summary>Throttle to sound, 0..1.</summary>
    public float Load;

    public int Cylinders = 4;

    /// <summary>Revs the note is quietest and darkest at (the idle) and loudest at.</summary>
    public float IdleRpm = 850f;

    public float MaxRpm = 6500f;

    /// <summary>Loudness at full load and full revs, 0..1.</summary>
    public float Gain = 0.5f;

    private float _rpm = -1f;
    private float _load;
    private float _phase;
    private float _wobble;
    private readonly float[] _noise = new float[4];
    private uint _seed = 0x2545F491u;

    /// <summary>The revs the note sounds at now, after easing (for tests and meters).</summary>
    public float SoundingRpm => _rpm;

    /// <summary>Firing rate in Hz at some revs.</summary>
    public float FiringHz(float rpm) => rpm / 60f * Cylinders / 2f;

    public void Render(Span<float> samples, int sampleRate)
    {
        var dt = 1f / sampleRate;
        var rpmStep = 1f - MathF.Exp(-dt / RpmSeconds);
        var loadStep = 1f - MathF.Exp(-dt / LoadSeconds);
        if (_rpm < 0f)
        {
            _rpm = Rpm;
            _load = Load;
        }
        var guard = sampleRate * 0.3f;
        for (var i = 0; i < samples.Length; i++)
        {
            _rpm += (Rpm - _rpm) * rpmStep;
            _load += (Math.Clamp(Load, 0f, 1f) - _load) * loadStep;
            var revs = MathUtil.Clamp01((_rpm - IdleRpm) / Math.Max(1f, MaxRpm - IdleRpm));
            var idle = 1f - MathUtil.Clamp01(revs * 4f);

            // An idling engine hunts a little around its revs.
            _wobble += MathF.Tau * 2.3f * dt;
            if (_wobble > MathF.Tau)
            {
                _wobble -= MathF.Tau;
            }
            var firing = FiringHz(_rpm) * (1f + MathF.Sin(_wobble) * 0.015f * idle);
            // Two turns of the firing phase: the half-order beat repeats only every second firing.
            _phase += MathF.Tau * firing * dt;
            if (_phase >= TwoTurns)
            {
                _phase -= TwoTurns;
            }

            // sin(k·phase) by the recurrence sin((k+1)x) = 2cos(x)sin(kx) - sin((k-1)x).
            var (sin1, cos1) = MathF.SinCos(_phase);
            var tilt = 1.5f - 0.8f * _load;
            var previous = 0f;
            var current = sin1;
            var tone = 0f;
            for (var k = 1; k <= Harmonics; k++)
            {
                var frequency = firing * k;
                // Harmonics fade out well below the Nyquist limit, so fast revs do not alias.
                var fade = MathUtil.Clamp01((guard - frequency) / (guard * 0.5f));
                tone += current * fade / MathF.Pow(k, tilt);
                var next = 2f * cos1 * current - previous;
                previous = current;
                current = next;
            }
            tone += MathF.Sin(_phase * 0.5f) * (0.25f + 0.35f * idle);

            // The rasp: noise, softened, pulsing with each firing, opening up under load.
            _seed ^= _seed << 13;
            _seed ^= _seed >> 17;
            _seed ^= _seed << 5;
            var white = (_seed & 0xFFFF) / 32768f - 1f;
            // Softened four times over: a rasp, not a hiss.
            var soft = white;
            for (var n = 0; n < _noise.Length; n++)
            {
                _noise[n] += (soft - _noise[n]) * 0.25f;
                soft = _noise[n];
            }
            var rasp = soft * 2f * (0.15f + 0.85f * _load) * (0.5f + 0.5f * sin1);

            var level = Gain * (0.35f + 0.65f * _load) * (0.55f + 0.45f * revs);
            samples[i] = (tone * 0.3f + rasp * 0.9f) * level;
        }
    }
}
