using System.Numerics;

namespace Roadwise.Engine;

/// <summary>
/// The world's input. A host (or a test) writes the raw state through the Set/Press methods at any
/// time; at the start of each frame it becomes what behaviours read: held, pressed this frame,
/// released this frame. A press and release inside one frame still counts as one press.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)Key.Period + 1;
    private const int ButtonCount = (int)GamepadButton.DPadRight + 1;
    private const int AxisCount = (int)GamepadAxis.RightTrigger + 1;

    private readonly bool[] _feedKeys = new bool[KeyCount];
    private readonly bool[] _feedKeyPressed = new bool[KeyCount];
    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _keysDown = new bool[KeyCount];
    private readonly bool[] _keysUp = new bool[KeyCount];

    private readonly bool[] _feedButtons = new bool[ButtonCount];
    private readonly bool[] _feedButtonPressed = new bool[ButtonCount];
    private readonly bool[] _buttons = new bool[ButtonCount];
    private readonly bool[] _buttonsDown = new bool[ButtonCount];
    private readonly bool[] _buttonsUp = new bool[ButtonCount];

    private readonly float[] _feedAxes = new float[AxisCount];
    private readonly float[] _axes = new float[AxisCount];

    private readonly List<PointerState> _pointers = new();

    /// <summary>Window size in pixels, set by the host; the interface scales its canvas to it.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    public bool GamepadConnected { get; set; }

    public IReadOnlyList<PointerState> Pointers => _pointers;

    // Feed side.

    public void SetKey(Key key, bool down)
    {
        var i = (int)key;
        if (down && !_feedKeys[i])
        {
            _feedKeyPressed[i] = true;
        }
        _feedKeys[i] = down;
    }

    /// <summary>A press and release that both happened since the last frame.</summary>
    public void TapKey(Key key) => _feedKeyPressed[(int)key] = true;

    public void SetButton(GamepadButton button, bool down)
    {
        var i = (int)button;
        if (down && !_feedButtons[i])
        {
            _feedButtonPressed[i] = true;
        }
        _feedButtons[i] = down;
    }

    public void SetAxis(GamepadAxis axis, float value) => _feedAxes[(int)axis] = Math.Clamp(value, -1f, 1f);

    public void SetPointer(int id, Vector2 position, bool down)
    {
        var p = Pointer(id, create: true)!;
        if (down && !p.FeedDown)
        {
            p.FeedPressed = true;
        }
        p.FeedDown = down;
        p.FeedPosition = position;
    }

    public void ReleaseAll()
    {
        for (var i = 0; i < KeyCount; i++)
        {
            SetKey((Key)i, false);
        }
        for (var i = 0; i < ButtonCount; i++)
        {
            SetButton((GamepadButton)i, false);
        }
        Array.Clear(_feedAxes);
        foreach (var p in _pointers)
        {
            SetPointer(p.Id, p.FeedPosition, false);
        }
    }

    // Read side.

    public bool GetKey(Key key) => _keys[(int)key];

    public bool GetKeyDown(Key key) => _keysDown[(int)key];

    public bool GetKeyUp(Key key) => _keysUp[(int)key];

    public bool GetButton(GamepadButton button) => _buttons[(int)button];

    public bool GetButtonDown(GamepadButton button) => _buttonsDown[(int)button];

    public bool GetButtonUp(GamepadButton button) => _buttonsUp[(int)button];

    public float GetAxis(GamepadAxis axis) => _axes[(int)axis];

    public PointerState? GetPointer(int id) => Pointer(id, create: false);

    /// <summary>The mouse (pointer 0) position in window pixels.</summary>
    public Vector2 MousePosition => Pointer(0, create: false)?.Position ?? Vector2.Zero;

    internal void BeginFrame()
    {
        for (var i = 0; i < KeyCount; i++)
        {
            var was = _keys[i];
            // A key pressed and let go since the last frame is held for this one frame.
            var now = _feedKeys[i] || _feedKeyPressed[i];
            _keys[i] = now;
            _keysDown[i] = now && !was;
            _keysUp[i] = was && !now;
            _feedKeyPressed[i] = false;
        }
        for (var i = 0; i < ButtonCount; i++)
        {
            var was = _buttons[i];
            var now = _feedButtons[i];
            _buttonsDown[i] = (_feedButtonPressed[i] || now) && !was;
            _buttonsUp[i] = was && !now;
            _buttons[i] = now;
            _feedButtonPressed[i] = false;
        }
        Array.Copy(_feedAxes, _axes, AxisCount);
        foreach (var p in _pointers)
        {
            var was = p.IsDown;
            var now = p.FeedDown || p.FeedPressed;
            p.PressedThisFrame = now && !was;
            p.ReleasedThisFrame = was && !now;
            p.IsDown = now;
            p.Delta = p.Known ? p.FeedPosition - p.Position : Vector2.Zero;
            p.Position = p.FeedPosition;
            p.Known = true;
            if (p.PressedThisFrame)
            {
                p.PressPosition = p.Position;
            }
            p.FeedPressed = false;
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
}
