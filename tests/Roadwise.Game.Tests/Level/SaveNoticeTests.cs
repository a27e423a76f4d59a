/*
 * Runs the main menu on a real temporary folder, breaks the progress file there and reads the
 * notice that appears. Open builds the World on the first call and reuses it afterwards, so what
 * the game has already told the player carries over between menus within a test. ShownNotice steps
 * a frame and reads the text, and WaitUntilGone repeats that until the notice has left. A save is
 * made to fail by putting a folder where prefs.json belongs.
 */
using Roadwise.Engine;
using Roadwise.Game.Common;
using Roadwise.Game.Level;
using Roadwise.Game.Menus;
using Roadwise.Game.Scenes;

namespace Roadwise.Game.Tests.Level;

/// <summary>The main menu over a data folder in a given state, and what its notice tells the player.</summary>
[Collection(GameStateCollection.Name)]
public sealed class SaveNoticeTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test case a folder of its own, so no progress file is left over from
    /// another case.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "roadwise-notice-" + Guid.NewGuid().ToString("N"));

    private World? world;

    private string PrefsPath => Path.Combine(dir, "prefs.json");

    public SaveNoticeTests()
    {
        GameState.ResetAll();
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        // The world was built on this folder, so it is disposed before the folder is deleted.
        world?.Dispose();
        GameState.ResetAll();
        Directory.Delete(dir, recursive: true);
    }

    // The file names stay as they are; the rest is the desktop's language.
    [Theory]
    [InlineData("en_US.UTF-8", "YOUR PROGRESS FILE WAS DAMAGED; THE GAME STARTS AFRESH. THE DAMAGED FILE IS KEPT AS: prefs.json.corrupt-")]
    [InlineData("de_DE.UTF-8", "DEINE FORTSCHRITTSDATEI WAR BESCHÄDIGT; DAS SPIEL BEGINNT VON VORN. DIE BESCHÄDIGTE DATEI WURDE AUFBEWAHRT ALS: prefs.json.corrupt-")]
    [InlineData("zh_CN.UTF-8", "你的进度文件已损坏，游戏将重新开始。 损坏的文件已保存为: prefs.json.corrupt-")]
    public void A_damaged_progress_file_is_told_once_on_the_first_menu_in_the_players_language(string locale, string notice)
    {
        // The closing brace is missing, so this is not valid JSON and counts as damaged.
        File.WriteAllText(PrefsPath, "{\"xp_level\": 7");

        // The splash is gone in a second: the menu after it is where the player reads the notice.
        Open(SplashScene.Name, locale);
        Assert.Null(ShownNotice());
        // 90 steps of 1/60 s make 1.5 s, enough to outlast the splash.
        Frames(90);
        Assert.Equal(MainScene.Name, world!.Scenes.ActiveScene.Name);
        var first = ShownNotice();
        WaitUntilGone();
        // The world exists by now, so this loads the menu again in the same session; the notice
        // must not come back.
        OpenMenu(locale);

        Assert.NotNull(first);
        Assert.StartsWith(notice, first);
        Assert.Null(ShownNotice());
    }

    [Fact]
    public void A_failing_save_is_told_once_and_again_only_after_a_save_has_worked_in_the_language_of_that_moment()
    {
        OpenMenu("en_US.UTF-8");
        Assert.Null(ShownNotice());
        BecomeAFolder();

        PrefsHelper.SetInt(PrefsKeys.PREFS_STEERING, 1);
        var first = ShownNotice();
        WaitUntilGone();
        PrefsHelper.SetInt(PrefsKeys.PREFS_STEERING, 2);
        var second = ShownNotice();

        // With the folder gone the next save works, and that success is what lets the failure
        // after it be told again.
        Directory.Delete(PrefsPath);
        PrefsHelper.SetInt(PrefsKeys.PREFS_STEERING, 3);
        BecomeAFolder();
        PrefsHelper.SetInt(PrefsKeys.PREFS_STEERING, 0);
        var third = ShownNotice();
        WaitUntilGone();

        // The language buttons' own save fails too, and says so in the language just chosen.
        Directory.Delete(PrefsPath);
        // The third failure has already been told, so a working save has to come between, or the
        // failure under ChangeLanguage would stay silent.
        PrefsHelper.SetInt(PrefsKeys.PREFS_STEERING, 1);
        BecomeAFolder();
        world!.FindObjectOfType<MainMenuController>()!.ChangeLanguage(1);

        Assert.Equal("PROGRESS COULD NOT BE SAVED: THE PROGRESS FILE IS A FOLDER, NOT A FILE (prefs.json)", first);
        Assert.Null(second);
        Assert.Equal(first, third);
        Assert.Equal("DER FORTSCHRITT KONNTE NICHT GESPEICHERT WERDEN: DIE FORTSCHRITTSDATEI IST EIN ORDNER, KEINE DATEI (prefs.json)", ShownNotice());
    }

    // Each fault the store can report, worded by the game in the current language.
    [Theory]
    [InlineData(PrefsFaultKind.FolderInUse, IoProblem.Other, null, false, "PROGRESS IS NOT SAVED THIS RUN: ANOTHER COPY OF THE GAME IS USING THIS DATA FOLDER")]
    [InlineData(PrefsFaultKind.Unreadable, IoProblem.AccessDenied, "Permission denied", false, "PROGRESS IS NOT SAVED THIS RUN: THE PROGRESS FILE CANNOT BE READ, ACCESS IS DENIED (prefs.json)")]
    [InlineData(PrefsFaultKind.Unreadable, IoProblem.Other, "Input/output error", false, "PROGRESS IS NOT SAVED THIS RUN: THE PROGRESS FILE CANNOT BE READ (prefs.json: Input/output error)")]
    [InlineData(PrefsFaultKind.DamagedNotSetAside, IoProblem.Other, null, false, "PROGRESS IS NOT SAVED THIS RUN: THE PROGRESS FILE IS DAMAGED AND COULD NOT BE SET ASIDE (prefs.json)")]
    [InlineData(PrefsFaultKind.WriteFailed, IoProblem.DiskFull, "No space left on device", true, "PROGRESS COULD NOT BE SAVED: THE DISK IS FULL")]
    [InlineData(PrefsFaultKind.WriteFailed, IoProblem.DiskReadOnly, "Read-only file system", true, "PROGRESS COULD NOT BE SAVED: THE DISK IS READ-ONLY")]
    [InlineData(PrefsFaultKind.WriteFailed, IoProblem.Other, "Stale file handle", true, "PROGRESS COULD NOT BE SAVED: Stale file handle")]
    [InlineData(PrefsFaultKind.WriteFailed, IoProblem.AccessDenied, "Access to the path is denied.", true, "PROGRESS COULD NOT BE SAVED: ACCESS IS DENIED")]
    public void Every_fault_is_worded_by_kind_with_the_systems_own_words_kept_as_they_are(PrefsFaultKind kind, IoProblem cause, string? system, bool failedSave, string notice)
    {
        OpenMenu("en_GB.UTF-8");
        // The message in brackets is a marker that no expected notice contains, which shows that
        // the text is put together from the kind, the cause and the system's words. A full disk
        // drops "No space left on device", while an unclassified cause keeps "Stale file handle".
        var fault = new PrefsFault(kind, "(the store's own words)", cause, system);

        var text = failedSave ? SaveNotices.FailureText(fault, world!.Prefs) : SaveNotices.StartText(new PrefsStore(PrefsPath, fault));

        Assert.Equal(notice, text);
    }

    private void BecomeAFolder()
    {
        // File.Delete does nothing when the file is missing, so this works whether or not a save
        // has been written yet.
        File.Delete(PrefsPath);
        Directory.CreateDirectory(PrefsPath);
    }

    private void OpenMenu(string locale) => Open(MainScene.Name, locale);

    private void Open(string screen, string locale)
    {
        // The locale counts on the first call alone; later calls keep the world and its language.
        if (world is null)
        {
            world = new World(new WorldOptions { DataDirectory = dir, Device = TestGame.Desktop(locale) });
            GameStores.Install();
            world.Scenes.Catalog = new SceneCatalog().Add(SplashScene.Name, SplashScene.Build).Add(MainScene.Name, MainScene.Build);
        }
        world.Scenes.LoadAsync(screen);
        Frames(3);
    }

    /// <summary>The notice's text while it is on screen, null when none is.</summary>
    private string? ShownNotice()
    {
        // Reading costs a frame, so a change made just before has one step in which to show.
        Frames(1);
        var notice = world!.FindObjectOfType<UIMessageController>(includeInactive: true);
        return notice is { GameObject.ActiveInHierarchy: true } ? notice.text!.Text : null;
    }

    private void WaitUntilGone()
    {
        // The body is empty because ShownNotice itself moves time on. The limit is 60 * 30 = 1800
        // frames, or 30 simulated seconds, and the assertion below then fails if the notice is
        // still up.
        for (var i = 0; i < 60 * 30 && ShownNotice() is not null; i++)
        {
        }
        Assert.Null(ShownNotice());
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            world!.Step(1 / 60f);
        }
    }
}
