using System.Runtime.InteropServices;

namespace Roadwise.Desktop;

/// <summary>
/// Whether the X display can be reached before raylib tries: GLFW that cannot connect leaves
/// raylib to crash in native code. A server that has just let a client go (a window closed a
/// moment ago, or this check's own connection) may refuse the next one for a moment, so the check
/// tries again briefly and keeps its connection open until the window has connected too.
/// </summary>
internal static partial class X11Check
{
    /// <summary>Null with <paramref name="held"/> open (release it once the window is open), or why the display cannot be reached.</summary>
    public static string? Reach(string display, TimeSpan patience, out nint held)
    {
        held = 0;
        var until = DateTime.UtcNow + patience;
        while (true)
        {
            nint connection;
            try
            {
                connection = XOpenDisplay(null);
            }
            catch (DllNotFoundException)
            {
                // No Xlib to ask; GLFW may still find a way (Wayland), so let it try.
                return null;
            }
            if (connection != 0)
            {
                held = connection;
                return null;
            }
            if (DateTime.UtcNow >= until)
            {
                return $"the X display {display} cannot be opened";
            }
            Thread.Sleep(50);
        }
    }

    public static void Release(nint held)
    {
        if (held != 0)
        {
            _ = XCloseDisplay(held);
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
