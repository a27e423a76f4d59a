using Roadwise.Engine;

namespace Roadwise.Game.Common;

/// <summary>
/// The main menu's process-wide choices. They sit here, below every other folder, because the
/// whole game reads them (the run, the rule detectors, the player monitor); the menu screen
/// itself is <c>MainMenuController</c>, which inherits them, so <c>MainMenuController.GAME_MODE</c>
/// and <c>MainMenuController.GameMode</c> name these very values.
/// </summary>
public abstract class MainMenuState : Behaviour
{
    /// <summary>The numbers are what other code compares.</summary>
    public enum GameMode
    {
        CAREER = 0,
        MULTIPLAYER = 1,
        FREE_RIDE = 2,
    }

    /// <summary>The mode of the next run; survives every screen change.</summary>
    public static GameMode GAME_MODE = GameMode.CAREER;

    /// <summary>Back to the state at process start.</summary>
    internal static void Reset() => GAME_MODE = GameMode.CAREER;
}
