using System.Collections.Concurrent;

namespace Roadwise.Engine;

/// <summary>
/// Work handed back to the main thread by background tasks (HTTP replies, file reads).
/// The World drains it once a frame, after Update, so callbacks always run between frames.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _pending = new();

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _pending.Enqueue(action);
    }

    public int PendingCount => _pending.Count;

    /// <summary>Runs everything posted so far. Work posted while draining waits for the next drain.</summary>
    public void Drain()
    {
        var count = _pending.Count;
        for (var i = 0; i < count && _pending.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                EngineLog.Error("engine", $"main-thread callback failed: {ex}");
            }
        }
    }
}
