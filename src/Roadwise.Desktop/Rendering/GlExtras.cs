using System.Runtime.InteropServices;

namespace Roadwise.Desktop;

/// <summary>
/// The few OpenGL calls raylib does not wrap. Raylib loads every OpenGL function when its window
/// opens and exports the pointers (its loader's glad_gl* variables); reading them from there
/// reaches the very driver raylib draws with, on every platform, with no loader of our own.
/// Use only while the window is open.
/// </summary>
internal static unsafe class GlExtras
{
    public const uint Framebuffer = 0x8D40;
    public const uint ReadFramebuffer = 0x8CA8;
    public const uint DrawFramebuffer = 0x8CA9;
    public const uint Renderbuffer = 0x8D41;
    public const uint ColorAttachment0 = 0x8CE0;
    public const uint DepthAttachment = 0x8D00;
    public const uint Rgba8 = 0x8058;
    public const uint DepthComponent24 = 0x81A6;
    public const uint ColorBufferBit = 0x4000;
    public const uint Nearest = 0x2600;
    private const uint RendererName = 0x1F01;

    private static nint _library;
    private static nint _flushVariable;
    private static nint _blitVariable;

    /// <summary>The renderer's name (e.g. "llvmpipe (LLVM 15.0.6, 256 bits)"), or null when it cannot be read.</summary>
    public static string? Renderer()
    {
        var getString = (delegate* unmanaged<uint, byte*>)Function("glGetString");
        if (getString is null)
        {
            return null;
        }
        var text = getString(RendererName);
        return text is null ? null : Marshal.PtrToStringUTF8((nint)text);
    }

    /// <summary>Whether the name is one of the renderers that draw on the processor.</summary>
    public static bool IsSoftware(string? renderer) =>
        renderer is not null && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("swiftshader", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("software", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase));

    /// <summary>A multisampled colour and depth pair for a frame buffer; false when the driver lacks the calls or refuses.</summary>
    public static bool AttachMultisampled(uint framebuffer, int samples, int width, int height, out uint colour, out uint depth)
    {
        colour = 0;
        depth = 0;
        var gen = (delegate* unmanaged<int, uint*, void>)Function("glGenRenderbuffers");
        var bind = (delegate* unmanaged<uint, uint, void>)Function("glBindRenderbuffer");
        var storage = (delegate* unmanaged<uint, int, uint, int, int, void>)Function("glRenderbufferStorageMultisample");
        var attach = (delegate* unmanaged<uint, uint, uint, uint, void>)Function("glFramebufferRenderbuffer");
        if (gen is null || bind is null || storage is null || attach is null)
        {
            return false;
        }
        uint c;
        uint d;
        gen(1, &c);
        gen(1, &d);
        colour = c;
        depth = d;
        Rlgl.EnableFramebuffer(framebuffer);
        bind(Renderbuffer, c);
        storage(Renderbuffer, samples, Rgba8, width, height);
        attach(Framebuffer, ColorAttachment0, Renderbuffer, c);
        bind(Renderbuffer, d);
        storage(Renderbuffer, samples, DepthComponent24, width, height);
        attach(Framebuffer, DepthAttachment, Renderbuffer, d);
        bind(Renderbuffer, 0);
        var complete = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        return complete;
    }

    public static void DeleteRenderbuffers(uint colour, uint depth)
    {
        var delete = (delegate* unmanaged<int, uint*, void>)Function("glDeleteRenderbuffers");
        if (delete is null)
        {
            return;
        }
        delete(1, &colour);
        delete(1, &depth);
    }

    /// <summary>Copies (and, from a multisampled buffer, resolves) the colour of one frame buffer into another.</summary>
    public static void BlitColour(uint from, uint to, int width, int height)
    {
        var blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Function("glBlitFramebuffer", ref _blitVariable);
        if (blit is null)
        {
            return;
        }
        Rlgl.BindFramebuffer(ReadFramebuffer, from);
        Rlgl.BindFramebuffer(DrawFramebuffer, to);
        blit(0, 0, width, height, 0, 0, width, height, ColorBufferBit, Nearest);
        Rlgl.BindFramebuffer(Framebuffer, to);
    }

    /// <summary>Hands what has been sent so far to the driver to draw, without waiting for it.</summary>
    public static void Flush()
    {
        var flush = (delegate* unmanaged<void>)Function("glFlush", ref _flushVariable);
        if (flush is not null)
        {
            flush();
        }
    }

    private static void* Function(string name)
    {
        var variable = (nint)0;
        return Function(name, ref variable);
    }

    /// <summary>
    /// For the calls made every frame: the loader's variable is looked up once (its name is built,
    /// which allocates) and kept in <paramref name="variable"/>; the pointer in it is read each
    /// time, since a new window loads the functions again.
    /// </summary>
    private static void* Function(string name, ref nint variable)
    {
        if (variable == 0)
        {
            if (_library == 0 && !NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out _library))
            {
                return null;
            }
            if (!NativeLibrary.TryGetExport(_library, "glad_" + name, out variable))
            {
                return null;
            }
        }
        return *(void**)variable;
    }
}
