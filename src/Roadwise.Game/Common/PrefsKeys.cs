using Roadwise.Game.Common.Lang;

namespace Roadwise.Game.Common;

/// <summary>
/// Every key the game keeps in the progress store. Level and upgrade keys are built by plain
/// concatenation of these pieces; nothing adds a separator of its own.
/// </summary>
public static class PrefsKeys
{
    /// <summary>The player's XP total; signed, no bounds.</summary>
    public const string XP_LEVEL = "xp_level";

    /// <summary>Money that pays for upgrades; only ever goes down.</summary>
    public const string PLAYER_MONEY = "player_money";

    /// <summary>Store prefix of the country map's level keys (the city map has none).</summary>
    public const string COUNTRY_PREFIX = "country_";

    /// <summary>Store prefix of the highway map's level keys.</summary>
    public const string HIGHWAY_PREFIX = "highway_";

    /// <summary>Map prefix + this + level index: 1 when the level can be played.</summary>
    public const string LEVEL_UNLOCKED = "level_";

    /// <summary>Map prefix + this + level index: stars of the latest completion.</summary>
    public const string LEVEL_STARS = "level_stars_";

    /// <summary>Map prefix + this + level index: 1 once the level was completed.</summary>
    public const string LEVEL_PASSED = "level_passed_";

    /// <summary>This + vehicle id + <see cref="UPGRADE_KIND"/> + upgrade name: upgrade level 1..5.</summary>
    public const string UPGRADE_VEHICLE = "upgrade_v:";

    public const string UPGRADE_KIND = ":t:";

    public const string UPGRADE_POWER = "POWER";

    public const string UPGRADE_SPEED = "SPEED";

    public const string UPGRADE_BRAKE = "BRAKE";

    /// <summary>Chosen language, a <see cref="Localizator.Language"/> number.</summary>
    public const string PREFS_LANG = Localizator.PREFS_LANG;

    /// <summary>Steering method, a <see cref="Settings.Steering"/> number.</summary>
    public const string PREFS_STEERING = "prefs_steering";

    /// <summary>Gearbox, a <see cref="Settings.Transmission"/> number.</summary>
    public const string PREFS_TRANSMISSION = "prefs_transmission";

    /// <summary>Boolean: the level shows the route map (the minimap with the route); absent means on.</summary>
    public const string PREFS_ROUTE_MAP = "prefs_route_map";

    /// <summary>Boolean: all game audio is off when true.</summary>
    public const string PREFS_SOUND = "prefs_sound";

    /// <summary>Boolean: the main menu plays its music. Nothing writes it.</summary>
    public const string PLAYER_MUSIC = "player_music";

    /// <summary>Main-menu starts counted by the review prompt.</summary>
    public const string GAME_START_COUNT = "game_start_count";

    /// <summary>1 once the player sent or closed the review form.</summary>
    public const string REVIEW_ALREADY_DONE = "review_already_done";

    /// <summary>
    /// Boolean: the channel subscription reward was taken. The misspelling is what installed games
    /// already hold, so it stays.
    /// </summary>
    public const string YOUTUBE_SUBSCRIPTION_AWARDED = "youtube_supscription_awarded";

    /// <summary>The key of one upgrade kind of one vehicle: "upgrade_v:" id ":t:" name.</summary>
    public static string Upgrade(string vehicleId, string upgradeName) =>
        UPGRADE_VEHICLE + vehicleId + UPGRADE_KIND + upgradeName;
}
