using Roadwise.Engine;

namespace Roadwise.Game.Progression;

/// <summary>
/// The level list. The screen comes with the menus; the selection is what the level run reads and
/// what Next advances.
/// </summary>
public sealed class LevelSelector : Behaviour
{
    /// <summary>The chosen 0-based level; -1 when none is chosen.</summary>
    public static int SELECTED_LEVEL_INDEX;

    /// <summary>Back to the state at process start.</summary>
    internal static void Reset() => SELECTED_LEVEL_INDEX = 0;
}
