using System.Collections;

namespace Roadwise.Engine;

/// <summary>
/// Invokes, repeating timers and coroutines, all in game time and run after Update.
/// Repeating timers fire at exact multiples of their period from their first time, so they never drift.
/// </summary>
internal sealed class Scheduler
{
    private readonly World _world;
    private readonly List<Timer> _timers = new();

    // Timers that have fired for good or were cancelled, kept for the next Invoke: a game that
    // starts and cancels a short timer on every event allocates nothing for it (nor does the first
    // one set aside, in the middle of a level).
    private readonly Stack<Timer> _spare = new(16);
    private readonly List<Coroutine> _coroutines = new();
    private readonly List<Coroutine> _newCoroutines = new();

    public Scheduler(World world)
    {
        _world = world;
    }

    public int TimerCount => _timers.Count;

    public int CoroutineCount => _coroutines.Count + _newCoroutines.Count;

    public void Invoke(Behaviour owner, Action action, float delay, float period)
    {
        ArgumentNullException.ThrowIfNull(action);
        var start = _world.Time.TimeAsDouble + Math.Max(0f, delay);
        var timer = _spare.Count > 0 ? _spare.Pop() : new Timer();
        timer.Set(owner, action, start, period);
        _timers.Add(timer);
    }

    public void CancelInvokes(Behaviour owner, Action? action)
    {
        foreach (var t in _timers)
        {
            if (t.Owner == owner && (action is null || t.Action.Equals(action)))
            {
                t.Cancelled = true;
            }
        }
    }

    public bool IsInvoking(Behaviour owner, Action? action)
    {
        foreach (var t in _timers)
        {
            if (!t.Cancelled && t.Owner == owner && (action is null || t.Action.Equals(action)))
            {
                return true;
            }
        }
        return false;
    }

    public Coroutine StartCoroutine(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var coroutine = new Coroutine(owner, routine);
        if (!owner.Live)
        {
            EngineLog.Warning("engine", $"coroutine not started: {owner} is inactive");
            coroutine.Stop();
            return coroutine;
        }
        // The first step runs now, as a caller expects, up to the routine's first wait.
        if (coroutine.Step(_world))
        {
            _newCoroutines.Add(coroutine);
        }
        return coroutine;
    }

    public void StopCoroutine(Coroutine coroutine) => coroutine.Stop();

    public void StopCoroutines(Behaviour owner)
    {
        foreach (var c in _coroutines)
        {
            if (c.Owner == owner)
            {
                c.Stop();
            }
        }
        foreach (var c in _newCoroutines)
        {
            if (c.Owner == owner)
            {
                c.Stop();
            }
        }
    }

    public void CancelAll(Behaviour owner)
    {
        CancelInvokes(owner, null);
        StopCoroutines(owner);
    }

    /// <summary>Fires due timers in time order, then advances every coroutine one step.</summary>
    public void Run()
    {
        var now = _world.Time.TimeAsDouble;
        RunTimers(now);
        RunCoroutines();
    }

    private void RunTimers(double now)
    {
        // Timers added by a firing timer run no earlier than the next frame.
        var count = _timers.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _timers[i];
            while (!t.Cancelled && t.NextTime <= now + 1e-9)
            {
                if (t.Owner.IsDestroyed)
                {
                    t.Cancelled = true;
                    break;
                }
                try
                {
                    t.Action();
                }
                catch (Exception ex)
                {
                    EngineLog.Error("engine", $"timer of {t.Owner} threw: {ex}");
                }
                if (t.Period < 0f)
                {
                    t.Cancelled = true;
                }
                else
                {
                    t.Fired++;
                    t.NextTime = t.FirstTime + t.Fired * (double)t.Period;
                }
            }
        }
        // In order, the spent ones set aside for reuse.
        var kept = 0;
        for (var i = 0; i < _timers.Count; i++)
        {
            var t = _timers[i];
            if (t.Cancelled)
            {
                t.Set(null!, null!, 0.0, 0f);
                _spare.Push(t);
                continue;
            }
            _timers[kept++] = t;
        }
        _timers.RemoveRange(kept, _timers.Count - kept);
    }

    private void RunCoroutines()
    {
        // Routines started this frame already took their first step.
        for (var i = 0; i < _coroutines.Count; i++)
        {
            var c = _coroutines[i];
            if (!c.Step(_world))
            {
                c.Stop();
            }
        }
        _coroutines.RemoveAll(static c => !c.IsRunning);
        if (_newCoroutines.Count > 0)
        {
            foreach (var c in _newCoroutines)
            {
                if (c.IsRunning)
                {
                    _coroutines.Add(c);
                }
            }
            _newCoroutines.Clear();
        }
    }

    private sealed class Timer
    {
        public void Set(Behaviour owner, Action action, double firstTime, float period)
        {
            Owner = owner;
            Action = action;
            FirstTime = firstTime;
            NextTime = firstTime;
            Period = period;
            Fired = 0;
            Cancelled = false;
        }

        public Behaviour Owner { get; private set; } = null!;

        public Action Action { get; private set; } = null!;

        public double FirstTime { get; private set; }

        public float Period { get; private set; }

        public double NextTime { get; set; }

        public long Fired { get; set; }

        public bool Cancelled { get; set; }
    }
}
