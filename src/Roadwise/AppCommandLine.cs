using System.CommandLine;
using System.CommandLine.Parsing;

namespace Roadwise;

/// <summary>
/// The executable's options. A new option is one field here, one line in <see cref="Build"/> and
/// one in <see cref="Read"/>; <see cref="Program"/> gets it through <see cref="AppOptions"/>.
/// </summary>
public sealed class AppCommandLine
{
    private readonly Option<string> _dataDir = new("--data-dir")
    {
        Description = "Folder for prefs.json, logs and downloaded files",
        HelpName = "DIR",
        DefaultValueFactory = _ => AppOptions.DefaultDataDirectory,
    };

    private readonly Option<bool> _headless = new("--headless")
    {
        Description = "Run without a window, stepping 1/60 s frames as fast as possible",
    };

    private readonly Option<int?> _frames = new("--frames")
    {
        Description = "Stop after N frames and exit 0",
        HelpName = "N",
    };

    private readonly Option<string?> _screenshot = new("--screenshot")
    {
        Description = "After the last frame save the window's picture as PNG, then exit",
        HelpName = "FILE",
    };

    private readonly Option<string?> _window = new("--window")
    {
        Description = "Window size, e.g. 1280x720",
        HelpName = "WxH",
    };

    private readonly Option<string?> _scene = new("--scene")
    {
        Description = "Open this scene first",
        HelpName = "NAME",
    };

    public AppCommandLine()
    {
        _frames.Validators.Add(result =>
        {
            // An unparsable number is already reported by the parser.
            if (result.Tokens.Count == 1 && int.TryParse(result.Tokens[0].Value, out var frames) && frames < 1)
            {
                result.AddError("--frames needs a number of 1 or more");
            }
        });
        _window.Validators.Add(result =>
        {
            if (result.Tokens.Count == 1 && result.Tokens[0].Value is var text && !TryParseSize(text, out _, out _))
            {
                result.AddError($"--window '{text}' is not WIDTHxHEIGHT (e.g. 1280x720)");
            }
        });
        Root = Build();
    }

    public RootCommand Root { get; }

    /// <summary>Parses the arguments; on a mistake writes it and the usage to <paramref name="error"/> and returns null.</summary>
    public AppOptions? Parse(string[] args, TextWriter output, TextWriter error, out int exitCode)
    {
        var result = Root.Parse(args);
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors)
            {
                error.WriteLine(e.Message);
            }
            error.WriteLine();
            Root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = error, Error = error });
            exitCode = 2;
            return null;
        }
        if (result.Action is not null && result.Action != Root.Action)
        {
            // --help, --version and the like do their own thing.
            exitCode = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return null;
        }
        exitCode = 0;
        return Read(result);
    }

    internal static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.ToLowerInvariant().Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], out width) && int.TryParse(parts[1], out height)
            && width is >= 64 and <= 16384 && height is >= 64 and <= 16384;
    }

    private RootCommand Build()
    {
        var root = new RootCommand("Roadwise: driving lessons in a small town")
        {
            _dataDir,
            _headless,
            _frames,
            _screenshot,
            _window,
            _scene,
        };
        root.SetAction(_ => 0);
        return root;
    }

    private AppOptions Read(ParseResult result)
    {
        var width = 1280;
        var height = 720;
        if (result.GetValue(_window) is { } size)
        {
            TryParseSize(size, out width, out height);
        }
        return new AppOptions
        {
            DataDirectory = result.GetValue(_dataDir) ?? AppOptions.DefaultDataDirectory,
            Headless = result.GetValue(_headless),
            Frames = result.GetValue(_frames),
            Screenshot = result.GetValue(_screenshot),
            WindowWidth = width,
            WindowHeight = height,
            Scene = result.GetValue(_scene),
        };
    }
}
