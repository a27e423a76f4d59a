namespace Roadwise.Desktop.Tests;

/// <summary>
/// The menus in a real window, played like a person with xdotool: keys tapped the way a hand
/// taps them (shorter than a frame), clicks on the buttons where the screens draw them.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MenuWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    // Where the screens put their buttons in a 1280 × 720 window (the interface's own size).
    private static readonly (int X, int Y) Career = (640, 290);
    private static readonly (int X, int Y) NextOnStand = (1106, 618);
    private static readonly (int X, int Y) OkOnPanel = (920, 580);
    private static readonly (int X, int Y) Back = (124, 52);
    private static readonly (int X, int Y) CityCard = (250, 380);

    private readonly Display _display;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"roadwise-menus-{Guid.NewGuid():N}");

    public MenuWindowTests(Display display)
    {
        _display = display;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    private (GameProcess Game, string Display, string Window) Start(params string[] more)
    {
        Assert.True(_display.Name is not null, "Xvfb did not start");
        var display = _display.Name!;
        var game = GameProcess.Start(display, ["--data-dir", _dir, .. more]);
        var window = X11.FindWindow(display, game.Id);
        X11.Focus(display, window);
        return (game, display, window);
    }

    private static void Key(string display, string window, string key) => X11.Xdotool(display, "key", "--window", window, key);

    private void Loaded(GameProcess game, string scene) => game.WaitForLine($"scene '{scene}' loaded", Timeout);

    [WindowFact]
    public void Enter_alone_takes_a_fresh_install_from_the_splash_into_city_level_1_and_escape_asks_before_leaving()
    {
        var (game, display, window) = Start();
        using (game)
        {
            Loaded(game, "splash");
            Loaded(game, "main");
            foreach (var (pressed, next) in new[]
            {
                ("btnCareer", "vehicle_select"),
                ("btnNext", null),
                ("btnOK", "map_select"),
                ("btnMap0", "level_select"),
                ("btnPlay", "L0"),
            })
            {
                Key(display, window, "Return");
                game.WaitForLine($"key press on '{pressed}'", Timeout);
                if (next is not null)
                {
                    Loaded(game, next);
                }
            }
            // The start panel comes once the level is set up (after the ad break); Enter on it sets off.
            PressUntil(game, display, window, "Return", "key press on 'btnStartGo'");

            X11.RequestClose(display, window);
            Assert.Equal(0, game.WaitForExit(Timeout));
        }
        using var prefs = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(Path.Combine(_dir, "prefs.json")));
        Assert.Equal(2, prefs.RootElement.GetProperty("prefs_steering").GetInt32());
        Assert.Equal(1, prefs.RootElement.GetProperty("level_0").GetInt32());
    }

    [WindowFact]
    public void Clicks_go_forward_and_escape_goes_back_screen_by_screen_to_the_question_before_leaving()
    {
        var (game, display, window) = Start("--scene", "main");
        using (game)
        {
            Loaded(game, "main");
            X11.Click(display, window, Career.X, Career.Y);
            Loaded(game, "vehicle_select");
            X11.Click(display, window, NextOnStand.X, NextOnStand.Y);
            X11.Click(display, window, OkOnPanel.X, OkOnPanel.Y);
            Loaded(game, "map_select");
            X11.Click(display, window, CityCard.X, CityCard.Y);
            Loaded(game, "level_select");

            // Back the way the table of screens says: the level list, the map list, the stand, the menu.
            Key(display, window, "Escape");
            WaitForNth(game, "scene 'map_select' loaded", 2);
            X11.Click(display, window, Back.X, Back.Y);
            WaitForNth(game, "scene 'vehicle_select' loaded", 2);
            Key(display, window, "Escape");
            WaitForNth(game, "scene 'main' loaded", 2);

            // On the menu Escape asks; the question opens on "no", so Enter stays; yes leaves.
            // Each key after the question has had a frame to open.
            Key(display, window, "Escape");
            Thread.Sleep(300);
            Key(display, window, "Return");
            game.WaitForLine("key press on 'btnStay'", Timeout);
            Key(display, window, "Escape");
            Thread.Sleep(300);
            Key(display, window, "Left");
            Thread.Sleep(100);
            Key(display, window, "Return");
            game.WaitForLine("key press on 'btnQuit'", Timeout);
            Assert.Equal(0, game.WaitForExit(Timeout));
        }
    }

    /// <summary>Presses the key again every few tenths of a second, as a player would, until the line comes.</summary>
    private static void PressUntil(GameProcess game, string display, string window, string key, string line)
    {
        var deadline = DateTime.UtcNow + Timeout;
        while (!game.HasLine(line))
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException($"no '{line}' after pressing {key}; output:\n{game.Output}");
            }
            Key(display, window, key);
            Thread.Sleep(300);
        }
    }

    private static void WaitForNth(GameProcess game, string text, int n)
    {
        var deadline = DateTime.UtcNow + Timeout;
        while (game.Lines.Count(l => l.Contains(text, StringComparison.Ordinal)) < n)
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException($"'{text}' seen fewer than {n} times; output:\n{game.Output}");
            }
            Thread.Sleep(50);
        }
    }
}
