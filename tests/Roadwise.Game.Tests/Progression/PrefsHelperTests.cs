/*
 * Checks the static preference helpers by what they leave in the store. Each test writes through a
 * helper, or seeds the store directly, and then looks at one of three places: the values in
 * memory, the file on disk, or a second store opened on that file. The difference matters because
 * PrefsHelper writes reach the file at once, while LevelPrefsHelper writes stay in memory until
 * something saves. Tests that involve the language, the money or the XP total call
 * GameStores.Install before using them.
 */
using Roadwise.Game.Common;
using Roadwise.Game.Common.Lang;
using Roadwise.Game.Level;
using Roadwise.Game.Progression;

namespace Roadwise.Game.Tests.Progression;

/// <summary>
/// The helpers are static and share process-wide state, so these tests must not run beside others
/// that touch it; xUnit runs the tests of one collection one after another.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class PrefsHelperTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every case, so each row of a theory starts with
    /// its own store and cannot see keys left by the row before.
    /// </summary>
    private readonly TestGame fresh = new();

    public void Dispose() => fresh.Dispose();

    /// <summary>
    /// Maps 5 and -1 have no prefix of their own and end up on the same bare keys as map 0.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "country_")]
    [InlineData(2, "highway_")]
    [InlineData(5, "")]
    [InlineData(-1, "")]
    public void Level_keys_are_the_map_prefix_the_kind_and_the_decimal_index(int map, string prefix)
    {
        // The three writes use different indices, 12, 3 and 7, so that a mark read under the wrong
        // kind of key comes back unset.
        LevelPrefsHelper.UnlockLevel(map, 12);
        LevelPrefsHelper.SetLevelStars(map, 3, 2);
        LevelPrefsHelper.SetLevelPassed(map, 7);

        Assert.Equal(prefix, LevelPrefsHelper.GetMapPrefix(map));
        // The whole snapshot is compared, so a stray extra key fails the test just as a missing
        // one does.
        Assert.Equal(
            new Dictionary<string, int>
            {
                [prefix + "level_12"] = 1,
                [prefix + "level_stars_3"] = 2,
                [prefix + "level_passed_7"] = 1,
            },
            fresh.Prefs.Snapshot());
        Assert.True(LevelPrefsHelper.IsLevelUnlocked(map, 12));
        Assert.False(LevelPrefsHelper.IsLevelUnlocked(map, 3));
        Assert.Equal(2, LevelPrefsHelper.GetLevelStars(map, 3));
        Assert.True(LevelPrefsHelper.GetLevelPassed(map, 7));
        Assert.False(LevelPrefsHelper.GetLevelPassed(map, 12));
        for (var other = 0; other <= 2; other++)
        {
            // Maps with the same prefix share their keys and are skipped: for map 5 the loop
            // passes over 0 and checks only 1 and 2.
            if (LevelPrefsHelper.GetMapPrefix(other) != prefix)
            {
                Assert.False(LevelPrefsHelper.IsLevelUnlocked(other, 12));
                Assert.Equal(0, LevelPrefsHelper.GetLevelStars(other, 3));
                Assert.False(LevelPrefsHelper.GetLevelPassed(other, 7));
            }
        }
    }

    /// <summary>
    /// Null means the key is never written. A stored -1 also gives the fallback, so it reads like
    /// an absent key, whereas -7 is simply false even when the fallback is true.
    /// </summary>
    [Theory]
    [InlineData(null, false, false)]
    [InlineData(null, true, true)]
    [InlineData(0, true, false)]
    [InlineData(0, false, false)]
    [InlineData(1, false, true)]
    [InlineData(2, true, false)]
    [InlineData(-7, true, false)]
    [InlineData(-1, true, true)]
    [InlineData(-1, false, false)]
    public void A_bool_is_true_only_for_1_and_the_default_only_when_absent(int? stored, bool fallback, bool expected)
    {
        if (stored is int value)
        {
            fresh.Prefs.SetInt("flag", value);
            fresh.Prefs.SetInt("level_0", value);
            fresh.Prefs.SetInt("country_level_passed_0", value);
        }

        Assert.Equal(expected, PrefsHelper.GetBool("flag", fallback));
        // The level marks have no default to fall back on: anything but 1 is locked, not passed.
        Assert.Equal(stored == 1, LevelPrefsHelper.IsLevelUnlocked(0, 0));
        Assert.Equal(stored == 1, LevelPrefsHelper.GetLevelPassed(1, 0));
    }

    /// <summary>
    /// The writes are delegates because this table is built outside the test body; each must run
    /// only once the test has its own store and has installed it. The 30 deducted from an absent
    /// balance counts from 0 and leaves -30, so money may go negative.
    /// </summary>
    public static TheoryData<string, Action, string, int> SavedWrites => new()
    {
        { "SetInt", () => PrefsHelper.SetInt("xp_level", 250), "xp_level", 250 },
        { "SetInt negative", () => PrefsHelper.SetInt("xp_level", -90), "xp_level", -90 },
        { "SetBool true", () => PrefsHelper.SetBool("prefs_sound", true), "prefs_sound", 1 },
        { "SetBool false", () => PrefsHelper.SetBool("youtube_supscription_awarded", false), "youtube_supscription_awarded", 0 },
        { "DeductMoney on a fresh install", () => PrefsHelper.DeductMoney(30), "player_money", -30 },
        { "language through the localizer", () => Localizator.SetLanguage(Localizator.Language.GER), "prefs_lang", 2 },
    };

    [Theory]
    [MemberData(nameof(SavedWrites))]
    public void Every_write_of_PrefsHelper_is_on_disk_at_once(string name, Action write, string key, int expected)
    {
        GameStores.Install();

        write();

        Assert.True(File.Exists(fresh.Prefs.FilePath), name);
        Assert.Equal(expected, fresh.OnDisk(key));
        // The fallback 12345 is none of the expected values, so a key missing from the reopened
        // file cannot pass by accident.
        Assert.Equal(expected, fresh.Reopen().GetInt(key, 12345));
    }

    /// <summary>
    /// In the first row 2147483640 + 30 would be 2147483670, which is 23 past int.MaxValue, so the
    /// total stays at the maximum instead of wrapping to a negative number. The third row starts at
    /// the maximum and shows that an ordinary loss is still taken in full.
    /// </summary>
    [Theory]
    [InlineData("xp_level", 2147483640, 30, int.MaxValue)]
    [InlineData("xp_level", -2147483640, -250, int.MinValue)]
    [InlineData("xp_level", int.MaxValue, -100, int.MaxValue - 100)]
    [InlineData("player_money", -2147483640, 30, int.MinValue)]
    public void The_XP_total_and_the_money_stop_at_the_ends_of_the_stored_integer(string key, int stored, int change, int expected)
    {
        GameStores.Install();
        fresh.Prefs.SetInt(key, stored);

        // The sign of the change differs by branch: XP is added, while money is subtracted, so a
        // positive 30 pushes the balance towards int.MinValue.
        if (key == PrefsKeys.XP_LEVEL)
        {
            GameController.AddXP(change);
        }
        else
        {
            PrefsHelper.DeductMoney(change);
        }

        Assert.Equal(expected, fresh.OnDisk(key));
    }

    [Fact]
    public void Level_writes_wait_for_a_save()
    {
        LevelPrefsHelper.SetLevelStars(1, 4, 3);
        LevelPrefsHelper.SetLevelPassed(1, 4);
        LevelPrefsHelper.UnlockLevel(1, 5);

        // OnDisk gives null both when there is no file and when the file lacks the key, so this
        // holds whichever way the write is being held back.
        Assert.Null(fresh.OnDisk("country_level_stars_4"));
        Assert.False(fresh.Reopen().HasKey("country_level_5"));

        Assert.True(LevelPrefsHelper.Save());

        var next = fresh.Reopen();
        Assert.Equal(3, next.GetInt("country_level_stars_4", 0));
        Assert.Equal(1, next.GetInt("country_level_passed_4", 0));
        Assert.Equal(1, next.GetInt("country_level_5", 0));
    }

    [Fact]
    public void An_unsaved_level_write_reaches_disk_with_the_next_save_of_any_kind()
    {
        // SetInt saves the whole store, not just its own key, and so carries the pending level
        // mark to disk with it.
        LevelPrefsHelper.UnlockLevel(2, 0);
        PrefsHelper.SetInt("xp_level", 10);

        Assert.Equal(1, fresh.OnDisk("highway_level_0"));
    }

    [Fact]
    public void A_later_completion_overwrites_the_stars_even_with_fewer()
    {
        // The last write wins and no best result is kept: 3 followed by 1 reads back as 1.
        LevelPrefsHelper.SetLevelStars(0, 4, 3);
        LevelPrefsHelper.SetLevelStars(0, 4, 1);

        Assert.Equal(1, LevelPrefsHelper.GetLevelStars(0, 4));
        Assert.Equal(1, fresh.Prefs.GetInt("level_stars_4"));
    }

    [Fact]
    public void A_fresh_install_reads_every_default_and_writes_nothing()
    {
        GameStores.Install();

        Assert.Equal(0, PrefsHelper.GetInt(PrefsKeys.XP_LEVEL, 0));
        Assert.Equal(0, PrefsHelper.GetMoney());
        for (var map = 0; map <= 2; map++)
        {
            Assert.False(LevelPrefsHelper.IsLevelUnlocked(map, 0));
            Assert.Equal(0, LevelPrefsHelper.GetLevelStars(map, 0));
            Assert.False(LevelPrefsHelper.GetLevelPassed(map, 0));
        }
        Assert.Equal((int)Localizator.Language.NOT_SET, Localizator.GetLanguage());
        Assert.Equal((int)Settings.Steering.ARROWS, Settings.GetSteeringType());
        Assert.Equal((int)Settings.Transmission.AUTOMATIC, Settings.GetTransmissionType());
        Assert.False(SoundSettings.IsSoundOff());
        Assert.False(PrefsHelper.GetBool(PrefsKeys.PLAYER_MUSIC, false));

        // Reading a default must not store it; otherwise the snapshot would hold keys or the file
        // would exist after the reads above.
        Assert.Empty(fresh.Prefs.Snapshot());
        Assert.False(File.Exists(fresh.Prefs.FilePath));
    }

    [Fact]
    public void The_localizer_reads_the_language_from_the_store()
    {
        // The language is seeded before the install and before the localizer is first asked, so
        // the TUR text table can only have been chosen from the stored value.
        fresh.Prefs.SetInt("prefs_lang", (int)Localizator.Language.TUR);
        GameStores.Install();

        Assert.Equal((int)Localizator.Language.TUR, Localizator.GetLanguage());
        Assert.IsType<TUR>(Localizator.Instance.lang);
    }
}
