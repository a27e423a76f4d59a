using System.Globalization;

namespace Roadwise.Game.Common.Lang;

/// <summary>
/// One interface language: every text the player reads, addressed by <see cref="Key"/>.
/// The base table is empty; each language class fills it in <see cref="Load"/>.
/// </summary>
public class LANG
{
    /// <summary>
    /// Text keys. The numbers are fixed (labels in the screen data hold them); 54 to 57 and 60
    /// are deliberately left unassigned.
    /// </summary>
    public enum Key
    {
        PLAY = 0,
        NEXT = 1,
        BACK = 2,
        FREE_RIDE = 3,
        MORE_GAMES = 4,
        GO_ONLINE = 5,
        SETTINGS = 6,
        GIFTS = 7,
        STEERING = 8,
        LANGUAGE = 9,
        YOUTUBE_WATCH_VIDEO = 10,
        YOUTUBE_SUBSCRIBE = 11,
        WATCH = 12,
        SUBSCRIBE = 13,
        LOADING = 14,
        UNLOCK = 15,
        LEVEL_LOCKED = 16,
        FINAL_EXAM = 17,
        PLAY_SOME_MORE_TO_GAIN_XP = 18,
        GET_READY = 19,
        LETS_GO = 20,
        EARNED_XP = 21,
        STOP_ON_SIGN = 22,
        CRASHED = 23,
        NOT_STOPPING_ON_SIGN = 24,
        NOT_STOPPING_ON_RED = 25,
        BLINKER_USAGE = 26,
        WRONG_BLINKER_USAGE = 27,
        NOT_FOLLOWING_INSTRUCTIONS = 28,
        GAME_PAUSED = 29,
        LEVEL_COMPLETED = 30,
        VESTRAL_PASSED = 31,
        CONGRATULATIONS = 32,
        FINAL_MESSAGE = 33,
        LEVEL_FAILED = 34,
        SELECT_LEVEL = 35,
        TOO_MANY_MISTAKES = 36,
        UPDATE_AVAILABLE = 37,
        UPDATE_NOW = 38,
        UPDATE_LATER = 39,
        SPEED_LIMIT = 40,
        SEATBELT = 41,
        FOLLOWING_INSTRUCTIONS = 42,
        EXIT_GAME = 43,
        CONTACT = 44,
        OVERTAKE_BLINKER = 45,
        OVERTAKE_BLINKER_WRONG = 46,
        DO_YOU_LIKE_THIS_GAME = 47,
        LEAVE_RATING = 48,
        YES = 49,
        NO = 50,
        CLOSE = 51,
        CANCEL = 52,
        DONT_ASK_ME_AGAIN = 53,
        MAP_SELECT = 58,
        DONE = 59,
        KILLED_SOMEONE = 61,
        TRANSMISSION = 62,
        WATCH_VIDEO_TILL_THE_END = 63,
        CAREER = 64,
        SIGN_IN = 65,
        WAITING_FOR_PLAYER = 66,
        STARTING_THE_GAME = 67,
        ERROR_CONNECTION = 68,
        PLAYER_JOINED = 69,
        PLAYER_LEFT = 70,
        YOUR_FRIEND_KILLED_SOMEONE = 71,
        YOU_MUST_UPDATE_GAME = 72,
        GET_TO_THE_TARGET_PARKING = 73,
        MISSION = 74,
        MISSION_COMPLETED = 75,
        WAITING_FOR_PLAYER_TO_FINISH = 76,
        WINNER = 77,
        LOSER = 78,
        MY_SCORE = 79,
        OPPONENT_SCORE = 80,
        PLAYER_FINISHED = 81,
        THANK_YOU = 82,
        HELP_US_IMPROVE = 83,
        TELL_US_WHAT_YOU_THINK = 84,
        MULTIPLAYER = 85,
        CHECKPOINT = 86,
        WRONG_DIRECTION = 87,
        HELLO = 88,
        PASSED = 89,
        HAS_JOINED = 90,
        READY_TO_CONNECT = 91,
        CONNECT = 92,
        LOOKING_FOR_OTHER_PLAYER = 93,
        GAME_CANCELED = 94,
        WANTS_TO_PLAY_WITH_YOU = 95,
        ACCEPT = 96,
        CONNECTING = 97,
        SOMEONE = 98,
        INVITATIONS = 99,
        SHARE = 100,

        // Keys of our own, after the ones the screen data came with.
        COMING_LATER = 101,
        NOT_BUILT = 102,
        CITY = 103,
        COUNTRY = 104,
        HIGHWAY = 105,
        KEYS = 106,
        KEY_THROTTLE = 107,
        KEY_BRAKE = 108,
        KEY_HANDBRAKE = 109,
        KEY_GEARS = 110,
        KEY_BLINKERS = 111,
        KEY_LIMITER = 112,
        KEY_CAMERA = 113,
        ROUTE_MAP = 114,
        KEY_PAUSE = 115,
        KEY_ENTER_EXIT = 116,
        KEY_FULLSCREEN = 117,
        KEY_WALK = 118,
        KEY_TURN = 119,
        KEY_RUN = 120,
        KEY_LOOK = 121,
        NEXT_TURN_LEFT = 122,
        NEXT_TURN_RIGHT = 123,
        NEXT_STRAIGHT_ON = 124,
        NEXT_PARK = 125,
        XP_THIS_RUN = 126,
        XP_TOTAL = 127,

        // What the player is told about the progress file.
        PROGRESS_FILE_DAMAGED = 128,
        DAMAGED_FILE_KEPT_AS = 129,
        PROGRESS_NOT_SAVED_THIS_RUN = 130,
        PROGRESS_NOT_SAVED = 131,
        DATA_FOLDER_IN_USE = 132,
        PROGRESS_FILE_IS_A_FOLDER = 133,
        PROGRESS_FILE_UNREADABLE = 134,
        PROGRESS_FILE_NOT_SET_ASIDE = 135,
        ACCESS_DENIED = 136,
        DISK_FULL = 137,
        DISK_READ_ONLY = 138,

        // The run's controls, the reward offers and the desktop's stand-in ads, the cars on the stand.
        DEMO = 139,
        PEDAL_GAS = 140,
        PEDAL_BRAKE = 141,
        GEARBOX_AUTO = 142,
        WATCH_AD_FOR_XP = 143,
        WATCH_AD_FOR_FREE_RIDE = 144,
        SECONDS_TO_REWARD = 145,
        CLIP_TAGLINE = 146,
        AD_TAG = 147,
        LINK_COPIED = 148,
        VEHICLE_HATCHBACK = 149,
        VEHICLE_SALOON = 150,
        VEHICLE_VAN = 151,
        VEHICLE_SUV = 152,
        VEHICLE_SPORTS = 153,
    }

    /// <summary>What a key without a text shows; only numbers that are no key end up here.</summary>
    public const string missingTextString = "missing";

    // Keyed by the key's name, not its number. Empty until Load, so a table that was never
    // loaded answers "missing" instead of failing.
    protected Dictionary<string, string> dictionary = new();

    // The casing rules of the table's language (Turkish dotted and dotless i); set by Load.
    protected CultureInfo culture = CultureInfo.InvariantCulture;

    /// <summary>The culture whose casing rules the texts of this table follow.</summary>
    public CultureInfo Culture => culture;

    /// <summary>Fills the table. The base table has no texts.</summary>
    public virtual void Load()
    {
    }

    /// <summary>The text under the key's name, or <see cref="missingTextString"/>.</summary>
    public string GetString(Key key) =>
        dictionary.TryGetValue(key.ToString(), out var text) ? text : missingTextString;

    /// <summary>
    /// Upper case by the rules of this table's language, never by the device's culture: Turkish
    /// "i" becomes "İ" and "ı" becomes "I" (invariant rules would give "I" and leave "ı" as it
    /// is). "ß" becomes "SS", the usual German capitalisation: the runtime's one-to-one case
    /// mapping leaves it lower case, the capital sharp s (U+1E9E) is optional in German, and our
    /// interface font has no glyph for it.
    /// </summary>
    public string ToUpper(string text)
    {
        var upper = culture.TextInfo.ToUpper(text);
        return upper.Contains('ß') ? upper.Replace("ß", "SS", StringComparison.Ordinal) : upper;
    }

    /// <summary>Starts a fresh, empty table with the casing rules of the given culture.</summary>
    protected void NewTable(CultureInfo casing)
    {
        dictionary = new Dictionary<string, string>();
        culture = casing;
    }

    /// <summary>Adds a text; a key given twice is a mistake in the table and fails its Load.</summary>
    protected void Add(Key key, string text) => dictionary.Add(key.ToString(), text);
}
