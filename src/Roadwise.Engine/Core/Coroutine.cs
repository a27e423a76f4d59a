using System.Collections;

namespace Roadwise.Engine;

/// <summary>
/// A running routine. It advances once a frame (after Update) and can yield null (next frame),
/// a <see cref="YieldInstruction"/>, another <see cref="Coroutine"/> or a nested IEnumerator.
/// </summary>
public sealed class Coroutine : YieldInstruction
{
    private readonly Stack<IEnumerator> _stack = new();
    private YieldInstruction? _waiting;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Push(routine);
    }

    public Behaviour Owner { get; }

    public bool IsRunning { get; private set; } = true;

    internal override bool KeepWaiting(World world) => IsRunning;

    internal void Stop()
    {
        IsRunning = false;
        _stack.Clear();
        _waiting = null;
    }

    /// <summary>Runs the routine until its next wait. Returns false once it has finished.</summary>
    internal bool Step(World world)
    {
        if (!IsRunning)
        {
            return false;
        }
        if (_waiting is not null)
        {
            if (_waiting.KeepWaiting(world))
            {
                return true;
            }
            _waiting = null;
        }
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                EngineLog.Error("engine", $"coroutine of {Owner} threw: {ex}");
                Stop();
                return false;
            }
            if (!IsRunning)
            {
                // The routine stopped itself (StopAllCoroutines from inside).
                return false;
            }
            if (!moved)
            {
                _stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return true;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case YieldInstruction instruction:
                    instruction.Begin(world);
                    if (instruction.KeepWaiting(world))
                    {
                        _waiting = instruction;
                        return true;
                    }
                    // Already satisfied (a finished load): carry on within this frame.
                    continue;
                default:
                    // Anything else counts as "next frame".
                    return true;
            }
        }
        IsRunning = false;
        return false;
    }
}
