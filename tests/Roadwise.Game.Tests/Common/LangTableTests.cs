/*
 * Checks the language tables directly, without the localizer: that their keys have presentable
 * texts, that the fallback table keeps its exact key numbers and wording, and that upper-casing
 * follows the table's language. Tables come ready for use from Loaded, which creates one by name
 * and calls Load. Only the test of unloaded tables bypasses it, since a table without Load answers
 * "missing".
 */
using System.Globalization;
using Roadwise.Game.Common.Lang;

namespace Roadwise.Game.Tests.Common;

public class LangTableTests
{
    /// <summary>
    /// Each name needs an arm in the switch of Loaded; one without it throws
    /// ArgumentOutOfRangeException.
    /// </summary>
    public static TheoryData<string> TableNames => new()
    {
        "ENG", "GER", "CRO", "NL", "ESP", "FRA", "ITA", "SWE", "TUR", "RUS", "ENGLISH",
    };

    // The keys whose texts end up in score and failure messages; the caller appends the "!".
    private static readonly LANG.Key[] EventKeys =
    [
        LANG.Key.STOP_ON_SIGN, LANG.Key.CRASHED, LANG.Key.NOT_STOPPING_ON_SIGN,
        LANG.Key.NOT_STOPPING_ON_RED, LANG.Key.BLINKER_USAGE, LANG.Key.WRONG_BLINKER_USAGE,
        LANG.Key.FOLLOWING_INSTRUCTIONS, LANG.Key.NOT_FOLLOWING_INSTRUCTIONS, LANG.Key.SPEED_LIMIT,
        LANG.Key.SEATBELT, LANG.Key.OVERTAKE_BLINKER, LANG.Key.KILLED_SOMEONE,
        LANG.Key.TOO_MANY_MISTAKES, LANG.Key.CHECKPOINT, LANG.Key.WRONG_DIRECTION,
        LANG.Key.PLAYER_FINISHED, LANG.Key.PLAYER_LEFT, LANG.Key.YOUR_FRIEND_KILLED_SOMEONE,
    ];

    private static LANG Loaded(string name)
    {
        LANG table = name switch
        {
            "ENG" => new ENG(),
            "GER" => new GER(),
            "CRO" => new CRO(),
            "NL" => new NL(),
            "ESP" => new ESP(),
            "FRA" => new FRA(),
            "ITA" => new ITA(),
            "SWE" => new SWE(),
            "TUR" => new TUR(),
            "RUS" => new RUS(),
            "ENGLISH" => new ENGLISH(),
            _ => throw new ArgumentOutOfRangeException(nameof(name)),
        };
        table.Load();
        return table;
    }

    [Theory]
    [MemberData(nameof(TableNames))]
    public void Every_key_has_a_showable_text(string tableName)
    {
        var table = Loaded(tableName);
        // Faults are collected over all keys, so one run lists everything wrong with a table
        // instead of stopping at the first.
        var faults = new List<string>();
        foreach (var key in Enum.GetValues<LANG.Key>())
        {
            var text = table.GetString(key);
            var upper = table.ToUpper(text);
            // The placeholder is tested first because it would pass the other checks: it is
            // neither blank nor padded, and it upper-cases cleanly.
            if (text == LANG.missingTextString)
            {
                faults.Add(key + ": missing");
            }
            else if (string.IsNullOrWhiteSpace(text) || text.Trim() != text)
            {
                faults.Add(key + ": blank or padded \"" + text + "\"");
            }
            else if (upper.Any(char.IsLower))
            {
                // Catches letters that simple upper-casing leaves alone. The German "ß" stays as
                // it is under .NET's own ToUpper, so the table has to turn it into "SS" itself.
                // Chinese characters have no case and pass.
                faults.Add(key + ": lower case left in \"" + upper + "\"");
            }
        }
        Assert.Empty(faults);
    }

    [Theory]
    [MemberData(nameof(TableNames))]
    public void Event_texts_leave_the_exclamation_mark_to_the_caller(string tableName)
    {
        // ENG passes without any check. Its text for NOT_STOPPING_ON_RED, for one, does end in
        // "!".
        if (tableName == "ENG")
        {
            // The fallback table's texts are kept as written, marks included.
            return;
        }
        var table = Loaded(tableName);
        var decorated = EventKeys.Where(key => table.GetString(key).EndsWith('!')).ToList();
        Assert.Empty(decorated);
    }

    [Theory]
    [InlineData(LANG.Key.LOADING, 14, "加载中...")]
    [InlineData(LANG.Key.LEVEL_LOCKED, 16, "关卡未解锁")]
    [InlineData(LANG.Key.PLAY_SOME_MORE_TO_GAIN_XP, 18, "更加努力以获得分数!")]
    [InlineData(LANG.Key.EARNED_XP, 21, "奖励分数")]
    [InlineData(LANG.Key.STOP_ON_SIGN, 22, "在停止标志前停下")]
    [InlineData(LANG.Key.CRASHED, 23, "车辆撞击")]
    [InlineData(LANG.Key.NOT_STOPPING_ON_SIGN, 24, "不要在停止标志上停下")]
    [InlineData(LANG.Key.NOT_STOPPING_ON_RED, 25, "红灯不停!")]
    [InlineData(LANG.Key.BLINKER_USAGE, 26, "正确使用闪光灯")]
    [InlineData(LANG.Key.WRONG_BLINKER_USAGE, 27, "错误闪光灯使用")]
    [InlineData(LANG.Key.NOT_FOLLOWING_INSTRUCTIONS, 28, "你没有遵守指示")]
    [InlineData(LANG.Key.SELECT_LEVEL, 35, "选择关卡")]
    [InlineData(LANG.Key.TOO_MANY_MISTAKES, 36, "太多失误")]
    [InlineData(LANG.Key.SPEED_LIMIT, 40, "速度极限：你太快了")]
    [InlineData(LANG.Key.SEATBELT, 41, "安全带")]
    [InlineData(LANG.Key.FOLLOWING_INSTRUCTIONS, 42, "你正在遵守指示")]
    [InlineData(LANG.Key.OVERTAKE_BLINKER, 45, "正确使用超车指示灯")]
    [InlineData(LANG.Key.KILLED_SOMEONE, 61, "你刚刚撞到了人!")]
    [InlineData(LANG.Key.WATCH_VIDEO_TILL_THE_END, 63, "Watch the video till the end!")]
    [InlineData(LANG.Key.WAITING_FOR_PLAYER, 66, "waiting for players to join..")]
    [InlineData(LANG.Key.STARTING_THE_GAME, 67, "游戏准备开始...")]
    [InlineData(LANG.Key.PLAYER_LEFT, 70, "对手已退出比赛")]
    [InlineData(LANG.Key.YOUR_FRIEND_KILLED_SOMEONE, 71, "对手刚刚撞到了了人")]
    [InlineData(LANG.Key.WINNER, 77, "冠军")]
    [InlineData(LANG.Key.LOSER, 78, "落败")]
    [InlineData(LANG.Key.MY_SCORE, 79, "我的分数")]
    [InlineData(LANG.Key.OPPONENT_SCORE, 80, "对手得分")]
    [InlineData(LANG.Key.PLAYER_FINISHED, 81, "对手已完成比赛")]
    [InlineData(LANG.Key.THANK_YOU, 82, "感谢你!")]
    [InlineData(LANG.Key.MULTIPLAYER, 85, "多人玩家")]
    [InlineData(LANG.Key.CHECKPOINT, 86, "检查点")]
    [InlineData(LANG.Key.WRONG_DIRECTION, 87, "错误知道")]
    [InlineData(LANG.Key.READY_TO_CONNECT, 91, "已经连接")]
    [InlineData(LANG.Key.LOOKING_FOR_OTHER_PLAYER, 93, "寻找其他玩家")]
    [InlineData(LANG.Key.GAME_CANCELED, 94, "游戏取消")]
    [InlineData(LANG.Key.WANTS_TO_PLAY_WITH_YOU, 95, "想和你玩")]
    [InlineData(LANG.Key.ACCEPT, 96, "同意")]
    [InlineData(LANG.Key.CONNECTING, 97, "连接")]
    public void Fallback_table_holds_the_texts_the_game_asks_for_by_name(LANG.Key key, int number, string text)
    {
        // Pins the numeric value of the key as well as the text, so inserting or reordering enum
        // members shows up here.
        Assert.Equal(number, (int)key);
        Assert.Equal(text, Loaded("ENG").GetString(key));
    }

    /// <summary>
    /// 54, 57 and 60 are gaps between used numbers, while 1000 and -1 lie outside the range. C#
    /// lets any int be cast to an enum, so GetString has to answer for such values without
    /// throwing.
    /// </summary>
    [Theory]
    [InlineData(54)]
    [InlineData(57)]
    [InlineData(60)]
    [InlineData(1000)]
    [InlineData(-1)]
    public void A_number_that_is_no_key_reads_missing(int number)
    {
        Assert.Equal("missing", Loaded("GER").GetString((LANG.Key)number));
    }

    /// <summary>
    /// Covers the base class and a derived table: constructing either one does not fill in its
    /// texts.
    /// </summary>
    [Fact]
    public void A_table_that_was_never_loaded_reads_missing()
    {
        Assert.Equal("missing", new LANG().GetString(LANG.Key.PLAY));
        Assert.Equal("missing", new RUS().GetString(LANG.Key.PLAY));
    }

    /// <summary>
    /// Turkish pairs i with İ and ı with I, German "ß" grows into two letters, and Chinese text
    /// comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("TUR", "istanbul ılık", "İSTANBUL ILIK")]
    [InlineData("GER", "Straße schließen", "STRASSE SCHLIESSEN")]
    [InlineData("ENG", "till the end", "TILL THE END")]
    [InlineData("NL", "ijsje", "IJSJE")]
    [InlineData("FRA", "élève à côté", "ÉLÈVE À CÔTÉ")]
    [InlineData("CRO", "žmigavac đ č ć š", "ŽMIGAVAC Đ Č Ć Š")]
    [InlineData("RUS", "ёжик", "ЁЖИК")]
    [InlineData("ENG", "加载中", "加载中")]
    public void Upper_case_follows_the_table_language(string tableName, string text, string expected)
    {
        Assert.Equal(expected, Loaded(tableName).ToUpper(text));
    }

    [Fact]
    public void Upper_case_ignores_the_culture_the_game_runs_under()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("tr-TR");
            // Under Turkish rules "till" would become "TİLL", so this fails if ToUpper uses the
            // current culture.
            Assert.Equal("WATCH THE VIDEO TILL THE END!", Loaded("ENG").ToUpper("Watch the video till the end!"));
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
            // The reverse case: under en-US the dotted İ would be lost and "Geri" would become
            // "GERI".
            Assert.Equal("GERİ", Loaded("TUR").ToUpper("Geri"));
        }
        finally
        {
            // Restored even when an assertion throws, so the changed culture does not leak into
            // code that runs later on this thread.
            CultureInfo.CurrentCulture = saved;
        }
    }
}
