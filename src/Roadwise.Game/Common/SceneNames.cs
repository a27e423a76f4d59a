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

    /// <summary>The first screen of the build; it opens the main menu after a second.</summary>
    public const string Splash = "splash";

    /// <summary>The vehicle stand, first after the main menu in every mode.</summary>
    public const string VehicleSelect = "vehicle_select";

    /// <summary>The map list.</summary>
    public const string MapSelect = "map_select";

    /// <summary>The level list of the chosen map (career).</summary>
    public const string LevelSelect = "level_select";

    /// <summary>The race lobby (with the two-player race, not in this build yet).</summary>
    public const string MpLobby = "mp_lobby";
}
