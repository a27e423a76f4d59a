/*
 * Checks how a stored number, a button index or a device language selects a text table, and which
 * text a key then gives. Localizator keeps its state in statics, so these tests share a collection
 * that does not run in parallel, and each one resets that state before and after. The constructor
 * swaps the real store for a dictionary, which lets tests preset a value and count writes. Two
 * numberings meet here: the stored number is the button index plus one, so German is button 1 but
 * stored as 2.
 */
using Roadwise.Engine.Tests;
using Roadwise.Engine;
using Roadwise.Game.Common.Lang;

namespace Roadwise.Game.Tests.Common;

[Collection(LocalizatorCollection.Name)]
public sealed class LocalizatorTests : IDisposable
{
    private readonly Dictionary<string, int> store = new();
    /// <summary>
    /// Counts each write, even one that stores the value already there, so a test can show that
    /// reading never writes.
    /// </summary>
    private int writes;

    public LocalizatorTests()
    {
        // Reset comes first because it also drops the store delegates; done after the two
        // assignments, it would undo them.
        Localizator.Reset();
        Localizator.ReadInt = (key, fallback) => store.TryGetValue(key, out var value) ? value : fallback;
        Localizator.WriteInt = (key, value) =>
        {
            store[key] = value;
            writes++;
        };
    }

    /// <summary>
    /// Unhooks this instance's dictionary, so that the next test does not read from it.
    /// </summary>
    public void Dispose() => Localizator.Reset();

    [Theory]
    [InlineData(null, typeof(ENG))]
    [InlineData(0, typeof(ENG))]
    [InlineData(1, typeof(ENG))]
    [InlineData(2, typeof(GER))]
    [InlineData(3, typeof(CRO))]
    [InlineData(4, typeof(NL))]
    [InlineData(5, typeof(ESP))]
    [InlineData(6, typeof(FRA))]
    [InlineData(7, typeof(ITA))]
    [InlineData(8, typeof(SWE))]
    [InlineData(9, typeof(TUR))]
    [InlineData(10, typeof(RUS))]
    [InlineData(11, typeof(ENGLISH))]
    [InlineData(12, typeof(ENG))]
    [InlineData(-1, typeof(ENG))]
    public void Stored_language_picks_the_table(int? stored, Type table)
    {
        // The null row leaves the key absent, so the fallback path is tested apart from a stored
        // 0.
        if (stored is int value)
        {
            store["prefs_lang"] = value;
        }

        Assert.IsType(table, Localizator.Instance.lang);
        // The number comes back as stored even when no table belongs to it: 12 gives the ENG
        // table, yet GetLanguage still returns 12.
        Assert.Equal(stored ?? 0, Localizator.GetLanguage());
        Assert.Equal(0, writes);
    }

    [Theory]
    [InlineData(0, Localizator.Language.ENG, typeof(ENG))]
    [InlineData(1, Localizator.Language.GER, typeof(GER))]
    [InlineData(2, Localizator.Language.CRO, typeof(CRO))]
    [InlineData(3, Localizator.Language.NL, typeof(NL))]
    [InlineData(4, Localizator.Language.ESP, typeof(ESP))]
    [InlineData(5, Localizator.Language.FRA, typeof(FRA))]
    [InlineData(6, Localizator.Language.ITA, typeof(ITA))]
    [InlineData(7, Localizator.Language.SWE, typeof(SWE))]
    [InlineData(8, Localizator.Language.TUR, typeof(TUR))]
    [InlineData(9, Localizator.Language.RUS, typeof(RUS))]
    [InlineData(10, Localizator.Language.ENGLISH, typeof(ENGLISH))]
    [InlineData(11, Localizator.Language.ENG, typeof(ENG))]
    [InlineData(-1, Localizator.Language.ENG, typeof(ENG))]
    public void Language_button_stores_and_switches(int index, Localizator.Language language, Type table)
    {
        // Starts from Dutch, so a button that failed to switch would leave the NL table in place.
        // The row for button 3 picks Dutch again and must still write once.
        store["prefs_lang"] = 4;
        var before = Localizator.Instance;

        Assert.Equal(language, Localizator.SelectLanguage(index));

        Assert.Equal((int)language, store["prefs_lang"]);
        Assert.Equal(1, writes);
        // The existing instance changes its table in place, so code that holds a reference to it
        // sees the new language.
        Assert.Same(before, Localizator.Instance);
        Assert.IsType(table, Localizator.Instance.lang);
    }

    [Theory]
    [InlineData("de", 1)]
    [InlineData("de-AT", 1)]
    [InlineData("DE_de.UTF-8", 1)]
    [InlineData("hr-HR", 2)]
    [InlineData("sr-Latn-RS", 2)]
    [InlineData("bs", 2)]
    [InlineData("sh", 2)]
    [InlineData("nl-BE", 3)]
    [InlineData("es-MX", 4)]
    [InlineData("fr-CA", 5)]
    [InlineData("it", 6)]
    [InlineData("sv-FI", 7)]
    [InlineData("tr-TR", 8)]
    [InlineData("ru", 9)]
    [InlineData("zh-Hans-CN", 0)]
    [InlineData("en-US", 10)]
    [InlineData("en", 10)]
    [InlineData("C", 0)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    public void Device_language_maps_to_a_button(string? systemLanguage, int index)
    {
        // Only the language part counts: case, region, script and encoding suffix are ignored.
        // Four codes (hr, sr, bs, sh) share button 2, English goes to 10, and an unknown, empty or
        // null name gives 0.
        Assert.Equal(index, Localizator.IndexForSystemLanguage(systemLanguage));
    }

    [Theory]
    [InlineData(0, LANG.Key.WATCH_VIDEO_TILL_THE_END, "WATCH THE VIDEO TILL THE END!")]
    [InlineData(0, LANG.Key.WAITING_FOR_PLAYER, "WAITING FOR PLAYERS TO JOIN..")]
    [InlineData(0, LANG.Key.LOADING, "加载中...")]
    [InlineData(1, LANG.Key.CLOSE, "SCHLIESSEN")]
    [InlineData(1, LANG.Key.KILLED_SOMEONE, "DU HAST EINEN FUSSGÄNGER ANGEFAHREN")]
    [InlineData(8, LANG.Key.BACK, "GERİ")]
    [InlineData(8, LANG.Key.NO, "HAYIR")]
    [InlineData(9, LANG.Key.SEATBELT, "ПРИСТЕГНИ РЕМЕНЬ")]
    [InlineData(10, LANG.Key.LOADING, "LOADING...")]
    [InlineData(10, LANG.Key.KILLED_SOMEONE, "YOU HIT A PEDESTRIAN")]
    public void Texts_come_in_the_language_upper_case(int index, LANG.Key key, string expected)
    {
        // Button 0 serves a mixed table, with Chinese for LOADING and English for other keys;
        // all-English texts come from button 10. The Turkish rows pin İ and I, which are separate
        // letters there.
        Localizator.SelectLanguage(index);

        Assert.Equal(expected, Localizator.Instance.GetString(key));
    }

    [Theory]
    [InlineData(54)]
    [InlineData(60)]
    [InlineData(1000)]
    [InlineData(-1)]
    public void A_number_that_is_no_key_shows_missing(int number)
    {
        // C# lets any int be cast to an enum, so numbers without a key can reach GetString, which
        // must answer with a text and not throw.
        Assert.Equal("MISSING", Localizator.Instance.GetString((LANG.Key)number));
    }

    [Fact]
    public void Stored_language_takes_effect_on_reload_only()
    {
        var localizator = Localizator.Instance;
        Assert.Equal("开始游戏", localizator.GetString(LANG.Key.PLAY));

        // SetLanguage only writes the store; the loaded table stays until Reload reads the number
        // again. SelectLanguage, by contrast, does both at once.
        Localizator.SetLanguage(Localizator.Language.GER);
        Assert.Equal(2, store["prefs_lang"]);
        Assert.Equal("开始游戏", localizator.GetString(LANG.Key.PLAY));

        localizator.Reload();
        Assert.Equal("SPIELEN", localizator.GetString(LANG.Key.PLAY));
    }

    [Fact]
    public void Without_a_store_the_fallback_table_serves_and_a_choice_is_logged_not_kept()
    {
        // Removes the delegates that the constructor installed, leaving the localizer with no
        // store.
        Localizator.Reset();
        using var log = new LogCapture();
        // The choice is still returned as German, though the table and the number read back below
        // show that it was not kept.
        Assert.Equal(Localizator.Language.GER, Localizator.SelectLanguage(1));

        Assert.IsType<ENG>(Localizator.Instance.lang);
        Assert.Equal(0, Localizator.GetLanguage());
        Assert.NotEmpty(log.Messages(LogLevel.Warning, "GER"));
    }
}
