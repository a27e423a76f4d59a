using System.Collections.Concurrent;

namespace Roadwise.Desktop;

/// <summary>
/// Runs a world in a raylib window: every frame it polls input into the world, steps it with the
/// real frame time, draws the cameras and the interface, and presents.
/// </summary>
public sealed class DesktopHost
{
    private readonly DesktopHostOptions _options;
    private readonly ConcurrentQueue<Mesh> _early = new();
    private SceneRenderer? _renderer;

    public DesktopHost(DesktopHostOptions? options = null)
    {
        _options = options ?? new DesktopHostOptions();
    }

    public DesktopHostOptions Options => _options;

    /// <summary>What the last frame drew.</summary>
    public RenderStats Stats => _renderer?.Stats ?? EmptyStats;

    /// <summary>Frames drawn so far in <see cref="Run"/>.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Raised after each frame is presented (the render benchmark times frames with it).</summary>
    public event Action<DesktopHost>? FrameDrawn;

    private static readonly RenderStats EmptyStats = new();

    /// <summary>
    /// Hands a finished mesh to the window from the work of <see cref="DesktopHostOptions.WhileOpening"/>
    /// (any thread): it goes up while the window waits for the rest of that work, not in the
    /// first frame. The mesh must not change meanwhile; one that does goes up again when drawn.
    /// </summary>
    public void UploadSoon(Mesh mesh) => _early.Enqueue(mesh);

    /// <summary>Why no window can open here, or null with the X display held open until <see cref="X11Check.Release"/>.</summary>
    internal static string? MissingDisplay(out nint held)
    {
        held = 0;
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display (DISPLAY is not set); run with --headless, or under Xvfb"
                : null;
        }
        return X11Check.Reach(x, TimeSpan.FromSeconds(2), out held);
    }

    private static string DefaultFontPath => Path.Combine(AppContext.BaseDirectory, "content", "fonts", "roadwise-ui.ttf");

    /// <summary>
    /// Waits for the work done while the window opened, uploading the meshes it hands over
    /// meanwhile; false (said in the log) when it failed.
    /// </summary>
    private bool Finish(Task preparing)
    {
        try
        {
            while (!preparing.IsCompleted)
            {
                UploadEarly();
                ((IAsyncResult)preparing).AsyncWaitHandle.WaitOne(1);
            }
            preparing.GetAwaiter().GetResult();
            UploadEarly();
            return true;
        }
        catch (Exception ex)
        {
            EngineLog.Error("window", $"preparing the world while the window opened failed: {ex}");
            return false;
        }
    }

    private void UploadEarly()
    {
        while (_renderer is not null && _early.TryDequeue(out var mesh))
        {
            _renderer.Upload(mesh);
        }
    }

    /// <summary>Opens the window, runs until it closes, the game quits or the frame limit is reached. Returns the exit code.</summary>
    public int Run(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (MissingDisplay(out var held) is { } reason)
        {
            // Raylib carries on after GLFW fails to start and then crashes in native code.
            EngineLog.Error("window", $"cannot open a window: {reason}");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (_options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }
        Raylib.SetConfigFlags(flags);
        var preparing = _options.WhileOpening is { } prepare ? Task.Run(() => prepare(world)) : null;
        Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        X11Check.Release(held);
        // What needs the window but not the world gets ready while the first screens still build:
        // the mouse button hook, the sound device, the scene's shader.
        var opened = Raylib.IsWindowReady();
        var input = opened ? new InputBridge() : null;
        var sound = opened && AudioBridge.OpenDevice(_options.Audio);
        _renderer = opened ? new SceneRenderer() : null;
        if (preparing is not null && !Finish(preparing))
        {
            _renderer?.Dispose();
            _renderer = null;
            if (sound)
            {
                Raylib.CloseAudioDevice();
            }
            if (opened)
            {
                Raylib.CloseWindow();
            }
            return 1;
        }
        if (!opened || input is null || _renderer is null)
        {
            EngineLog.Error("window", "the window did not open (no display?)");
            return 1;
        }
        // Escape belongs to the game (pause menus), not to raylib's quit shortcut.
        Raylib.SetExitKey(KeyboardKey.Null);
        world.Device.Clipboard = static text =>
        {
            Raylib.SetClipboardText(text);
            return true;
        };
        var pace = _options.TargetFps;
        if (pace <= 0 && _options.VSync)
        {
            // Where vsync does nothing (Xvfb, some drivers) the loop would spin flat out; pacing to
            // the monitor's rate costs nothing where vsync works.
            var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            pace = refresh >= 30 ? refresh : 60;
        }
        if (pace > 0)
        {
            Raylib.SetTargetFPS(pace);
        }
        if (_options.Fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }
        var frame = new FrameTarget(_options.Antialiasing);
        frame.Open();
        if (GlExtras.IsSoftware(frame.Renderer))
        {
            // Fewer and the raster threads wait longer for the first batch; many more and each
            // hand-over costs more than it overlaps (measured on llvmpipe with `render city`).
            _renderer.FlushTriangles = 6000;
        }
        EngineLog.Info("window", $"opened {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, OpenGL {Rlgl.GetVersion()} on {frame.Renderer ?? "an unnamed renderer"}, antialiasing {frame.Active}, {(pace > 0 ? $"{pace} fps at most" : "unpaced")}");

        using var audio = AudioBridge.Attach(world, sound);
        var painter = new UiPainter(_options.FontPath ?? DefaultFontPath, _renderer);
        var exitCode = 0;
        bool focused = Raylib.IsWindowFocused();
        try
        {
            while (!Raylib.WindowShouldClose() && !world.QuitRequested)
            {
                bool hasFocus = Raylib.IsWindowFocused();
                if (hasFocus != focused)
                {
                    focused = hasFocus;
                    EngineLog.Info("window", hasFocus ? "focus gained" : "focus lost");
                    world.SetApplicationFocus(hasFocus);
                }
                input.Poll(world.Input);
                world.Step(_options.FixedFrameTime ?? Math.Clamp(Raylib.GetFrameTime(), 0f, _options.MaxFrameTime));
                // Read from the world's input, which keeps a tap shorter than a frame.
                if (world.Input.GetKeyDown(Key.F11))
                {
                    Raylib.ToggleBorderlessWindowed();
                }
                audio.Sync();

                var last = _options.MaxFrames > 0 && FrameCount + 1 >= _options.MaxFrames;
                Raylib.BeginDrawing();
                _renderer.Render(world, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), frame);
                if (frame.TakesInterface)
                {
                    painter.Draw(world);
                    frame.End();
                }
                else
                {
                    frame.End();
                    painter.Draw(world);
                }
                if (last && _options.ScreenshotPath is { } path && !Screenshot.Save(path))
                {
                    // Asked for a picture and got none: whoever asked must not take the run for a success.
                    exitCode = 1;
                }
                Raylib.EndDrawing();
                FrameCount++;
                FrameDrawn?.Invoke(this);
                if (last)
                {
                    break;
                }
            }
        }
        catch (Exception ex)
        {
            EngineLog.Error("window", $"the frame loop stopped: {ex}");
            exitCode = 1;
        }
        finally
        {
            try
            {
                _options.Closing?.Invoke(world);
            }
            catch (Exception ex)
            {
                EngineLog.Error("window", $"closing callback failed: {ex}");
                exitCode = 1;
            }
            painter.Dispose();
            _renderer.Dispose();
            frame.Dispose();
            audio.Dispose();
            Raylib.CloseWindow();
        }
        return exitCode;
    }
}
