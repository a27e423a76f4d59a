using System.Numerics;

namespace Roadwise.Engine;

/// <summary>
/// The focused widget and the keys that move it: arrows, the d-pad or the left stick go to the
/// nearest widget that way, Tab and Shift+Tab through them in reading order, Enter, Space or the
/// gamepad's south button press it. Only widgets the pointer could reach count: one under a modal
/// sheet or a loading overlay is out of reach for the keys as it is for the mouse.
/// </summary>
internal sealed class UiNavigator
{
    /// <summary>Seconds a direction is held before it repeats, then the seconds between repeats.</summary>
    private const float RepeatDelay = 0.45f;

    private const float RepeatInterval = 0.12f;

    private const float StickThreshold = 0.5f;

    // Reading order groups widgets into rows of this height (canvas pixels) before ordering by x.
    private const float RowHeight = 24f;

    private static readonly Comparison<Selectable> ReadingOrder = CompareReading;

    private readonly UiSystem _ui;
    private readonly List<FocusScope> _scopes = new();
    private readonly List<Selectable> _candidates = new(64);
    private Selectable? _selected;

    // The scope opened since the keys were last read: it takes the focus then, once its builder
    // has named its way forward.
    private FocusScope? _opened;
    private Vector2 _held;
    private float _heldFor;
    private float _nextRepeat;

    public UiNavigator(UiSystem ui)
    {
        _ui = ui;
    }

    public Selectable? Selected => Valid(_selected) ? _selected : null;

    /// <summary>A scope is open: the keys work and a click moves the focus.</summary>
    public bool Active => _scopes.Count > 0;

    public void Select(Selectable? selectable)
    {
        _opened = null;
        _selected = selectable;
        if (selectable is null)
        {
            return;
        }
        for (var i = _scopes.Count - 1; i >= 0; i--)
        {
            if (_scopes[i].Holds(selectable))
            {
                _scopes[i].Last = selectable;
                return;
            }
        }
    }

    public void Open(FocusScope scope)
    {
        _scopes.Remove(scope);
        _scopes.Add(scope);
        _opened = scope;
    }

    public void Close(FocusScope scope)
    {
        _scopes.Remove(scope);
        if (_opened == scope)
        {
            _opened = null;
        }
        if (_selected is null || !Valid(_selected) || scope.Holds(_selected))
        {
            _selected = Restore();
        }
    }

    /// <summary>Whether the keys can reach the widget now: it responds and the pointer would find it at its centre.</summary>
    public bool Reachable(Selectable selectable)
    {
        if (!selectable.IsInteractable)
        {
            return false;
        }
        var hit = _ui.RaycastLaidOut(selectable.RectTransform.ScreenRect.Center);
        return hit is not null && UiSystem.FindHandler<Selectable>(hit.GameObject) == selectable;
    }

    public void Process(InputState input, float deltaTime)
    {
        if (_opened is { } opened)
        {
            _opened = null;
            if (Valid(opened.First))
            {
                Select(opened.First);
            }
        }
        if (_selected is not null && !Valid(_selected))
        {
            _selected = Restore();
        }
        var direction = HeldDirection(input);
        var step = Repeat(direction, deltaTime);
        var tab = input.GetKeyDown(Key.Tab);
        var press = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetButtonDown(GamepadButton.South);
        if (!Active || (step == Vector2.Zero && !tab && !press))
        {
            return;
        }

        if (_selected is null || !Reachable(_selected))
        {
            // A press with nothing in reach focuses the first thing that is: a dialog opened over
            // the focus, or a scope that named no widget, gets the keys at once.
            Collect();
            if (_candidates.Count > 0)
            {
                Select(_candidates[0]);
            }
            return;
        }
        if (press)
        {
            EngineLog.Info("ui", $"key press on '{_selected.Name}'");
            _selected.Activate();
            return;
        }
        Collect();
        if (tab)
        {
            var back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
            var at = _candidates.IndexOf(_selected);
            var count = _candidates.Count;
            Select(at < 0 ? _candidates[0] : _candidates[(at + (back ? count - 1 : 1)) % count]);
            return;
        }
        if (Nearest(_selected, step) is { } next)
        {
            Select(next);
        }
    }

    /// <summary>The widget in that direction whose centre is closest, counting sideways distance double.</summary>
    internal Selectable? Nearest(Selectable from, Vector2 direction)
    {
        var origin = from.RectTransform.ScreenRect.Center;
        Selectable? best = null;
        var bestCost = float.MaxValue;
        for (var i = 0; i < _candidates.Count; i++)
        {
            var candidate = _candidates[i];
            if (candidate == from)
            {
                continue;
            }
            var offset = candidate.RectTransform.ScreenRect.Center - origin;
            var along = Vector2.Dot(offset, direction);
            if (along <= 1f)
            {
                continue;
            }
            var sideways = MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
            var cost = along + 2f * sideways;
            if (cost < bestCost)
            {
                bestCost = cost;
                best = candidate;
            }
        }
        return best;
    }

    /// <summary>Every reachable widget, in reading order.</summary>
    internal List<Selectable> Collect()
    {
        _candidates.Clear();
        var graphics = _ui.OrderedGraphics;
        for (var i = 0; i < graphics.Count; i++)
        {
            if (graphics[i].GetComponent<Selectable>() is { } selectable && !_candidates.Contains(selectable) && Reachable(selectable))
            {
                _candidates.Add(selectable);
            }
        }
        _candidates.Sort(ReadingOrder);
        return _candidates;
    }

    private static int CompareReading(Selectable a, Selectable b)
    {
        var ca = a.RectTransform.Rect.Center;
        var cb = b.RectTransform.Rect.Center;
        var rows = MathF.Floor(ca.Y / RowHeight).CompareTo(MathF.Floor(cb.Y / RowHeight));
        return rows != 0 ? rows : ca.X.CompareTo(cb.X);
    }

    private Selectable? Restore()
    {
        for (var i = _scopes.Count - 1; i >= 0; i--)
        {
            var scope = _scopes[i];
            if (Valid(scope.Last) && scope.Holds(scope.Last!))
            {
                return scope.Last;
            }
            if (Valid(scope.First))
            {
                return scope.First;
            }
        }
        return null;
    }

    private static bool Valid(Selectable? selectable) => selectable is { IsDestroyed: false, Live: true };

    /// <summary>The direction held this frame, y down: keys, d-pad or the left stick.</summary>
    private static Vector2 HeldDirection(InputState input)
    {
        var x = input.GetAxis(GamepadAxis.LeftX);
        var y = input.GetAxis(GamepadAxis.LeftY);
        if (input.GetKey(Key.Up) || input.GetButton(GamepadButton.DPadUp) || y < -StickThreshold)
        {
            return -Vector2.UnitY;
        }
        if (input.GetKey(Key.Down) || input.GetButton(GamepadButton.DPadDown) || y > StickThreshold)
        {
            return Vector2.UnitY;
        }
        if (input.GetKey(Key.Left) || input.GetButton(GamepadButton.DPadLeft) || x < -StickThreshold)
        {
            return -Vector2.UnitX;
        }
        if (input.GetKey(Key.Right) || input.GetButton(GamepadButton.DPadRight) || x > StickThreshold)
        {
            return Vector2.UnitX;
        }
        return Vector2.Zero;
    }

    /// <summary>The direction to step this frame: once when it is first held, then again while it stays held.</summary>
    private Vector2 Repeat(Vector2 direction, float deltaTime)
    {
        if (direction != _held)
        {
            _held = direction;
            _heldFor = 0f;
            _nextRepeat = RepeatDelay;
            return direction;
        }
        if (direction == Vector2.Zero)
        {
            return Vector2.Zero;
        }
        _heldFor += deltaTime;
        if (_heldFor < _nextRepeat)
        {
            return Vector2.Zero;
        }
        _nextRepeat += RepeatInterval;
        return direction;
    }
}
