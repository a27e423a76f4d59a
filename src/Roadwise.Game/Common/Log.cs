using Roadwise.Engine;

namespace Roadwise.Game.Common;

/// <summary>
/// The game's own log. Info lines are for reading the code, not the log file: they write nothing.
/// Warnings and errors go to the engine's log with an empty tag.
/// </summary>
public static class Log
{
    public static void i(string message)
    {
    }

    public static void w(string message) => EngineLog.Warning("", message);

    public static void e(string message) => EngineLog.Error("", message);
}
