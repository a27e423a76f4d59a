/*
 * Runs the real game on an X display and judges it by its screenshots, its output lines and its
 * exit code. Some tests go through Screenshot or GameProcess.Run, which wait for the game to
 * finish; the others start it, wait for a line showing that the scene is ready, find its window
 * and then send keys and clicks. After an input they wait for its visible or logged effect before
 * sending the next, because the game runs as a separate process. The display comes from the test
 * collection, while the data folder belongs to one test.
 */
namespace Roadwise.Desktop.Tests;

/// <summary>
/// xUnit does not run tests of one collection at the same time, so they do not compete for focus
/// and input on the shared display.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTests : IDisposable
{
    /// <summary>
    /// The limit for a single wait or run, not for a whole test.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private readonly Display _display;
    /// <summary>
    /// xUnit builds a new instance for each test case, so progress saved by one case is not seen by
    /// another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"roadwise-window-{Guid.NewGuid():N}");

    public WindowTests(Display display)
    {
        _display = display;
        Directory.CreateDirectory(_dir);
    }

    /// <summary>
    /// Runs the scene until the game exits by itself and loads the file it wrote. Extra arguments
    /// go after the fixed ones, and the game's output becomes the failure message.
    /// </summary>
    private Picture Screenshot(string scene, params string[] more)
    {
        Assert.True(_display.Name is not null, "Xvfb did not start");
        var path = Path.Combine(_dir, $"{scene}.png");
        var (code, output) = GameProcess.Run(_display.Name, Timeout, ["--data-dir", _dir, "--scene", scene, "--screenshot", path, .. more]);
        Assert.True(code == 0, output);
        Assert.True(File.Exists(path), output);
        return Picture.Load(path);
    }

    /// <summary>
    /// Blue must beat red by more than 30 and be no less than green: (100, 150, 200) passes, while
    /// a grey such as (128, 128, 128) does not.
    /// </summary>
    private static bool SkyLike((byte R, byte G, byte B) p) => p.B > p.R + 30 && p.B >= p.G;

    // Every way of smoothing edges draws the scene through a target of its own: each must reach the window.
    [WindowTheory]
    [InlineData("auto")]
    [InlineData("msaa")]
    [InlineData("edge")]
    [InlineData("off")]
    public void Sandbox_screenshot_has_sky_on_top_and_the_scene_in_the_middle(string antialiasing)
    {
        var picture = Screenshot("sandbox", "--antialiasing", antialiasing);

        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        // The top twelve rows must be sky without exception, all 15360 pixels.
        Assert.Equal(1280 * 12, picture.Where(0, 0, 1280, 12, SkyLike).Count());
        var centre = picture.Where(600, 320, 80, 80, p => !SkyLike(p)).Count();
        // Of the 6400 pixels around the window's centre, more than 5760 must belong to the scene,
        // so a frame of bare sky fails.
        Assert.True(centre > 80 * 80 * 0.9, $"only {centre} of the centre's pixels are not sky");
    }

    /// <summary>
    /// Attribute arguments must be constants, so {dir} marks where the test's own folder goes at
    /// run time.
    /// </summary>
    [WindowTheory]
    [InlineData("{dir}/a-file/shot.png")]
    [InlineData("/proc/roadwise-shot.png")]
    public void A_screenshot_that_cannot_be_written_fails_the_run(string place)
    {
        Assert.True(_display.Name is not null, "Xvfb did not start");
        // A plain file where the path needs a folder makes the write impossible, whatever the
        // user's rights.
        File.WriteAllText(Path.Combine(_dir, "a-file"), "");
        var path = place.Replace("{dir}", _dir);

        var (code, output) = GameProcess.Run(_display.Name, Timeout, "--data-dir", _dir, "--scene", "sandbox", "--frames", "3", "--screenshot", path);

        Assert.True(code == 1, output);
        Assert.Contains("could not write the screenshot", output);
        // Stack trace lines in .NET begin this way, so the failure has to be reported as a message
        // and not as an unhandled exception.
        Assert.DoesNotContain("   at ", output);
    }

    [WindowFact]
    public void Red_box_at_plus_x_shows_on_the_right_of_a_camera_looking_along_z()
    {
        var picture = Screenshot("orientation", "--window", "640x360");

        static bool Red((byte R, byte G, byte B) p) => p.R > 200 && p.G < 60 && p.B < 60;
        // The left half is checked as well as the right, so a mirrored picture fails, and so does
        // one with red on both sides.
        Assert.Empty(picture.Where(0, 0, picture.Width / 2, picture.Height, Red));
        Assert.True(picture.Where(picture.Width / 2, 0, picture.Width / 2, picture.Height, Red).Count() > 500);
    }

    [WindowFact]
    public void Chinese_cyrillic_and_turkish_words_draw_real_glyphs()
    {
        var picture = Screenshot("glyphs");

        // Pieces and holes of each word as the interface font draws it. Missing glyphs would show
        // as raylib's "?" (two pieces, no hole each) or as empty boxes (one piece, one hole each).
        var expected = new Dictionary<string, (int Pieces, int Holes)>
        {
            // The counts add up letter by letter: "Привет" has six unconnected letters, and its
            // holes are one in "р", two in "в" and one in "е", making (6, 4). They depend on the
            // font's shapes, so another interface font may need new numbers.
            ["驾驶"] = (6, 3),
            ["Привет"] = (6, 4),
            ["Çağrı"] = (6, 3),
        };
        // A word added to GlyphScene.Words needs an entry in the table above, or the lookup
        // throws.
        foreach (var (word, box) in GlyphScene.Words)
        {
            var shape = picture.InkShape((int)box.X, (int)box.Y, (int)box.Width, (int)box.Height);
            Assert.True(expected[word] == shape, $"'{word}' drew {shape.Pieces} pieces and {shape.Holes} holes, expected {expected[word]}");
        }
    }

    [WindowFact]
    public void A_wrapped_label_breaks_its_sentence_inside_its_box()
    {
        var picture = Screenshot("glyphs");
        var box = GlyphScene.SentenceBox;
        static bool Ink((byte R, byte G, byte B) p) => p.R > 128;

        var inkRows = picture.Where((int)box.X, (int)box.Y, (int)box.Width, (int)box.Height, Ink).Select(p => p.Y).Distinct().Order().ToList();
        // Counts text lines by the gaps between rows holding ink: rows 10, 11, 12, 20, 21 have one
        // jump over 3, giving two lines. Smaller gaps, like that between a dot and its letter, do
        // not split a line.
        var lines = 1 + inkRows.Zip(inkRows.Skip(1)).Count(pair => pair.Second - pair.First > 3);
        Assert.Equal(2, lines);
        // Nothing spills out of the box on either side.
        Assert.Empty(picture.Where((int)box.X - 40, (int)box.Y, 40, (int)box.Height, Ink));
        Assert.Empty(picture.Where((int)box.XMax, (int)box.Y, 40, (int)box.Height, Ink));
    }

    [WindowFact]
    public void Clicks_reach_the_button_not_the_road_view_and_closing_the_window_exits_cleanly()
    {
        Assert.True(_display.Name is not null, "Xvfb did not start");
        var display = _display.Name!;
        // The using ends the test's hold on the game even when an assertion fails midway.
        using var game = GameProcess.Start(display, "--data-dir", _dir, "--scene", "sandbox");
        // The counter reports 0 once the scene has been drawn, fonts and all.
        game.WaitForLine("Clicks: 0", Timeout);
        var window = X11.FindWindow(display, game.Id);
        var button = SandboxScene.ButtonRect;
        var (bx, by) = ((int)button.Center.X, (int)button.Center.Y);

        X11.Click(display, window, bx, by);
        game.WaitForLine("Clicks: 1", Timeout);
        X11.Click(display, window, bx, by);
        game.WaitForLine("Clicks: 2", Timeout);
        // Checked only after both clicks have been counted, so the game has had time to report a
        // stray view click.
        Assert.False(game.HasLine("view click"), "a click on the button also reached the road view");

        // This point lies on the road view, away from the button.
        X11.Click(display, window, 800, 400);
        game.WaitForLine("view click 1", Timeout);
        Assert.False(game.HasLine("Clicks: 3"), "a click on the road view counted as a button click");

        X11.RequestClose(display, window);
        // The exit is awaited first, because the closing line and the saved store are only
        // complete once the process has ended.
        Assert.Equal(0, game.WaitForExit(Timeout));
        Assert.True(game.HasLine("closing after"), game.Output);
        Assert.True(File.Exists(Path.Combine(_dir, "prefs.json")), "the store was not saved on close");
    }

    [WindowFact]
    public void Losing_and_regaining_the_focus_reaches_behaviours()
    {
        Assert.True(_display.Name is not null, "Xvfb did not start");
        var display = _display.Name!;
        using var game = GameProcess.Start(display, "--data-dir", _dir, "--scene", "sandbox");
        game.WaitForLine("Clicks: 0", Timeout);
        var window = X11.FindWindow(display, game.Id);
        // The window must hold the focus first, otherwise taking it away would change nothing to
        // report.
        X11.Focus(display, window);

        // A null window takes the focus away from the game without giving it to another window of
        // the test.
        X11.Focus(display, null);
        game.WaitForLine("focus: no", Timeout);
        X11.Focus(display, window);
        game.WaitForLine("focus: yes", Timeout);
    }

    [WindowFact]
    public void A_key_tap_and_a_click_between_two_frames_still_reach_the_game()
    {
        Assert.True(_display.Name is not null, "Xvfb did not start");
        var display = _display.Name!;
        using var game = GameProcess.Start(display, "--data-dir", _dir, "--scene", "sandbox");
        game.WaitForLine("Clicks: 0", Timeout);
        var window = X11.FindWindow(display, game.Id);
        X11.Focus(display, window);

        // xdotool presses and releases at once, well inside one frame.
        X11.Xdotool(display, "key", "--window", window, "1");
        game.WaitForLine("sound: tick", Timeout);
        X11.Xdotool(display, "key", "--window", window, "4");
        game.WaitForLine("sound: hum on", Timeout);

        var button = SandboxScene.ButtonRect;
        // Waiting for count i before the next click ties a lost click to its own number and keeps
        // two clicks from falling into one frame.
        for (var i = 1; i <= 3; i++)
        {
            X11.QuickClick(display, window, (int)button.Center.X, (int)button.Center.Y);
            game.WaitForLine($"Clicks: {i}", Timeout);
        }
    }

    [WindowFact]
    public void Escape_pauses_a_level_and_escape_again_resumes_it()
    {
        Assert.True(_display.Name is not null, "Xvfb did not start");
        var display = _display.Name!;
        // The size is fixed because the grab and the sampled corners below are in pixels of a 1280
        // × 720 window.
        using var game = GameProcess.Start(display, "--data-dir", _dir, "--map", "city", "--level", "0", "--window", "1280x720");
        game.WaitForLine("scene 'L0' loaded", Timeout);
        var window = X11.FindWindow(display, game.Id);
        X11.Focus(display, window);

        // The start and pause panels share one card in the middle, of one even dark blue; its top
        // corners hold no text.
        static bool CardBlue((byte R, byte G, byte B) p) => Math.Abs(p.R - 23) < 9 && Math.Abs(p.G - 28) < 9 && Math.Abs(p.B - 41) < 9;
        // Both corners must match in more than 1995 of their 2100 pixels; asking for two patches
        // keeps a dark spot in the road scene from passing as the card.
        bool CardShown()
        {
            var picture = X11.Grab(display, window, 1280, 720);
            return picture.Where(330, 165, 70, 30, CardBlue).Count() > 70 * 30 * 0.95
                && picture.Where(880, 165, 70, 30, CardBlue).Count() > 70 * 30 * 0.95;
        }
        // Grabs the window again and again until the card's state matches. The deadline starts
        // afresh with each call.
        void Expect(bool shown, string what)
        {
            var deadline = DateTime.UtcNow + Timeout;
            while (CardShown() != shown)
            {
                Assert.True(DateTime.UtcNow < deadline, $"{what}\n{game.Output}");
                Thread.Sleep(100);
            }
        }

        Expect(true, "the start panel never showed");
        X11.Xdotool(display, "key", "--window", window, "Return");
        // The start and pause panels look alike here, so seeing the card vanish first is what
        // proves that the next one comes from Escape.
        Expect(false, "Enter did not set off from the start panel");
        X11.Xdotool(display, "key", "--window", window, "Escape");
        Expect(true, "Escape did not pause the level");
        X11.Xdotool(display, "key", "--window", window, "Escape");
        Expect(false, "Escape again did not resume the level");
    }

    public void Dispose()
    {
        // xUnit calls this after the test method has returned, when its using has already disposed
        // of the game.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }
}
