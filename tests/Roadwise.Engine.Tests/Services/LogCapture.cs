using System.Collections.Concurrent;

namespace Roadwise.Engine.Tests;

/// <summary>Collects what the engine log writes while it lives. Tests run in parallel, so filter by something only yours logs (a path).</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly ConcurrentQueue<(LogLevel Level, string Tag, string Message)> _lines = new();

    public LogCapture()
    {
        EngineLog.Written += OnWritten;
    }

    public IReadOnlyList<(LogLevel Level, string Tag, string Message)> Containing(string text) =>
        _lines.Where(line => line.Message.Contains(text, StringComparison.Ordinal)).ToList();

    /// <summary>The messages of one level, those containing <paramref name="text"/> when it is given.</summary>
    public IReadOnlyList<string> Messages(LogLevel level, string? text = null) =>
        _lines.Where(line => line.Level == level && (text is null || line.Message.Contains(text, StringComparison.Ordinal))).Select(line => line.Message).ToList();

    public void Dispose() => EngineLog.Written -= OnWritten;

    private void OnWritten(LogLevel level, string tag, string message) => _lines.Enqueue((level, tag, message));
}
