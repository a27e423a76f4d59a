using System.Numerics;
using System.Runtime.InteropServices;

namespace Roadwise.Desktop;

/// <summary>
/// The mouse buttons' presses and releases as they happen. Raylib only keeps each button's state,
/// so a click pressed and let go between two frames (a touchpad tap, a quick finger) would never
/// be seen. Its window library hands every button event to a callback, though: this puts a
/// callback of ours in front of raylib's, writes down each event with where the pointer was, and
/// passes it on. Where the pointer was comes from the motion events, also passed through a callback
/// of ours: they arrive in order with the buttons', whereas asking the window library for the
/// pointer gives where it is by now.
/// <para>
/// Raylib links that library in without exporting it; on Linux the symbol table it ships with
/// still names its functions, so they are found there. Where they cannot be found the bridge
/// falls back to the state raylib keeps.
/// </para>
/// </summary>
internal static unsafe class MouseButtonEvents
{
    private const int MaxEvents = 64;

    private static readonly (int Button, bool Down, Vector2 At)[] Events = new (int, bool, Vector2)[MaxEvents];
    private static int _count;
    private static delegate* unmanaged<nint, int, int, int, void> _chained;
    private static delegate* unmanaged<nint, double, double, void> _chainedCursor;
    private static Vector2 _cursor = new(float.NaN);

    /// <summary>True once the callback is in place.</summary>
    public static bool Hooked { get; private set; }

    /// <summary>Puts the callback in front of raylib's; call once the window is open. False: not possible here.</summary>
    public static bool Hook(out string? reason)
    {
        reason = null;
        if (Hooked)
        {
            return true;
        }
        if (!OperatingSystem.IsLinux())
        {
            reason = "button events are read from raylib's symbol table only on Linux";
            return false;
        }
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
                || !NativeLibrary.TryGetExport(library, "InitWindow", out var initWindow))
            {
                reason = "raylib's library is not loaded";
                return false;
            }
            var path = MappedFile(initWindow);
            if (path is null)
            {
                reason = "raylib's library file was not found";
                return false;
            }
            var symbols = ElfSymbols.Read(path, "InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetCursorPosCallback");
            if (symbols is null)
            {
                reason = $"{path} has no symbol table";
                return false;
            }
            if (symbols[0] == 0 || symbols[1] == 0 || symbols[2] == 0)
            {
                reason = $"{path} does not name its window library's functions";
                return false;
            }
            var bias = initWindow - (nint)symbols[0];
            var currentContext = (delegate* unmanaged<nint>)(bias + (nint)symbols[1]);
            var setCallback = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)(bias + (nint)symbols[2]);
            var window = currentContext();
            if (window == 0)
            {
                reason = "no window is current";
                return false;
            }
            _chained = setCallback(window, &OnButton);
            // Without it an event is placed where the pointer is when the frame reads it.
            if (symbols[3] != 0)
            {
                var setCursor = (delegate* unmanaged<nint, delegate* unmanaged<nint, double, double, void>, delegate* unmanaged<nint, double, double, void>>)(bias + (nint)symbols[3]);
                _chainedCursor = setCursor(window, &OnCursor);
            }
            Hooked = true;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or BadImageFormatException)
        {
            reason = ex.Message;
            return false;
        }
    }

    /// <summary>
    /// The button events since the last <see cref="Clear"/>, in the order they happened, each with
    /// the pointer's place in window pixels then (NaN when it could not be asked).
    /// </summary>
    public static ReadOnlySpan<(int Button, bool Down, Vector2 At)> Pending => Events.AsSpan(0, _count);

    public static void Clear() => _count = 0;

    [UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // The window library calls this on the main thread, inside raylib's event poll.
        if (_count < MaxEvents)
        {
            Events[_count++] = (button, action != 0, _cursor);
        }
        if (_chained != null)
        {
            _chained(window, button, action, mods);
        }
    }

    [UnmanagedCallersOnly]
    private static void OnCursor(nint window, double x, double y)
    {
        _cursor = new Vector2((float)x, (float)y);
        if (_chainedCursor != null)
        {
            _chainedCursor(window, x, y);
        }
    }

    // The file mapped at an address of this process.
    private static string? MappedFile(nint address)
    {
        var at = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var dash = line.IndexOf('-');
            var space = line.IndexOf(' ');
            if (dash < 0 || space < dash)
            {
                continue;
            }
            var from = Convert.ToUInt64(line[..dash], 16);
            var to = Convert.ToUInt64(line[(dash + 1)..space], 16);
            if (at >= from && at < to)
            {
                var slash = line.IndexOf('/');
                return slash >= 0 ? line[slash..] : null;
            }
        }
        return null;
    }
}
