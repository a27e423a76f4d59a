using Roadwise.Engine;

namespace Roadwise.Game.Common.Lang;

/// <summary>
/// Holds the process's current text table. Every text shown by key goes through
/// <see cref="Instance"/>; the stored language is read only when the instance is created and on
/// <see cref="Reload"/>. The first text request of a first start makes the choice from the
/// device's language, so whichever screen opens first already speaks the player's language.
/// </summary>
public sealed class Localizator
{
    /// <summary>Stored under <see cref="PREFS_LANG"/> by number; 0 means no choice was made yet.</summary>
    public enum Language
    {
        NOT_SET = 0,
        ENG = 1,
        GER = 2,
        CRO = 3,
        NL = 4,
        ESP = 5,
        FRA = 6,
        ITA = 7,
        SWE = 8,
        TUR = 9,
        RUS = 10,

        // English came after the ten; ENG stays the Chinese fallback that stored files
        // numbered 1 already mean.
        ENGLISH = 11,
    }

    /// <summary>Store key of the chosen language.</summary>
    public const string PREFS_LANG = "prefs_lang";

    // Numbers of the language buttons run 0..10 in the order of Language from ENG on.
    private const int LanguageButtons = 11;

    // What each button says, in its own language and by button number: the fallback table shows
    // Chinese, so its button says so.
    private static readonly string[] ButtonLabels =
    [
        "中文", "Deutsch", "Hrvatski", "Nederlands", "Español", "Français", "Italiano", "Svenska", "Türkçe", "Русский", "English",
    ];

    private static Localizator? instance;

    // One slot per key number; upper-casing is done once per key and table, so showing a text
    // again (event lines, labels re-enabled) costs nothing.
    private readonly string?[] upperCase = new string?[KeySlots];

    // One past the highest key number.
    private static readonly int KeySlots = (int)Enum.GetValues<LANG.Key>().Max() + 1;

    private Localizator()
    {
        lang = new LANG();
    }

    /// <summary>
    /// Reads an integer from the progress store: key, default -> stored value or the default.
    /// Set by the game at start-up; while unset every read gives the default.
    /// </summary>
    public static Func<string, int, int>? ReadInt { get; set; }

    /// <summary>
    /// Writes an integer to the progress store and saves the store at once. Set by the game at
    /// start-up; while unset a write is dropped with a warning in the log.
    /// </summary>
    public static Action<string, int>? WriteInt { get; set; }

    /// <summary>
    /// The device's language as an ISO 639-1 code or a culture name, for the choice at the first
    /// start. Set by the game at start-up; while unset no choice is made and the fallback table serves.
    /// </summary>
    public static Func<string?>? DeviceLanguage { get; set; }

    /// <summary>The process's instance, created on first use.</summary>
    public static Localizator Instance => instance ??= Create();

    /// <summary>The current table.</summary>
    public LANG lang { get; private set; }

    /// <summary>A new instance with the stored language's table loaded, chosen first if none is stored yet.</summary>
    public static Localizator Create()
    {
        ChooseAtFirstStart();
        var localizator = new Localizator();
        localizator.Reload();
        return localizator;
    }

    /// <summary>Stored language, 0 (<see cref="Language.NOT_SET"/>) when there is none.</summary>
    public static int GetLanguage() => ReadInt?.Invoke(PREFS_LANG, (int)Language.NOT_SET) ?? (int)Language.NOT_SET;

    /// <summary>Stores the language (saved at once). The current table stays until <see cref="Reload"/>.</summary>
    public static void SetLanguage(Language lang)
    {
        if (WriteInt is null)
        {
            EngineLog.Warning("", "language " + lang + " not stored: no progress store is connected");
            return;
        }
        WriteInt(PREFS_LANG, (int)lang);
    }

    /// <summary>
    /// A loaded table for a stored language value; every value outside 1..11, NOT_SET included,
    /// gets the fallback table <see cref="ENG"/>.
    /// </summary>
    public static LANG LoadTable(int language)
    {
        LANG table = (Language)language switch
        {
            Language.GER => new GER(),
            Language.CRO => new CRO(),
            Language.NL => new NL(),
            Language.ESP => new ESP(),
            Language.FRA => new FRA(),
            Language.ITA => new ITA(),
            Language.SWE => new SWE(),
            Language.TUR => new TUR(),
            Language.RUS => new RUS(),
            Language.ENGLISH => new ENGLISH(),
            _ => new ENG(),
        };
        table.Load();
        return table;
    }

    /// <summary>
    /// Language of a language button: index 0..10 in the order ENG, GER, CRO, NL, ESP, FRA, ITA,
    /// SWE, TUR, RUS, ENGLISH; any other index gives ENG.
    /// </summary>
    public static Language LanguageForIndex(int index) =>
        index >= 0 && index < LanguageButtons ? (Language)(index + 1) : Language.ENG;

    /// <summary>How many language buttons there are.</summary>
    public static int ButtonCount => LanguageButtons;

    /// <summary>The caption of a language button: the name of the language its table shows, in that language.</summary>
    public static string ButtonLabel(int index) => ButtonLabels[index];

    /// <summary>The button of a stored language value; the fallback table's button for anything else.</summary>
    public static int IndexForLanguage(int language) => language >= 1 && language <= LanguageButtons ? language - 1 : 0;

    /// <summary>
    /// Language button for the device's language, given as an ISO 639-1 code or a culture name
    /// ("de", "de-AT", "sr-Latn-RS", "tr_TR.UTF-8"; case does not matter). Croatian, Serbian,
    /// Bosnian, Montenegrin and the old Serbo-Croatian code all take the Croatian button, English
    /// the English one; every other language, Chinese included, and an empty or unknown value
    /// give 0 (ENG).
    /// </summary>
    public static int IndexForSystemLanguage(string? systemLanguage)
    {
        if (string.IsNullOrEmpty(systemLanguage))
        {
            return 0;
        }
        var end = 0;
        while (end < systemLanguage.Length && char.IsAsciiLetter(systemLanguage[end]))
        {
            end++;
        }
        return systemLanguage[..end].ToLowerInvariant() switch
        {
            "de" => 1,
            "hr" or "sr" or "bs" or "sh" or "cnr" => 2,
            "nl" => 3,
            "es" => 4,
            "fr" => 5,
            "it" => 6,
            "sv" => 7,
            "tr" => 8,
            "ru" => 9,
            "en" => 10,
            _ => 0,
        };
    }

    /// <summary>
    /// At the first start (no language stored) stores the button of the device's language; after
    /// that the stored choice stays whatever the device says. Returns whether it chose.
    /// </summary>
    public static bool ChooseAtFirstStart()
    {
        if (GetLanguage() != (int)Language.NOT_SET || WriteInt is null || DeviceLanguage?.Invoke() is not { } device)
        {
            return false;
        }
        SetLanguage(LanguageForIndex(IndexForSystemLanguage(device)));
        return true;
    }

    /// <summary>
    /// What a language button does, short of refreshing the labels on screen: stores the
    /// button's language and reloads the current table. Returns the language chosen.
    /// </summary>
    public static Language SelectLanguage(int index)
    {
        var language = LanguageForIndex(index);
        SetLanguage(language);
        Instance.Reload();
        return language;
    }

    /// <summary>Builds the table of the stored language and makes it current.</summary>
    public void Reload()
    {
        lang = LoadTable(GetLanguage());
        Array.Clear(upperCase);
    }

    /// <summary>The current table's text for the key, in upper case by that language's rules.</summary>
    public string GetString(LANG.Key stringId)
    {
        var slot = (int)stringId;
        if ((uint)slot >= (uint)upperCase.Length)
        {
            return lang.ToUpper(lang.GetString(stringId));
        }
        return upperCase[slot] ??= lang.ToUpper(lang.GetString(stringId));
    }

    /// <summary>Back to the state at process start: no instance and no store connected.</summary>
    internal static void Reset()
    {
        instance = null;
        ReadInt = null;
        WriteInt = null;
        DeviceLanguage = null;
    }
}
