using Roadwise.Engine;

namespace Roadwise.Game.Menus;

/// <summary>
/// The music loops, made in code: a soft sine pad, a triangle bass and a plucked arpeggio over a
/// four-chord progression. Every note that rings past the end of the loop is folded back onto its
/// start, so the clip loops without a seam or a click.
/// </summary>
public static class MusicSynth
{
    public const int SampleRate = 22050;

    // MIDI notes of each chord, lowest first; the bass plays the first note an octave down.
    private static readonly int[][] MenuChords =
    [
        [60, 64, 67], // C
        [57, 60, 64], // Am
        [53, 57, 60], // F
        [55, 59, 62], // G
    ];

    private static readonly int[][] GameChords =
    [
        [57, 60, 64], // Am
        [53, 57, 60], // F
        [60, 64, 67], // C
        [55, 59, 62], // G
    ];

    // Up and back down the chord, the top note an octave above the root.
    private static readonly int[] ArpeggioPattern = [0, 1, 2, 3, 2, 1, 0, 1];

    /// <summary>Eight seconds in C major, one chord every two seconds, eighth-note arpeggio.</summary>
    public static AudioClip MenuLoop() => new("menu_music", Render(MenuChords, 2f, 8), SampleRate);

    /// <summary>The same voices in A minor with a busier arpeggio.</summary>
    public static AudioClip GameLoop() => new("game_music", Render(GameChords, 2f, 16), SampleRate);

    internal static float[] Render(int[][] chords, float secondsPerChord, int arpeggioNotesPerChord)
    {
        var chordSamples = (int)(secondsPerChord * SampleRate);
        var buffer = new float[chordSamples * chords.Length];
        var overlap = 0.4f;
        for (var c = 0; c < chords.Length; c++)
        {
            var chord = chords[c];
            var start = c * secondsPerChord;

            // The pad starts a little early and ends a little late so neighbouring chords cross-fade.
            for (var n = 0; n < chord.Length; n++)
            {
                AddNote(buffer, start - overlap / 2f, secondsPerChord + overlap, Frequency(chord[n]), 0.16f, Wave.Sine, Envelope.Pad, overlap);
            }
            AddNote(buffer, start - overlap / 2f, secondsPerChord + overlap, Frequency(chord[0] - 12), 0.22f, Wave.Triangle, Envelope.Pad, overlap);

            var step = secondsPerChord / arpeggioNotesPerChord;
            for (var a = 0; a < arpeggioNotesPerChord; a++)
            {
                var degree = ArpeggioPattern[a % ArpeggioPattern.Length];
                var note = degree < chord.Length ? chord[degree] : chord[0] + 12;
                AddNote(buffer, start + a * step, 0.9f, Frequency(note + 12), 0.09f, Wave.Sine, Envelope.Pluck, 0f);
            }
        }
        Normalize(buffer, 0.45f);
        return buffer;
    }

    private enum Wave
    {
        Sine,
        Triangle,
    }

    private enum Envelope
    {
        Pad,
        Pluck,
    }

    private static float Frequency(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    private static void AddNote(float[] buffer, float startSeconds, float seconds, float frequency, float gain, Wave wave, Envelope envelope, float fade)
    {
        var count = (int)(seconds * SampleRate);
        var first = (int)MathF.Round(startSeconds * SampleRate);
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            var phase = frequency * t;
            var sample = wave == Wave.Sine
                ? MathF.Sin(2f * MathF.PI * phase)
                : 4f * MathF.Abs(phase - MathF.Floor(phase + 0.5f)) - 1f;
            var level = envelope == Envelope.Pad
                ? Smooth(MathF.Min(t / fade, (seconds - t) / fade))
                : MathF.Min(t / 0.005f, 1f) * MathF.Exp(-t * 5f) * Smooth((seconds - t) / 0.05f);
            var index = (first + i) % buffer.Length;
            if (index < 0)
            {
                index += buffer.Length;
            }
            buffer[index] += sample * level * gain;
        }
    }

    private static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    private static void Normalize(float[] buffer, float peak)
    {
        var max = 0f;
        foreach (var s in buffer)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }
        if (max <= 0f)
        {
            return;
        }
        var scale = peak / max;
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] *= scale;
        }
    }
}
