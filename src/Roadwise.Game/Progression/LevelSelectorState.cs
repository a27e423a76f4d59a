using Roadwise.Engine;

namespace Roadwise.Game.Progression;

/// <summary>
/// The level list's process-wide choice. It sits here because the run reads it and Next advances
/// it; the list itself is <c>LevelSelector</c> among the menus, which inherits it, so
/// <c>LevelSelector.SELECTED_LEVEL_INDEX</c> names this very value.
/// </summary>
public abstract class LevelSelectorState : Behaviour
{
    /// <summary>The chosen 0-based level; -1 when none is chosen.</summary>
    public static int SELECTED_LEVEL_INDEX;

    /// <summary>Back to the state at process start.</summary>
    internal static void Reset() => SELECTED_LEVEL_INDEX = 0;
}
