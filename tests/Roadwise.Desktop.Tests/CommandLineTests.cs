using Roadwise.Engine;
using Roadwise.Game.Common;
using Roadwise.Game.Level;
using Roadwise.Game.Menus;
using Roadwise.Game.Progression;
using Roadwise.Game.Scenes;

namespace Roadwise.Desktop.Tests;

public sealed class CommandLineTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), $"roadwise-cli-{Guid.NewGuid():N}");

    private (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = Program.Run([.. args, "--data-dir", _dataDir], output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Theory]
    [InlineData(new[] { "--scene", "nowhere" }, "unknown scene 'nowhere'; the scenes are: main, game, sandbox, orientation, glyphs, drive-sandbox")]
    [InlineData(new[] { "--no-such-option" }, "Usage:")]
    [InlineData(new[] { "--frames", "many" }, "Usage:")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a number of 1 or more")]
    [InlineData(new[] { "--window", "1280by720" }, "--window '1280by720' is not WIDTHxHEIGHT")]
    [InlineData(new[] { "--headless", "--screenshot", "shot.png" }, "--screenshot needs a window")]
    [InlineData(new[] { "--map", "moon" }, "--map 'moon' is not city, country, highway, 0, 1 or 2")]
    [InlineData(new[] { "--map", "country" }, "--map country: this build has no scene 'country' for that map")]
    [InlineData(new[] { "--level", "-1" }, "--level needs a level number of 0 or more")]
    [InlineData(new[] { "--level", "24" }, "--level 24: there is no level L24 on the city map; its levels are 0 to 23")]
    [InlineData(new[] { "--map", "0", "--level", "17" }, "--level 17: there is no level L17 on the city map in this build")]
    [InlineData(new[] { "--vehicle", "9" }, "--vehicle 9: there is no such vehicle; the vehicles are 0 to 2")]
    [InlineData(new[] { "--mode", "race" }, "--mode race: the two-player race is not available yet")]
    [InlineData(new[] { "--mode", "walk" }, "--mode 'walk' is not career, free or race")]
    [InlineData(new[] { "--pref", "prefs_steering" }, "--pref 'prefs_steering' is not KEY=INTEGER")]
    [InlineData(new[] { "--pref", "xp_level=lots" }, "--pref 'xp_level=lots' is not KEY=INTEGER")]
    public void Mistakes_exit_2_and_say_what_was_wrong(string[] args, string expected)
    {
        var (code, _, err) = Run(args);
        Assert.Equal(2, code);
        Assert.Contains(expected, err);
    }

    [Fact]
    public void Headless_run_steps_its_frames_and_logs_into_the_data_folder()
    {
        var (code, _, err) = Run("--headless", "--frames", "12", "--scene", "sandbox");
        Assert.True(code == 0, err);
        var log = File.ReadAllText(Path.Combine(_dataDir, "logs", "roadwise.log"));
        Assert.Contains("starting scene 'sandbox' (headless)", log);
        Assert.Contains("closing after 12 frames", log);
    }

    [Theory]
    [InlineData(new string[0], "main")]
    [InlineData(new[] { "--level", "0" }, "game")]
    [InlineData(new[] { "--map", "city" }, "game")]
    [InlineData(new[] { "--vehicle", "2" }, "game")]
    [InlineData(new[] { "--mode", "free" }, "game")]
    public void A_drive_option_opens_the_game_and_none_opens_the_menu(string[] args, string scene)
    {
        var (code, _, err) = Run(["--headless", "--frames", "5", .. args]);
        Assert.True(code == 0, err);
        var log = File.ReadAllText(Path.Combine(_dataDir, "logs", "roadwise.log"));
        Assert.Contains($"starting scene '{scene}' (headless)", log);
    }

    [Fact]
    public void Prefs_from_the_command_line_are_in_the_store_before_the_start()
    {
        var (code, _, err) = Run("--headless", "--frames", "3", "--pref", "prefs_steering=3", "--pref", "xp_level=-250", "--pref", "prefs_steering=1");
        Assert.True(code == 0, err);
        var store = new Roadwise.Engine.PrefsStore(Path.Combine(_dataDir, "prefs.json"));
        Assert.Equal(1, store.GetInt("prefs_steering", -1));
        Assert.Equal(-250, store.GetInt("xp_level", 0));
    }

    [Fact]
    public void Without_a_display_the_window_run_says_so_and_exits_1()
    {
        var (code, output) = GameProcess.Run(null, TimeSpan.FromSeconds(60), "--data-dir", _dataDir, "--frames", "3");
        Assert.Equal(1, code);
        Assert.Contains("cannot open a window: no display", output);
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var (code, output, _) = Run("--help");
        Assert.Equal(0, code);
        foreach (var option in new[] { "--data-dir", "--headless", "--frames", "--screenshot", "--window", "--scene", "--map", "--level", "--vehicle", "--mode", "--pref", "--exit-after-result", "--autopilot" })
        {
            Assert.Contains(option, output);
        }
    }

    [Fact]
    public void Headless_autopilot_drives_the_first_city_level_to_a_three_star_result()
    {
        var (code, output, _) = Run("--headless", "--map", "city", "--level", "0", "--autopilot", "--exit-after-result");
        Assert.Equal(0, code);
        using var result = System.Text.Json.JsonDocument.Parse(output.Trim().Split('\n')[^1]);
        var root = result.RootElement;
        Assert.Equal("completed", root.GetProperty("result").GetString());
        Assert.Equal(3, root.GetProperty("stars").GetInt32());
        Assert.Equal(0, root.GetProperty("violations").GetInt32());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_result_line_holds_the_run_and_every_consumed_event_with_its_game_time(bool crash)
    {
        using var world = new World(new WorldOptions { DataDirectory = _dataDir });
        GameStores.Install();
        MainMenuController.GAME_MODE = MainMenuController.GameMode.CAREER;
        MapSelector.SELECTED_MAP = 0;
        LevelSelector.SELECTED_LEVEL_INDEX = 2;
        VehicleSelection.SELECTED_VEHICLE_INDEX = 0;
        world.Scenes.Catalog = new SceneCatalog()
            .Add(GameScene.Name, GameScene.Build)
            .Add("city", b => b.Create("Floor").AddComponent<BoxCollider>().Size = new System.Numerics.Vector3(200f, 0.1f, 200f))
            .Add("L2", b =>
            {
                b.Create("LevelController").AddComponent<LevelController>();
                b.Create("Start");
            });
        var output = new StringWriter();
        ResultReporter.Attach(world, output);
        world.Scenes.LoadAsync(GameScene.Name);
        var host = new HeadlessHost(world);
        Assert.True(host.RunUntil(() => world.FindObjectOfType<GameController>()?.vehicle is not null, 60));
        host.Run(1);
        var game = world.FindObjectOfType<GameController>()!;
        var score = game.vehicle!.GetComponent<PlayerController>()!.score!;
        game.GetComponent<UIEventMessage>()!.animationSpeed = 20f;
        var consumedAt = new List<double>();
        var opened = world.Time.TimeAsDouble;
        foreach (var (xp, message) in new[] { (-10, "-10 XP 安全带!"), (40, "+40 XP 正确使用闪光灯!") })
        {
            score.events.Push(ScoreController.Event.Create(xp, message));
            Assert.True(host.RunUntil(() => score.events.Count == 0, 600));
            consumedAt.Add(world.Time.TimeAsDouble);
            host.Run(60);
        }

        if (crash)
        {
            game.LevelFailed("车辆撞击!", -100);
        }
        else
        {
            game.LevelCompleted();
        }
        host.Run(2);

        var line = Assert.Single(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        using var json = System.Text.Json.JsonDocument.Parse(line);
        var root = json.RootElement;
        Assert.Equal(crash ? "failed" : "completed", root.GetProperty("result").GetString());
        Assert.Equal(0, root.GetProperty("map").GetInt32());
        Assert.Equal(2, root.GetProperty("level").GetInt32());
        Assert.Equal(crash ? 0 : 2, root.GetProperty("stars").GetInt32());
        Assert.Equal(crash ? -100 : 30, root.GetProperty("xp").GetInt32());
        Assert.Equal(1, root.GetProperty("violations").GetInt32());
        Assert.Equal(crash ? "车辆撞击!" : "", root.GetProperty("reason").GetString());
        Assert.Contains("\"message\":\"-10 XP 安全带!\"", line);
        var events = root.GetProperty("events").EnumerateArray().ToList();
        Assert.Equal([-10, 40], events.Select(e => e.GetProperty("xp").GetInt32()));
        Assert.Equal(["-10 XP 安全带!", "+40 XP 正确使用闪光灯!"], events.Select(e => e.GetProperty("message").GetString()));
        for (var i = 0; i < events.Count; i++)
        {
            // Game seconds since the run's screen opened, which was a frame or two before the test looked.
            var t = events[i].GetProperty("t").GetDouble();
            Assert.InRange(t, consumedAt[i] - opened - 0.01, consumedAt[i] - opened + 0.1);
        }
        Assert.True(world.QuitRequested);
    }

    public void Dispose()
    {
        if (Directory.Exists(_dataDir))
        {
            Directory.Delete(_dataDir, recursive: true);
        }
    }
}
