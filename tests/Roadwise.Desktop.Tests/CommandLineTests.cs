/*
 * Checks the game's command line from outside: a run is started with given options, then judged by
 * its exit code, what it wrote to output and error, and the log and prefs.json it left in the data
 * folder. Most tests go through Run, which calls Program.Run inside the test process with a data
 * folder of the test's own. Tests about broken or changed content first make a ContentClone, which
 * points the process-wide ContentPaths.Root at a temporary copy until it is disposed. The clone
 * must therefore exist before the run starts and outlive it. Exit code 2 stands for a refusal at
 * start, 1 for a missing display or unsaved progress, and Program.ContentFault for a level file
 * that fails once the run is under way.
 */
using Roadwise.Engine;
using Roadwise.Game.Common;
using Roadwise.Game.Content;
using Roadwise.Game.Level;
using Roadwise.Game.Menus;
using Roadwise.Game.Progression;
using Roadwise.Game.Scenes;
using Roadwise.Tests;

namespace Roadwise.Desktop.Tests;

/// <summary>
/// xUnit makes a new instance for each test case and runs the cases of one class one after another.
/// The first gives each case a fresh data folder; the second keeps two cases here from changing
/// ContentPaths.Root at the same time.
/// </summary>
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// Just a path at this point: nothing is created on disk. Tests that need files in the folder
    /// before the run create it themselves.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), $"roadwise-cli-{Guid.NewGuid():N}");

    /// <summary>
    /// Adds the test's data folder after the given options, so args must not hold a --data-dir of
    /// their own: giving it twice is refused as a usage error. Tests of that option call
    /// Program.Run directly.
    /// </summary>
    private (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = Program.Run([.. args, "--data-dir", _dataDir], output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// The expected text needs only to be part of the error output. The rows with Roadwise.dll use
    /// it as a file that exists: the refusal is about the mode or the level number, so it does not
    /// depend on the file holding a level.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--scene", "nowhere" }, "unknown scene 'nowhere'; the scenes are: splash, main, vehicle_select, map_select, level_select, game, sandbox, orientation, glyphs, traffic, city-view, drive-sandbox")]
    [InlineData(new[] { "--no-such-option" }, "Usage:")]
    [InlineData(new[] { "--frames", "many" }, "--frames 'many' is not a whole number")]
    [InlineData(new[] { "--level", "2.5" }, "--level '2.5' is not a whole number")]
    [InlineData(new[] { "--vehicle", "first" }, "--vehicle 'first' is not a whole number")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a number of 1 or more")]
    [InlineData(new[] { "--window", "1280by720" }, "--window '1280by720' is not WIDTHxHEIGHT")]
    [InlineData(new[] { "--antialiasing", "4x" }, "--antialiasing '4x' is not one of auto, msaa, edge, off")]
    [InlineData(new[] { "--headless", "--screenshot", "shot.png" }, "--screenshot needs a window")]
    [InlineData(new[] { "--map", "moon" }, "--map 'moon' is not city, country, highway, 0, 1 or 2")]
    [InlineData(new[] { "--level", "-1" }, "--level needs a level number of 0 or more")]
    [InlineData(new[] { "--vehicle", "9" }, "--vehicle 9: there is no such vehicle; the vehicles are 0 to 4")]
    [InlineData(new[] { "--mode", "race" }, "--mode race: the two-player race is not available yet")]
    [InlineData(new[] { "--mode", "walk" }, "--mode 'walk' is not career, free or race")]
    [InlineData(new[] { "--pref", "prefs_steering" }, "--pref 'prefs_steering' is not KEY=INTEGER")]
    [InlineData(new[] { "--pref", "xp_level=lots" }, "--pref 'xp_level=lots' is not KEY=INTEGER")]
    [InlineData(new[] { "--level-file", "no/such/level.json" }, "--level-file no/such/level.json: there is no such file")]
    [InlineData(new[] { "--level-file", "Roadwise.dll", "--mode", "free" }, "--level-file: a level file is driven in career mode")]
    [InlineData(new[] { "--level-file", "Roadwise.dll", "--level", "24" }, "--level 24: the city map has 24 levels, 0 to 23")]
    public void Mistakes_exit_2_and_say_what_was_wrong(string[] args, string expected)
    {
        var (code, _, err) = Run(args);
        Assert.Equal(2, code);
        Assert.Contains(expected, err);
    }

    [Fact]
    public void Maps_and_levels_that_are_not_built_are_refused_naming_the_ones_that_are()
    {
        // The expected lists of levels and maps are read from the content itself, so the test
        // keeps working as levels and maps are added.
        var content = ContentCatalog.Current;
        var cityLevels = content.Levels("city");
        // Finds at most one level number below the city's count that has no file. With all 24
        // levels present it finds none, and the 999 appended below still gives the loop a case to
        // check.
        var unbuilt = Enumerable.Range(0, MapSelector.LEVELS_COUNT[0]).Where(l => !content.HasLevel("city", l)).Take(1);
        foreach (var level in unbuilt.Append(999))
        {
            var (code, _, err) = Run("--map", "0", "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Assert.Equal(2, code);
            Assert.Contains($"--level {level}: there is no level L{level} on the city map; its levels are {content.DescribeLevels("city")}", err);
        }
        // The city's level list starts at L0, so numbering is from zero in the files as it is on
        // the command line.
        Assert.Equal(0, cityLevels[0]);
        // Goes over the maps that are absent from the content; once both are there, this loop has
        // nothing to check.
        foreach (var map in new[] { "country", "highway" }.Where(m => !content.HasMap(m)))
        {
            var (code, _, err) = Run("--map", map);
            Assert.Equal(2, code);
            Assert.Contains($"--map {map}: this build has no {map} map; the maps are {string.Join(", ", content.Maps)}", err);
        }
    }

    /// <summary>
    /// Each row names what is deleted from the copy, the kind of run and the message, where {root}
    /// stands for the copy's folder. The font row leaves out --headless, because the font is asked
    /// for in a window run.
    /// </summary>
    [Theory]
    [InlineData("", "--headless", "the content folder {root} is missing: the game's maps, levels and fonts live there")]
    [InlineData("maps", "--headless", "content/maps: the folder of map files is missing (content folder {root})")]
    [InlineData("maps/*.json", "--headless", "content/maps: holds no map file")]
    [InlineData("levels", "--headless", "content/levels: the folder of level files is missing (content folder {root})")]
    [InlineData("fonts/roadwise-ui.ttf", "--frames", "content/fonts/roadwise-ui.ttf: the interface font is missing")]
    public void Content_the_game_cannot_run_on_is_refused_at_start_with_exit_2(string removed, string mode, string expected)
    {
        using var clone = new ContentClone();
        // Has to come before Run, which looks at the content as it starts.
        clone.Delete(removed);

        // A mode other than --headless just drops that option; the frame limit stays in both.
        var (code, _, err) = Run(mode == "--headless" ? ["--headless", "--frames", "5"] : ["--frames", "5"]);

        Assert.Equal(2, code);
        Assert.Contains(expected.Replace("{root}", clone.PathOf("").TrimEnd('/')), err);
        // The data folder is new for this case, so a log file could only come from this run. Its
        // absence shows that the refusal came before the run began logging.
        Assert.False(File.Exists(Path.Combine(_dataDir, "logs", "roadwise.log")), "the run started");
    }

    /// <summary>
    /// Shows that a level file can be added by copying: the copy's text is identical, yet the
    /// result must carry the number of the file name it was saved under.
    /// </summary>
    [Fact]
    public void A_copy_of_the_last_level_saved_as_the_next_plays_as_that_level()
    {
        using var clone = new ContentClone();
        // With levels 0 to 23 and a count of 24, last is 23 and 23 + 1 equals the count, so L23 is
        // deleted, last becomes 22 and L22 is copied to L23. With fewer levels, say up to 20, L20
        // is simply copied to L21.
        var last = ContentCatalog.Current.Levels("city")[^1];
        if (last + 1 == MapSelector.LEVELS_COUNT[0])
        {
            // Every level is there: take the last away, then the one before saved as it stands in.
            clone.Delete($"levels/city/L{last}.json");
            // Must follow the delete, which still needs the old number.
            last--;
        }
        clone.Copy($"levels/city/L{last}.json", $"levels/city/L{last + 1}.json");

        var (code, output, err) = Run("--headless", "--level", $"{last + 1}", "--autopilot", "--exit-after-result");

        Assert.True(code == 0, err);
        // The result is the last line of output. Trim takes off the line break after it, as
        // otherwise the last piece of the split would be empty.
        using var result = System.Text.Json.JsonDocument.Parse(output.Trim().Split('\n')[^1]);
        Assert.Equal("completed", result.RootElement.GetProperty("result").GetString());
        Assert.Equal(last + 1, result.RootElement.GetProperty("level").GetInt32());
    }

    /// <summary>
    /// The three rows must end alike: with no limit on the run, with a limit of 600 frames that
    /// must not be reached, and with a result being waited for that cannot come.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("--frames 600")]
    [InlineData("--exit-after-result --autopilot")]
    public void A_level_file_that_cannot_be_built_ends_a_headless_run_at_once_with_its_file_and_field(string more)
    {
        using var clone = new ContentClone();
        // Replace changes every match, and the message is expected to name the first, route[0].
        // The search text includes the space after the colon, so if L1.json is laid out
        // differently nothing is replaced and the test fails on its exit code.
        clone.Write("levels/city/L1.json", File.ReadAllText(clone.PathOf("levels/city/L1.json")).Replace("\"intersection\": \"c2\"", "\"intersection\": \"zz\""));

        // RemoveEmptyEntries makes the empty row add no option at all, where a plain split would
        // pass one empty argument.
        var (code, output, err) = Run(["--headless", "--level", "1", .. more.Split(' ', StringSplitOptions.RemoveEmptyEntries)]);

        Assert.Equal(Program.ContentFault, code);
        Assert.Contains("content/levels/city/L1.json: route[0].intersection 'zz' is not on the map", err);
        Assert.DoesNotContain("\"result\"", output);
        // The frame the level's load fails in, and the next: not a run that goes on.
        var log = File.ReadAllText(Path.Combine(_dataDir, "logs", "roadwise.log"));
        // If the closing line is missing from the log, the group is empty and the parse throws, so
        // the test fails rather than passing unseen.
        var frames = int.Parse(System.Text.RegularExpressions.Regex.Match(log, @"closing after (\d+) frames").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(frames, 1, 5);
    }

    [Fact]
    public void A_content_file_over_the_size_cap_is_refused_unread()
    {
        using var clone = new ContentClone();
        // The padding goes in before the closing brace: the last character is cut off, 1,048,576
        // blanks are added and the brace is put back. The blanks alone reach the cap, and the
        // level's own text takes the file over it.
        var level = File.ReadAllText(clone.PathOf("levels/city/L1.json"));
        // Valid JSON, padded past the cap with blanks.
        clone.Write("levels/city/L1.json", level.TrimEnd()[..^1] + new string(' ', 1024 * 1024) + "}");

        var (code, _, err) = Run("--headless", "--level", "1", "--exit-after-result");

        Assert.Equal(Program.ContentFault, code);
        // A size that starts with 1,048, leaves room for at most 423 bytes of level text on top of
        // the 1,048,576 blanks. If L1.json grows past that, this expected text has to change.
        Assert.Contains("content/levels/city/L1.json: is 1,048,", err);
        Assert.Contains("bytes; a content file holds at most 1,048,576 (1 MB)", err);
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

    /// <summary>
    /// The start scene is read from the log. Any one of the four drive options is enough to go
    /// straight to the game, with the others left at their defaults.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "splash")]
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
        // The steering key is given twice, 3 and then 1, and the later value must win. The
        // negative number shows that a minus sign is accepted in a value.
        var (code, _, err) = Run("--headless", "--frames", "3", "--pref", "prefs_steering=3", "--pref", "xp_level=-250", "--pref", "prefs_steering=1");
        Assert.True(code == 0, err);
        // Opens prefs.json afresh, so the values must have reached the disk. The fallbacks -1 and
        // 0 differ from the expected values, so a missing key cannot pass.
        var store = new Roadwise.Engine.PrefsStore(Path.Combine(_dataDir, "prefs.json"));
        Assert.Equal(1, store.GetInt("prefs_steering", -1));
        Assert.Equal(-250, store.GetInt("xp_level", 0));
    }

    [Fact]
    public void Without_a_display_the_window_run_says_so_and_exits_1()
    {
        // Runs the game through GameProcess instead of Run, so the data folder is named here.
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
        // ResultReporter writes saved as true when the preferences hold no unsaved changes at the
        // moment the level ends.
        Assert.True(root.GetProperty("saved").GetBoolean());
    }

    /// <summary>
    /// In the rows, {dir} becomes the test's data folder. They cover mistakes in the option itself
    /// and folders that the system will not let the game use.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--data-dir", "" }, "--data-dir needs a folder")]
    [InlineData(new[] { "--data-dir", "{dir}", "--data-dir", "{dir}-2" }, "'--data-dir' expects a single argument but 2 were provided")]
    [InlineData(new[] { "--data-dir", "/dev/null" }, "cannot use the data folder: /dev/null is a file, not a folder")]
    [InlineData(new[] { "--data-dir", "{dir}/a-file" }, "/a-file is a file, not a folder")]
    [InlineData(new[] { "--data-dir", "{dir}/a-file/Roadwise" }, "cannot create the folder")]
    [InlineData(new[] { "--data-dir", "/proc/self/roadwise" }, "cannot use the data folder: cannot create the folder /proc/self/roadwise")]
    public void A_data_folder_that_cannot_be_used_exits_2_and_says_why(string[] args, string expected)
    {
        // The plain file a-file serves two rows: as the data folder itself, and as the parent of
        // one, where no folder can be created.
        Directory.CreateDirectory(_dataDir);
        File.WriteAllText(Path.Combine(_dataDir, "a-file"), "");
        var error = new StringWriter();

        var code = Program.Run([.. args.Select(a => a.Replace("{dir}", _dataDir))], new StringWriter(), error);

        Assert.Equal(2, code);
        Assert.Contains(expected, error.ToString());
        // Lines of a .NET stack trace start this way, so the user must get a message and not an
        // exception dump.
        Assert.DoesNotContain("   at ", error.ToString());
        // The usage text belongs to mistakes in the command line: the empty value, and the row of
        // four arguments that gives the option twice. A row such as /dev/null has two arguments
        // and a value, so it must explain the folder without the usage text.
        Assert.Equal(args[1] is "" || args.Length > 2, error.ToString().Contains("Usage:"));
    }

    [ImmutableFact]
    public void A_data_folder_that_cannot_be_written_exits_2_and_says_why()
    {
        // The folder and its logs folder exist beforehand, so what fails is writing in the data
        // folder, not creating it.
        Directory.CreateDirectory(Path.Combine(_dataDir, "logs"));
        var error = new StringWriter();
        int code;
        using (FileTricks.Immutable(_dataDir))
        {
            code = Program.Run(["--headless", "--frames", "1", "--data-dir", _dataDir], new StringWriter(), error);
        }

        Assert.Equal(2, code);
        Assert.Contains($"cannot use the data folder: cannot write in {_dataDir}: access is denied", error.ToString());
    }

    [Fact]
    public void A_second_game_on_the_same_data_folder_saves_nothing_until_the_first_has_gone()
    {
        var prefs = Path.Combine(_dataDir, "prefs.json");
        Directory.CreateDirectory(_dataDir);
        File.WriteAllText(prefs, "{\"xp_level\": 77}");

        // The test plays the first game by holding the folder's lock itself. The run inside this
        // block finds the lock taken; the run after it finds the lock free.
        using (var first = DataDirectory.TryLock(_dataDir))
        {
            Assert.NotNull(first);
            // Past the splash, to the menu that tells the player.
            var (code, _, err) = Run("--headless", "--frames", "90", "--pref", "xp_level=5", "--pref", "prefs_lang=11");

            Assert.Equal(1, code);
            Assert.Contains($"progress was not saved to {prefs}: another Roadwise is using this data folder", err);
            Assert.Contains("notice: PROGRESS IS NOT SAVED THIS RUN: ANOTHER COPY OF THE GAME IS USING THIS DATA FOLDER", Log());
            // The file must be unchanged to the letter: even the value given with --pref stays out
            // of it.
            Assert.Equal("{\"xp_level\": 77}", File.ReadAllText(prefs));
        }

        var (again, _, _) = Run("--headless", "--frames", "3", "--pref", "xp_level=5");
        Assert.Equal(0, again);
        // The same option that had no effect on the file under the lock now replaces 77 with 5.
        Assert.Equal(5, new PrefsStore(prefs).GetInt("xp_level"));
    }

    [Fact]
    public void A_progress_file_that_is_a_folder_turns_saving_off_and_the_result_says_saved_false()
    {
        // A folder in the place of prefs.json can be neither read nor written as a file, while the
        // data folder around it still takes the log.
        Directory.CreateDirectory(Path.Combine(_dataDir, "prefs.json"));

        RunsToAnUnsavedResult("PROGRESS IS NOT SAVED THIS RUN: THE PROGRESS FILE IS A FOLDER, NOT A FILE (prefs.json)");
    }

    [ImmutableFact]
    public void A_result_whose_save_fails_says_saved_false_on_screen_once_and_in_the_exit_code()
    {
        var prefs = Path.Combine(_dataDir, "prefs.json");
        Directory.CreateDirectory(_dataDir);
        File.WriteAllText(prefs, "{\"xp_level\": 77}");
        // Here the progress file alone is locked against change, not the data folder, so the run
        // starts and plays, and the trouble shows when it saves.
        using (FileTricks.Immutable(prefs))
        {
            RunsToAnUnsavedResult("PROGRESS COULD NOT BE SAVED: ACCESS IS DENIED");
        }
        Assert.Equal("{\"xp_level\": 77}", File.ReadAllText(prefs));
    }

    /// <summary>Drives a level to its end with the demo driver and checks every place that must say the result was not saved.</summary>
    private void RunsToAnUnsavedResult(string notice)
    {
        var output = new StringWriter();
        var error = new StringWriter();

        var code = Program.Run(["--headless", "--map", "city", "--level", "2", "--autopilot", "--exit-after-result", "--pref", "prefs_lang=11", "--data-dir", _dataDir], output, error);

        // The level itself is completed, as checked below; the exit code is 1 because the result
        // was not kept.
        Assert.Equal(1, code);
        using var line = System.Text.Json.JsonDocument.Parse(output.ToString().Trim().Split('\n')[^1]);
        Assert.Equal("completed", line.RootElement.GetProperty("result").GetString());
        Assert.False(line.RootElement.GetProperty("saved").GetBoolean());
        Assert.Contains("progress was not saved to", error.ToString());
        // Matches the common start of the notices, so a second notice with other words would fail
        // this as well as a repeated one.
        Assert.Single(Log().Split('\n'), l => l.Contains("notice: PROGRESS", StringComparison.Ordinal));
        Assert.Contains("notice: " + notice, Log());
    }

    /// <summary>
    /// Throws if there is no log file, so it suits runs that got past the checks at start.
    /// </summary>
    private string Log() => File.ReadAllText(Path.Combine(_dataDir, "logs", "roadwise.log"));

    public void Dispose()
    {
        // A run refused early may have left no folder, and deleting a missing one would throw.
        if (Directory.Exists(_dataDir))
        {
            Directory.Delete(_dataDir, recursive: true);
        }
    }

    /// <summary>
    /// A copy of the content folder the game then runs on, as a player's clone with a file added or
    /// changed; the game's own folder comes back when it is disposed.
    /// </summary>
    private sealed class ContentClone : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so this holds the folder in use
        /// before the constructor changes it.
        /// </summary>
        private readonly string _original = ContentPaths.Root;
        private readonly string _root = Path.Combine(Path.GetTempPath(), $"roadwise-content-{Guid.NewGuid():N}");

        public ContentClone()
        {
            foreach (var folder in new[] { "maps", "levels", "fonts" })
            {
                foreach (var file in Directory.GetFiles(Path.Combine(_original, folder), "*", SearchOption.AllDirectories))
                {
                    var target = Path.Combine(_root, Path.GetRelativePath(_original, file));
                    // Needed for each file, since File.Copy does not create folders; it does
                    // nothing when the folder is already there.
                    Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                    File.Copy(file, target);
                }
            }
            // Files directly in the content folder, such as map lists, are outside the three
            // folders above. This relies on that loop having created the copy's root.
            foreach (var file in Directory.GetFiles(_original, "*.json"))
            {
                File.Copy(file, Path.Combine(_root, Path.GetFileName(file)));
            }
            // Comes last, so if copying throws, the game still points at its own folder. That
            // matters because an object whose constructor fails is not disposed by using.
            ContentPaths.Root = _root;
        }

        /// <summary>
        /// The path must be relative with no leading slash: Path.Combine drops its first part when
        /// the second is rooted, which would lead outside the copy.
        /// </summary>
        public string PathOf(string relative) => Path.Combine(_root, relative);

        /// <summary>
        /// Throws if the target exists, so a level to be replaced this way has to be deleted first.
        /// </summary>
        public void Copy(string from, string to) => File.Copy(PathOf(from), PathOf(to));

        public void Write(string relative, string text) => File.WriteAllText(PathOf(relative), text);

        /// <summary>Removes a file or folder of the copy ("maps/*.json": every such file of the folder); "" removes the whole content folder.</summary>
        public void Delete(string relative)
        {
            // The star may stand in the last part of the path alone, and the match does not go
            // into subfolders.
            if (Path.GetFileName(relative).Contains('*', StringComparison.Ordinal))
            {
                foreach (var file in Directory.GetFiles(PathOf(Path.GetDirectoryName(relative)!), Path.GetFileName(relative)))
                {
                    File.Delete(file);
                }
                return;
            }
            var path = PathOf(relative);
            // A path that is neither a file nor a folder is passed over without an error, so a
            // misspelt name leaves the copy whole and shows up as a failed check in the test.
            if (File.Exists(path))
            {
                File.Delete(path);
            }
            else if (Directory.Exists(path))
            {
                Directory.Delete(path, recursive: true);
            }
        }

        public void Dispose()
        {
            // Put back before the copy is deleted, so that a failing delete does not leave later
            // tests on a half-removed folder.
            ContentPaths.Root = _original;
            // The copy may be gone already, as when a test deleted its whole content folder.
            if (Directory.Exists(_root))
            {
                Directory.Delete(_root, recursive: true);
            }
        }
    }
}
