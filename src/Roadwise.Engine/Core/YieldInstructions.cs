namespace Roadwise.Engine;

/// <summary>Something a coroutine can wait for; it resumes on the first frame <see cref="KeepWaiting"/> is false.</summary>
public abstract class YieldInstruction
{
    internal abstract bool KeepWaiting(World world);

    internal virtual void Begin(World world)
    {
    }
}

/// <summary>Waits a number of seconds of game time (frozen while TimeScale is 0).</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    private double _until;

    public WaitForSeconds(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }

    internal override void Begin(World world) => _until = world.Time.TimeAsDouble + Seconds;

    internal override bool KeepWaiting(World world) => world.Time.TimeAsDouble < _until - 1e-9;
}

/// <summary>Waits real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    private double _until;

    public WaitForSecondsRealtime(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }

    internal override void Begin(World world) => _until = world.Time.UnscaledTimeAsDouble + Seconds;

    internal override bool KeepWaiting(World world) => world.Time.UnscaledTimeAsDouble < _until - 1e-9;
}

public sealed class WaitUntil : YieldInstruction
{
    private readonly Func<bool> _condition;

    public WaitUntil(Func<bool> condition)
    {
        _condition = condition;
    }

    internal override bool KeepWaiting(World world) => !_condition();
}

/// <summary>
/// Work that finishes on a later frame (a scene load, a download). Coroutines can yield it.
/// </summary>
public class AsyncOperation : YieldInstruction
{
    private Action<AsyncOperation>? _completed;

    public bool IsDone { get; private set; }

    /// <summary>Null when it succeeded; the reason otherwise.</summary>
    public string? Error { get; private set; }

    public bool Succeeded => IsDone && Error is null;

    public float Progress { get; protected set; }

    /// <summary>Runs when the operation completes (at once if it already has).</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (IsDone)
            {
                value(this);
            }
            else
            {
                _completed += value;
            }
        }
        remove => _completed -= value;
    }

    internal void Complete(string? error = null)
    {
        if (IsDone)
        {
            return;
        }
        IsDone = true;
        Error = error;
        Progress = 1f;
        var handlers = _completed;
        _completed = null;
        handlers?.Invoke(this);
    }

    internal override bool KeepWaiting(World world) => !IsDone;
}
