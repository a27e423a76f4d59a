/*
 * Checks which of three sources GameSettings.Resolve takes the web server address and plug-in
 * class from, and what it reports for a bad one. Most tests go through the private Resolve helper,
 * which writes the settings file into a temporary data folder, hands over the variable as a lookup
 * function and collects the error text. One test calls Program.Run instead, to see the refusal
 * reach the exit code. xUnit builds a new instance for each test case, so no case sees a file
 * another one wrote.
 */
using Roadwise.Game.WebConfig;

namespace Roadwise.Desktop.Tests;

/// <summary>Where the web server and the plug-in class come from, strongest first, and what a bad one says.</summary>
public sealed class GameSettingsTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("roadwise-settings-").FullName;

    public void Dispose() => Directory.Delete(_dataDir, recursive: true);

    // Resolve, not Apply: other tests start the executable in parallel, and it sets the process-wide settings.
    private (GameSettings.Resolved? Settings, string Error) Resolve(string? commandLine, string? variable, string? file)
    {
        // With null no file is written, so the case runs on a folder without settings.
        if (file is not null)
        {
            File.WriteAllText(Path.Combine(_dataDir, GameSettings.FileName), file);
        }
        var error = new StringWriter();
        // The lookup answers for one variable name and gives null for others, so a case sets its
        // value without touching the process environment.
        var settings = GameSettings.Resolve(_dataDir, commandLine, name => name == GameSettings.WebServerVariable ? variable : null, error);
        return (settings, error.ToString());
    }

    [Theory]
    [InlineData(null, null, null, null)]
    [InlineData("http://127.0.0.1:5080", null, null, "http://127.0.0.1:5080/")]
    [InlineData(null, "https://web.example.com/roadwise", null, "https://web.example.com/roadwise/")]
    [InlineData(null, null, """{"webServerUrl": "http://10.0.0.1:80/"}""", "http://10.0.0.1/")]
    [InlineData("http://a.test/", "http://b.test/", """{"webServerUrl": "http://c.test/"}""", "http://a.test/")]
    [InlineData(null, "http://b.test/", """{"webServerUrl": "http://c.test/"}""", "http://b.test/")]
    [InlineData("", "http://b.test/", null, null)]
    public void The_command_line_beats_the_environment_which_beats_the_settings_file(string? commandLine, string? variable, string? file, string? expected)
    {
        var (settings, error) = Resolve(commandLine, variable, file);

        Assert.True(settings is not null, error);
        Assert.Equal(expected, settings.WebServer);
        // No case names a plug-in class, so the default must hold whichever source gave the
        // address.
        Assert.Equal(AppSettings.DEFAULT_NATIVE_PLUGIN_CLASS, settings.PluginClass);
    }

    /// <summary>
    /// Each expected text is a fragment that includes the source where the message names one: the
    /// option, the variable, or the file and its key.
    /// </summary>
    [Theory]
    [InlineData("ftp://files.test/", null, null, "--web-server 'ftp://files.test/' is not an http or https address")]
    [InlineData(null, "localhost:5080", null, "ROADWISE_WEB_SERVER 'localhost:5080' is not an http or https address")]
    [InlineData("http://a.test/?x=1", null, null, "the web server's address takes no query")]
    [InlineData(null, null, "{\"webServerUrl\": 5080}", "settings.json: \"webServerUrl\" must be text, not 5080")]
    [InlineData(null, null, "{\"webserver\": \"http://a.test/\"}", "settings.json: unknown setting \"webserver\"")]
    [InlineData(null, null, "[\"http://a.test/\"]", "settings.json: must be one JSON object")]
    [InlineData(null, null, "{ broken", "settings.json: cannot be read as settings")]
    [InlineData(null, null, "{\"webServerUrl\": \"mailto:me@a.test\"}", "settings.json: webServerUrl 'mailto:me@a.test' is not an http or https address")]
    public void A_bad_address_or_settings_file_is_refused_with_where_it_came_from(string? commandLine, string? variable, string? file, string expected)
    {
        var (settings, error) = Resolve(commandLine, variable, file);

        Assert.Null(settings);
        Assert.Contains(expected, error, StringComparison.Ordinal);
    }

    [Fact]
    public void The_executable_refuses_a_bad_web_server_before_it_starts()
    {
        var error = new StringWriter();
        var code = Program.Run(["--headless", "--frames", "1", "--web-server", "nowhere", "--data-dir", _dataDir], TextWriter.Null, error);

        // Both the exit code and the message are checked, so a run that stops for another reason
        // does not pass.
        Assert.Equal(2, code);
        Assert.Contains("--web-server 'nowhere' is not an http or https address", error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_settings_file_names_the_plug_in_class()
    {
        // Both calls share one data folder; the second overwrites the file, and its empty object
        // is valid and leaves the default class.
        Assert.Equal("Some.Other.Plugin", Resolve(null, null, """{"nativePluginClass": "Some.Other.Plugin"}""").Settings?.PluginClass);
        Assert.Equal(AppSettings.DEFAULT_NATIVE_PLUGIN_CLASS, Resolve(null, null, "{}").Settings?.PluginClass);
    }
}
