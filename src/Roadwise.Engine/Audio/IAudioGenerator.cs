namespace Roadwise.Engine;

/// <summary>
/// Sound made as it plays (an engine that follows its revs, tyres that follow their slide). The
/// mixer asks for one block at a time, on the main thread, between frames: a generator keeps its
/// phases from block to block and changes its parameters gradually, so its output has no seams.
/// </summary>
public interface IAudioGenerator
{
    /// <summary>Writes the next <paramref name="samples"/>.Length mono samples (-1..1), overwriting the span.</summary>
    void Render(Span<float> samples, int sampleRate);
}
