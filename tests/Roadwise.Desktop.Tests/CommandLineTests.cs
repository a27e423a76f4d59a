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
    [InlineData(new[] { "--scene", "nowhere" }, "unknown scene 'nowhere'; the scenes are: sandbox, orientation, glyphs")]
    [InlineData(new[] { "--no-such-option" }, "Usage:")]
    [InlineData(new[] { "--frames", "many" }, "Usage:")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a number of 1 or more")]
    [InlineData(new[] { "--window", "1280by720" }, "--window '1280by720' is not WIDTHxHEIGHT")]
    [InlineData(new[] { "--headless", "--screenshot", "shot.png" }, "--screenshot needs a window")]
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
        foreach (var option in new[] { "--data-dir", "--headless", "--frames", "--screenshot", "--window", "--scene" })
        {
            Assert.Contains(option, output);
        }
    }

    public void Dispose()
    {
        if (Directory.Exists(_dataDir))
        {
            Directory.Delete(_dataDir, recursive: true);
        }
    }
}
