using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Roadwise.Desktop.Tests;

/// <summary>Drives the window like a person: xdotool for the mouse and keys, and a window manager's close request.</summary>
public static partial class X11
{
    private static readonly TimeSpan ToolTimeout = TimeSpan.FromSeconds(20);

    public static string Xdotool(string display, params string[] args)
    {
        var start = new ProcessStartInfo(Display.Which("xdotool") ?? "xdotool")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["DISPLAY"] = display;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(ToolTimeout))
        {
            process.Kill();
            throw new TimeoutException($"xdotool {string.Join(' ', args)} did not finish");
        }
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {process.StandardError.ReadToEnd()}");
        }
        return output.Result.Trim();
    }

    /// <summary>The id of the game's window, waiting for it to appear.</summary>
    public static string FindWindow(string display, int pid) =>
        Xdotool(display, "search", "--sync", "--onlyvisible", "--pid", pid.ToString(), "--name", "^Roadwise$").Split('\n')[0];

    /// <summary>Gives the keyboard focus to a window, or with null to the root window (the game loses it).</summary>
    public static void Focus(string display, string? window) =>
        Xdotool(display, "windowfocus", window ?? Xdotool(display, "search", "--maxdepth", "0", "--name", "").Split('\n')[0]);

    /// <summary>Presses and releases the left button at a point of the window, holding it as a hand would (200 ms).</summary>
    public static void Click(string display, string window, int x, int y)
    {
        Xdotool(display, "mousemove", "--window", window, x.ToString(), y.ToString());
        Thread.Sleep(80);
        Xdotool(display, "mousedown", "1");
        Thread.Sleep(200);
        Xdotool(display, "mouseup", "1");
    }

    /// <summary>A press and release sent together, well inside one frame (a touchpad tap).</summary>
    public static void QuickClick(string display, string window, int x, int y)
    {
        Xdotool(display, "mousemove", "--window", window, x.ToString(), y.ToString());
        Thread.Sleep(80);
        Xdotool(display, "mousedown", "1", "mouseup", "1");
    }

    /// <summary>What a window manager sends when the close button is pressed (WM_DELETE_WINDOW).</summary>
    public static void RequestClose(string display, string window)
    {
        var dpy = XOpenDisplay(display);
        if (dpy == IntPtr.Zero)
        {
            throw new InvalidOperationException($"cannot open X display {display}");
        }
        try
        {
            var id = (nuint)ulong.Parse(window);
            var protocols = XInternAtom(dpy, "WM_PROTOCOLS", false);
            var delete = XInternAtom(dpy, "WM_DELETE_WINDOW", false);
            // XClientMessageEvent inside the 192-byte XEvent union, as laid out on 64-bit Linux.
            var e = new byte[192];
            BitConverter.TryWriteBytes(e.AsSpan(0), 33); // ClientMessage
            BitConverter.TryWriteBytes(e.AsSpan(16), 1); // send_event
            BitConverter.TryWriteBytes(e.AsSpan(24), (ulong)dpy);
            BitConverter.TryWriteBytes(e.AsSpan(32), (ulong)id);
            BitConverter.TryWriteBytes(e.AsSpan(40), (ulong)protocols);
            BitConverter.TryWriteBytes(e.AsSpan(48), 32); // format
            BitConverter.TryWriteBytes(e.AsSpan(56), (ulong)delete);
            if (XSendEvent(dpy, id, false, 0, e) == 0)
            {
                throw new InvalidOperationException("XSendEvent failed");
            }
            XFlush(dpy);
        }
        finally
        {
            XCloseDisplay(dpy);
        }
    }

    /// <summary>What the window shows now, read back from the X server as a person would see it.</summary>
    public static unsafe Picture Grab(string display, string window, int width, int height)
    {
        var dpy = XOpenDisplay(display);
        if (dpy == IntPtr.Zero)
        {
            throw new InvalidOperationException($"cannot open X display {display}");
        }
        try
        {
            var image = XGetImage(dpy, (nuint)ulong.Parse(window), 0, 0, (uint)width, (uint)height, ~0UL, 2 /* ZPixmap */);
            if (image == IntPtr.Zero)
            {
                throw new InvalidOperationException("XGetImage failed");
            }
            // XImage on 64-bit Linux: data at 16, bytes_per_line at 44, bits_per_pixel at 48.
            var data = *(byte**)(image + 16);
            var stride = *(int*)(image + 44);
            var bits = *(int*)(image + 48);
            if (bits != 32)
            {
                throw new InvalidOperationException($"the window's pixels have {bits} bits, 32 expected");
            }
            var rgb = new byte[width * height * 3];
            for (var y = 0; y < height; y++)
            {
                var row = data + y * stride;
                for (var x = 0; x < width; x++)
                {
                    // Blue, green, red, pad: the little-endian form of 0x00RRGGBB.
                    rgb[(y * width + x) * 3] = row[x * 4 + 2];
                    rgb[(y * width + x) * 3 + 1] = row[x * 4 + 1];
                    rgb[(y * width + x) * 3 + 2] = row[x * 4];
                }
            }
            XFree((IntPtr)data);
            XFree(image);
            return Picture.FromRgb(rgb, width, height);
        }
        finally
        {
            XCloseDisplay(dpy);
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XGetImage(IntPtr display, nuint drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(IntPtr display, nuint window, [MarshalAs(UnmanagedType.Bool)] bool propagate, long mask, byte[] e);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
