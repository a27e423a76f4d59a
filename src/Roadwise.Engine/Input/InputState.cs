using System.Numerics;

namespace Roadwise.Engine;

/// <summary>
/// The world's input. A host (or a test) feeds presses and releases as they happen, at any time
/// and as many as happened; at the start of each frame they become what behaviours read: held,
/// pressed this frame, released this frame. Nothing fed is lost: a press and release inside one
/// frame is held for one frame, and presses that come faster than frames are shown one frame
/// apart, in order.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)Key.Period + 1;
    private const int ButtonCount = (int)GamepadButton.DPadRight + 1;
    private const int AxisCount = (int)GamepadAxis.RightTrigger + 1;

    private readonly Switch[] _keys = new Switch[KeyCount];
    private readonly Switch[] _buttons = new Switch[ButtonCount];

    private readonly float[] _feedAxes = new float[AxisCount];
    private readonly float[] _axes = new float[AxisCount];

    private readonly List<PointerState> _pointers = new();

    /// <summary>Window size in pixels, set by the host; the interface scales its canvas to it.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    public bool GamepadConnected { get; set; }

    public IReadOnlyList<PointerState> Pointers => _pointers;

    // Feed side.

    /// <summary>The key went down or up (the same state twice is no change).</summary>
    public void SetKey(Key key, bool down) => _keys[(int)key].Feed(down);

    /// <summary>A press and release that both happened since the last frame.</summary>
    public void TapKey(Key key)
    {
        ref var k = ref _keys[(int)key];
        if (k.FeedDown)
        {
            k.Feed(false);
        }
        k.Feed(true);
        k.Feed(false);
    }

    public void SetButton(GamepadButton button, bool down) => _buttons[(int)button].Feed(down);

    public void SetAxis(GamepadAxis axis, float value) => _feedAxes[(int)axis] = Math.Clamp(value, -1f, 1f);

    /// <summary>
    /// Where a pointer is, and whether it is pressed; a press and release between frames is a click.
    /// Each press and release is shown at the place it happened, even when the pointer has moved
    /// on before the frame that shows it.
    /// </summary>
    public void SetPointer(int id, Vector2 position, bool down)
    {
        var p = Pointer(id, create: true)!;
        if (down != p.Button.FeedDown)
        {
            p.QueueChangeAt(position, p.Button.WaitingFull);
        }
        p.Button.Feed(down);
        p.FeedPosition = position;
    }

    /// <summary>Moves a pointer without pressing or releasing it.</summary>
    public void MovePointer(int id, Vector2 position) => Pointer(id, create: true)!.FeedPosition = position;

    public void ReleaseAll()
    {
        for (var i = 0; i < KeyCount; i++)
        {
            _keys[i].Feed(false);
        }
        for (var i = 0; i < ButtonCount; i++)
        {
            _buttons[i].Feed(false);
        }
        Array.Clear(_feedAxes);
        foreach (var p in _pointers)
        {
            SetPointer(p.Id, p.FeedPosition, false);
        }
    }

    // Read side.

    public bool GetKey(Key key) => _keys[(int)key].Held;

    public bool GetKeyDown(Key key) => _keys[(int)key].Down;

    public bool GetKeyUp(Key key) => _keys[(int)key].Up;

    public bool GetButton(GamepadButton button) => _buttons[(int)button].Held;

    public bool GetButtonDown(GamepadButton button) => _buttons[(int)button].Down;

    public bool GetButtonUp(GamepadButton button) => _buttons[(int)button].Up;

    public float GetAxis(GamepadAxis axis) => _axes[(int)axis];

    public PointerState? GetPointer(int id) => Pointer(id, create: false);

    /// <summary>The mouse (pointer 0) position in window pixels.</summary>
    public Vector2 MousePosition => Pointer(0, create: false)?.Position ?? Vector2.Zero;

    internal void BeginFrame()
    {
        for (var i = 0; i < KeyCount; i++)
        {
            _keys[i].NextFrame();
        }
        for (var i = 0; i < ButtonCount; i++)
        {
            _buttons[i].NextFrame();
        }
        Array.Copy(_feedAxes, _axes, AxisCount);
        foreach (var p in _pointers)
        {
            var changes = p.Button.Waiting;
            p.Button.NextFrame();
            var position = changes > 0 ? p.TakeChangePosition() : p.FeedPosition;
            p.Delta = p.Known ? position - p.Position : Vector2.Zero;
            p.Position = position;
            p.Known = true;
            if (p.PressedThisFrame)
            {
                p.PressPosition = p.Position;
            }
        }
    }

    private PointerState? Pointer(int id, bool create)
    {
        foreach (var p in _pointers)
        {
            if (p.Id == id)
            {
                return p;
            }
        }
        if (!create)
        {
            return null;
        }
        var state = new PointerState(id);
        _pointers.Add(state);
        return state;
    }

    /// <summary>
    /// One key or button: the changes fed since the last frame wait in order, and each frame shows
    /// the next of them. A change never goes missing; the few that can wait keep a key mashed
    /// faster than the frame rate from lagging behind the hand.
    /// </summary>
    internal struct Switch
    {
        private const int MaxWaiting = 8;

        /// <summary>The state as last fed.</summary>
        public bool FeedDown;

        /// <summary>Changes fed and not yet shown; they alternate, starting from <see cref="Held"/>.</summary>
        private int _waiting;

        public bool Held;

        public bool Down;

        public bool Up;

        public readonly int Waiting => _waiting;

        /// <summary>The next change cancels the newest waiting one instead of waiting itself.</summary>
        public readonly bool WaitingFull => _waiting == MaxWaiting;

        public void Feed(bool down)
        {
            if (down == FeedDown)
            {
                return;
            }
            FeedDown = down;
            // Past the limit a press and release pair is dropped: the oldest ones were shown.
            _waiting = _waiting == MaxWaiting ? MaxWaiting - 1 : _waiting + 1;
        }

        public void NextFrame()
        {
            Down = Up = false;
            if (_waiting == 0)
            {
                return;
            }
            _waiting--;
            Held = !Held;
            Down = Held;
            Up = !Held;
        }
    }
}
