/*
 * Turns the executable's command-line arguments into an AppOptions object, or into messages and an
 * exit code. The constructor attaches validators and custom parsers to the option fields, then
 * Build gathers the fields into the root command. Parse runs that command over the arguments: a
 * mistake ends there with exit code 2, help and version run their own action, and an ordinary
 * start goes on to Read. Read converts the accepted text again with the helpers the validators
 * used, so a rule changed in ParseMap, ParseMode, TryParseSize or TryParsePref changes both the
 * checking and the reading.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using Roadwise.Desktop;
using Roadwise.Game.Menus;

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

    private readonly Option<string?> _antialiasing = new("--antialiasing")
    {
        Description = "Edge smoothing: auto (multisampling on a graphics card, the edge filter on a software renderer), msaa, edge or off",
        HelpName = "MODE",
    };

    /// <summary>
    /// The name is passed on as typed; nothing in this class checks that such a scene exists.
    /// </summary>
    private readonly Option<string?> _scene = new("--scene")
    {
        Description = "Open this scene first",
        HelpName = "NAME",
    };

    private readonly Option<string?> _map = new("--map")
    {
        Description = "Drive on this map: city, country or highway (or 0, 1, 2); opens the game",
        HelpName = "MAP",
    };

    /// <summary>
    /// Null means the option was not given, which has to stay distinct from 0, the first level. The
    /// same holds for --vehicle and --map.
    /// </summary>
    private readonly Option<int?> _level = new("--level")
    {
        Description = "Drive this level (0-based) of the map; opens the game",
        HelpName = "N",
    };

    private readonly Option<int?> _vehicle = new("--vehicle")
    {
        Description = "Drive this vehicle (0-based); opens the game",
        HelpName = "N",
    };

    private readonly Option<string?> _mode = new("--mode")
    {
        Description = "Game mode: career or free (race is not available yet); opens the game",
        HelpName = "MODE",
    };

    /// <summary>
    /// Each --pref takes one value, so two entries are written --pref a=1 --pref b=2, and the array
    /// collects them.
    /// </summary>
    private readonly Option<string[]> _pref = new("--pref")
    {
        Description = "Write an integer into the progress store before the start (repeatable), e.g. prefs_steering=3",
        HelpName = "KEY=VALUE",
        Arity = ArgumentArity.OneOrMore,
        AllowMultipleArgumentsPerToken = false,
    };

    private readonly Option<bool> _exitAfterResult = new("--exit-after-result")
    {
        Description = "When the level completes or fails, print its result as one JSON line and exit 0",
    };

    /// <summary>
    /// The path is passed on as typed; a missing or unreadable file is not noticed during parsing.
    /// </summary>
    private readonly Option<string?> _levelFile = new("--level-file")
    {
        Description = "Drive this level file in place of level --level of --map: a level being written, or one the level generator drew",
        HelpName = "FILE",
    };

    private readonly Option<bool> _exitWhenLevelShows = new("--exit-when-level-shows")
    {
        Description = "Once the first frame with the level's car is on screen, print the seconds since the start as one JSON line and exit 0",
    };

    private readonly Option<bool> _autopilot = new("--autopilot")
    {
        Description = "The instructor's demo drive takes the wheel as soon as the level starts",
    };

    private readonly Option<bool> _fixedStep = new("--fixed-step")
    {
        Description = "In the window, step the world 1/60 s a frame however fast it draws: frame N then shows what --headless shows at frame N",
    };

    /// <summary>
    /// No custom parser is attached, so the library's own integer conversion applies and a negative
    /// seed passes. Left out, the value stays null: the default named in the description is not
    /// filled in by this class.
    /// </summary>
    private readonly Option<int?> _trafficSeed = new("--traffic-seed")
    {
        Description = "Seed of the traffic's random source: the same seed plays the same traffic (default 1)",
        HelpName = "N",
    };

    private readonly Option<bool> _devKeys = new("--dev-keys")
    {
        Description = "The level list's developer keys: X adds 1000 XP, D deletes every stored value",
    };

    private readonly Option<string?> _webServer = new("--web-server")
    {
        Description = "The game's web server (configuration and house ads), e.g. http://127.0.0.1:5080/; overrides "
            + GameSettings.WebServerVariable + " and settings.json",
        HelpName = "URL",
    };

    public AppCommandLine()
    {
        // With the option left out there are no tokens, so the default folder passes and only a
        // typed value is tested.
        _dataDir.Validators.Add(result =>
        {
            // An empty one would quietly mean the default folder. (A second --data-dir the parser refuses.)
            if (result.Tokens.Count == 1 && string.IsNullOrWhiteSpace(result.Tokens[0].Value))
            {
                result.AddError("--data-dir needs a folder; leave the option out to use the default one");
            }
        });
        // These replace the library's conversion, which keeps the range check and its wording
        // together. Frames start at 1, while levels and vehicles are 0-based and so accept 0.
        _frames.CustomParser = WholeNumber("--frames", 1, "--frames needs a number of 1 or more");
        _level.CustomParser = WholeNumber("--level", 0, "--level needs a level number of 0 or more");
        _vehicle.CustomParser = WholeNumber("--vehicle", 0, "--vehicle needs a vehicle number of 0 or more");
        _window.Validators.Add(result =>
        {
            // The var pattern matches whatever the value is and only gives it a name. Other token
            // counts are left to the parser's own check.
            if (result.Tokens.Count == 1 && result.Tokens[0].Value is var text && !TryParseSize(text, out _, out _))
            {
                result.AddError($"--window '{text}' is not WIDTHxHEIGHT (e.g. 1280x720)");
            }
        });
        _antialiasing.Validators.Add(result =>
        {
            if (result.Tokens.Count == 1 && !AntialiasingNames.TryParse(result.Tokens[0].Value, out _))
            {
                result.AddError($"--antialiasing '{result.Tokens[0].Value}' is not one of {AntialiasingNames.Choices}");
            }
        });
        _map.Validators.Add(result =>
        {
            // The test has to be for null, not for zero: city is valid and gives 0.
            if (result.Tokens.Count == 1 && ParseMap(result.Tokens[0].Value) is null)
            {
                result.AddError($"--map '{result.Tokens[0].Value}' is not city, country, highway, 0, 1 or 2");
            }
        });
        _mode.Validators.Add(result =>
        {
            if (result.Tokens.Count != 1)
            {
                return;
            }
            var mode = result.Tokens[0].Value;
            // Tested before ParseMode, which knows race and returns MULTIPLAYER; without this
            // branch the mode would be accepted and reach AppOptions.
            if (mode == "race")
            {
                result.AddError("--mode race: the two-player race is not available yet; use career or free");
            }
            else if (ParseMode(mode) is null)
            {
                result.AddError($"--mode '{mode}' is not career, free or race");
            }
        });
        _webServer.Validators.Add(result =>
        {
            // Only the reason is used here. The parsed address is discarded, and Read passes on
            // the text as typed.
            if (result.Tokens.Count == 1 && !Roadwise.Game.WebConfig.AppSettings.TryParseWebServer(result.Tokens[0].Value, out _, out var reason))
            {
                result.AddError("--web-server " + reason);
            }
        });
        _pref.Validators.Add(result =>
        {
            // The loop goes on after a bad entry, so one run reports them all.
            foreach (var token in result.Tokens)
            {
                if (!TryParsePref(token.Value, out _, out _))
                {
                    result.AddError($"--pref '{token.Value}' is not KEY=INTEGER (e.g. prefs_steering=3)");
                }
            }
        });
        Root = Build();
    }

    public RootCommand Root { get; }

    /// <summary>Parses the arguments; on a mistake writes it and the usage to <paramref name="error"/> and returns null.</summary>
    public AppOptions? Parse(string[] args, TextWriter output, TextWriter error, out int exitCode)
    {
        // Validators and custom parsers do their work for this result; what they refuse is
        // collected in Errors, not thrown.
        var result = Root.Parse(args);
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors)
            {
                error.WriteLine(e.Message);
            }
            error.WriteLine();
            // Both writers are set to error, so the usage shown after a mistake does not mix with
            // normal output. The help action's own exit code is ignored in favour of 2.
            Root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = error, Error = error });
            exitCode = 2;
            return null;
        }
        // Root.Action is the one set in Build. A different action means an option such as --help
        // took over; the null returned then tells the caller not to start the game, and the exit
        // code comes from that action.
        if (result.Action is not null && result.Action != Root.Action)
        {
            // --help, --version and the like do their own thing.
            exitCode = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return null;
        }
        exitCode = 0;
        return Read(result);
    }

    /// <summary>
    /// A whole-number option's parser: its own words for a value that is no whole number (the
    /// parser's would name a .NET type) or one below <paramref name="min"/>.
    /// </summary>
    private static Func<ArgumentResult, int?> WholeNumber(string option, int min, string tooSmall) => result =>
    {
        // AddError is what makes the parse fail. The null returned with it is not read as "option
        // left out", because Parse stops on errors before Read.
        if (result.Tokens.Count != 1)
        {
            result.AddError($"{option} needs one whole number");
            return null;
        }
        var text = result.Tokens[0].Value;
        // Allowing a sign lets -1 through as a number, so it gets the tooSmall message below.
        // Spaces, decimals and values beyond int, such as 3000000000, fail here.
        if (!int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var value))
        {
            result.AddError($"{option} '{text}' is not a whole number");
            return null;
        }
        if (value < min)
        {
            result.AddError(tooSmall);
            return null;
        }
        return value;
    };

    /// <summary>
    /// Accepts either case of x and sides from 64 to 16384. 1280X720 gives 1280 and 720; 1280 alone
    /// has too few parts; 32x720 parses but is out of range. In that last case the out values still
    /// hold 32 and 720, so use them only when the result is true.
    /// </summary>
    internal static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.ToLowerInvariant().Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], out width) && int.TryParse(parts[1], out height)
            && width is >= 64 and <= 16384 && height is >= 64 and <= 16384;
    }

    /// <summary>A map by name or number; null when it is neither.</summary>
    internal static int? ParseMap(string text) => text switch
    {
        "city" or "0" => 0,
        "country" or "1" => 1,
        "highway" or "2" => 2,
        _ => null,
    };

    /// <summary>
    /// Matching is exact, so Career gives null. Race has a value here, but the --mode validator
    /// refuses it before Read can ask.
    /// </summary>
    internal static Roadwise.Game.Menus.MainMenuController.GameMode? ParseMode(string text) => text switch
    {
        "career" => Roadwise.Game.Menus.MainMenuController.GameMode.CAREER,
        "free" => Roadwise.Game.Menus.MainMenuController.GameMode.FREE_RIDE,
        "race" => Roadwise.Game.Menus.MainMenuController.GameMode.MULTIPLAYER,
        _ => null,
    };

    internal static bool TryParsePref(string text, out string key, out int value)
    {
        // The first equals sign divides the text: prefs_steering=3 splits at index 14 into
        // prefs_steering and 3, while a=b=3 fails because b=3 is no integer.
        var equals = text.IndexOf('=');
        // A missing sign (-1) and a leading one (0) both give an empty key, which fails the test
        // below before the value is parsed. The key is trimmed but the value is not, so "a= 3" is
        // refused.
        key = equals > 0 ? text[..equals].Trim() : "";
        value = 0;
        return key.Length > 0
            && int.TryParse(text[(equals + 1)..], System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out value);
    }

    /// <summary>
    /// An option field left out of this list is unknown to the parser, and using it on the command
    /// line is an error.
    /// </summary>
    private RootCommand Build()
    {
        var root = new RootCommand("Roadwise: driving lessons in a small town")
        {
            _dataDir,
            _headless,
            _frames,
            _screenshot,
            _window,
            _antialiasing,
            _scene,
            _map,
            _level,
            _vehicle,
            _mode,
            _pref,
            _exitAfterResult,
            _levelFile,
            _exitWhenLevelShows,
            _autopilot,
            _trafficSeed,
            _fixedStep,
            _devKeys,
            _webServer,
        };
        // Parse does not invoke this action for an ordinary start; it serves as the mark by which
        // Parse tells such a start from --help or --version.
        root.SetAction(_ => 0);
        return root;
    }

    /// <summary>
    /// Call only with a result that has no errors: the conversions here report nothing, and rely on
    /// the validators having refused bad text.
    /// </summary>
    private AppOptions Read(ParseResult result)
    {
        var width = 1280;
        var height = 720;
        if (result.GetValue(_window) is { } size)
        {
            // The return value can be ignored because the validator ran the same test. Text that
            // failed would overwrite the 1280 and 720 above.
            TryParseSize(size, out width, out height);
        }
        // Most nullable options stay null when left out, leaving the choice of default to whoever
        // reads AppOptions. The data folder, window size and antialiasing get theirs here.
        return new AppOptions
        {
            DataDirectory = result.GetValue(_dataDir) ?? AppOptions.DefaultDataDirectory,
            Headless = result.GetValue(_headless),
            Frames = result.GetValue(_frames),
            Screenshot = result.GetValue(_screenshot),
            WindowWidth = width,
            WindowHeight = height,
            Antialiasing = AntialiasingNames.TryParse(result.GetValue(_antialiasing), out var antialiasing) ? antialiasing : Antialiasing.Auto,
            Scene = result.GetValue(_scene),
            Map = result.GetValue(_map) is { } map ? ParseMap(map) : null,
            Level = result.GetValue(_level),
            Vehicle = result.GetValue(_vehicle),
            Mode = result.GetValue(_mode) is { } mode ? ParseMode(mode) : null,
            Prefs = ReadPrefs(result.GetValue(_pref)),
            ExitAfterResult = result.GetValue(_exitAfterResult),
            ExitWhenLevelShows = result.GetValue(_exitWhenLevelShows),
            Autopilot = result.GetValue(_autopilot),
            LevelFile = result.GetValue(_levelFile),
            TrafficSeed = result.GetValue(_trafficSeed),
            FixedStep = result.GetValue(_fixedStep),
            DevKeys = result.GetValue(_devKeys),
            WebServer = result.GetValue(_webServer),
        };
    }

    /// <summary>
    /// Keeps the order of the command line and any repeated key: a=1 then a=2 gives two entries. No
    /// values gives an empty list, not null.
    /// </summary>
    private static IReadOnlyList<KeyValuePair<string, int>> ReadPrefs(string[]? values)
    {
        var prefs = new List<KeyValuePair<string, int>>();
        foreach (var text in values ?? [])
        {
            if (TryParsePref(text, out var key, out var value))
            {
                prefs.Add(new(key, value));
            }
        }
        return prefs;
    }
}
