using System.Text.Encodings.Web;
using System.Text.Json;
using Roadwise.Engine;
using Roadwise.Game.Level;
using Roadwise.Game.Scenes;

namespace Roadwise;

/// <summary>
/// --exit-after-result: when a level run ends, one JSON line on standard output (the result, the
/// map and level, stars, XP, violations, the failure reason, whether the result reached the
/// progress file, and every consumed score event with the game time since the run's screen
/// opened), then the game quits.
/// </summary>
public sealed class ResultReporter
{
    private readonly World world;
    private readonly TextWriter output;
    private readonly List<(double Time, int Xp, string Message, bool Late)> events = new();
    private double runStart;
    private bool reported;

    private ResultReporter(World world, TextWriter output)
    {
        this.world = world;
        this.output = output;
    }

    public static ResultReporter Attach(World world, TextWriter output)
    {
        var reporter = new ResultReporter(world, output);
        world.SceneLoaded += reporter.OnSceneLoaded;
        return reporter;
    }

    /// <summary>
    /// The line for a result, whether it was saved, and the events counted in it: those shown
    /// while driving, then those counted as the level ended (marked "late").
    /// </summary>
    public static string Format(LevelResult result, bool saved, IReadOnlyList<(double Time, int Xp, string Message, bool Late)> events)
    {
        using var buffer = new MemoryStream();
        // Relaxed escaping keeps the Chinese texts readable on the line instead of \u escapes.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            json.WriteString("result", result.Completed ? "completed" : "failed");
            json.WriteNumber("map", result.Map);
            json.WriteNumber("level", result.Level);
            json.WriteNumber("stars", result.Stars);
            json.WriteNumber("xp", result.Xp);
            json.WriteNumber("violations", result.Violations);
            json.WriteString("reason", result.Reason);
            json.WriteBoolean("saved", saved);
            json.WriteStartArray("events");
            foreach (var (time, xp, message, late) in events)
            {
                json.WriteStartObject();
                json.WriteNumber("t", Math.Round(time, 2));
                json.WriteNumber("xp", xp);
                json.WriteString("message", message);
                if (late)
                {
                    json.WriteBoolean("late", true);
                }
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    private void OnSceneLoaded(Scene scene, SceneLoadMode mode)
    {
        if (scene.Name != GameScene.Name || reported)
        {
            return;
        }
        var game = world.FindObjectOfType<GameController>(includeInactive: true);
        var score = game?.GetComponent<ScoreController>();
        if (game is null || score is null)
        {
            EngineLog.Warning("app", "--exit-after-result: the game scene has no run to report on");
            return;
        }
        events.Clear();
        runStart = world.Time.TimeAsDouble;
        score.Consumed += e => events.Add((world.Time.TimeAsDouble - runStart, e.xp, e.message, false));
        score.CountedAtEnd += e => events.Add((world.Time.TimeAsDouble - runStart, e.xp, e.message, true));
        game.LevelEnded += OnLevelEnded;
    }

    private void OnLevelEnded(LevelResult result)
    {
        if (reported)
        {
            return;
        }
        reported = true;
        // The run has stored its result by now: whatever memory holds beyond the file did not reach it.
        output.WriteLine(Format(result, !world.Prefs.HasUnsavedChanges, events));
        output.Flush();
        world.Quit();
    }
}
