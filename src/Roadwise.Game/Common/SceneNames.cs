namespace Roadwise.Game.Common;

/// <summary>
/// Names of the screens every part of the game may load by name. Screens are loaded by name, so a
/// screen change needs only the name, never the builder of the next screen.
/// </summary>
public static class SceneNames
{
    /// <summary>The main menu; quitting a level returns here.</summary>
    public const string Main = "main";

    /// <summary>The level run (career and free ride).</summary>
    public const string Game = "game";
}
