/*
 * Checks which language the game speaks by reading labels and the stored prefs_lang number.
 * OpenMenu starts a run with a given desktop locale, optionally stores a choice beforehand, and
 * waits for the main menu; from there the tests click the language buttons and follow the texts
 * through the menus, the vehicle stand, a level and the rewarded clip. The stored number is one
 * higher than the number in the button's name, so btnLanguage1 stores 2, German.
 */
using Roadwise.Engine;
using Roadwise.Game.Scenes;
using Roadwise.Game.Tests.Level;

namespace Roadwise.Game.Tests.Menus;

/// <summary>The language: from the desktop's locale at the first start, from the buttons later, on every label at once.</summary>
[Collection(GameStateCollection.Name)]
public sealed class LanguageChoiceTests
{
    private static LevelRun OpenMenu(string? locale, int? stored = null)
    {
        var run = new LevelRun(device: TestGame.Desktop(locale));
        if (stored is int language)
        {
            // The choice has to be stored before the menu loads, or the menu would pick a language
            // from the locale first.
            run.Prefs.SetInt("prefs_lang", language);
        }
        run.World.Scenes.LoadAsync(MainScene.Name);
        run.WaitForScreen(MainScene.Name);
        return run;
    }

    /// <summary>
    /// A widget that is missing or has no label ends the test with a null reference, not with a
    /// wrong caption.
    /// </summary>
    private static string Caption(LevelRun run, string button) => run.World.Find(button)!.GetComponentInChildren<Label>()!.Text;

    [Theory]
    [InlineData("de_DE.UTF-8", null, 2, "KARRIERE")]
    [InlineData("tr_TR.UTF-8", null, 9, "KARİYER")]
    [InlineData("ru_RU.UTF-8", null, 10, "КАРЬЕРА")]
    [InlineData("zh_CN.UTF-8", null, 1, "生涯模式")]
    [InlineData("en_GB.UTF-8", null, 11, "CAREER")]
    [InlineData("C", null, 11, "CAREER")]
    [InlineData("pt_BR.UTF-8", null, 1, "生涯模式")]
    // Chosen once, the language stays whatever the desktop says later; a number no table has shows the fallback and stays stored.
    [InlineData("de_DE.UTF-8", 5, 5, "CARRERA")]
    [InlineData("de_DE.UTF-8", 1, 1, "生涯模式")]
    [InlineData("de_DE.UTF-8", 40, 40, "生涯模式")]
    public void The_first_start_takes_the_desktops_language_and_keeps_it(string locale, int? stored, int language, string career)
    {
        using var run = OpenMenu(locale, stored);

        // The file is asked first and the live store second. The default 0 matches no expected
        // language, so a number found in neither place fails the test. With 40 stored, 40 must
        // stay although the caption is the Chinese fallback.
        Assert.Equal(language, run.OnDisk("prefs_lang") ?? run.Prefs.GetInt("prefs_lang", 0));
        Assert.Equal(career, Caption(run, "btnCareer"));
    }

    // A first start that opens a level straight away (from the command line) is no different: the
    // first text the game asks for makes the choice, before the start panel says a word.
    [Theory]
    [InlineData("en_US.UTF-8", 11, "LET'S GO")]
    [InlineData("C.UTF-8", 11, "LET'S GO")]
    [InlineData("de_DE.UTF-8", 2, "LOS GEHT'S")]
    [InlineData("zh_CN.UTF-8", 1, "出发")]
    public void A_level_opened_first_speaks_the_desktops_language_and_the_menu_keeps_it(string locale, int language, string go)
    {
        using var run = new LevelRun(device: TestGame.Desktop(locale));
        // No menu has been opened and nothing stored, so the language on disk can only come from
        // opening the level.
        run.Start(level: 3);

        Assert.Equal(language, run.OnDisk("prefs_lang"));
        Assert.Equal(go, Caption(run, "btnStartGo"));

        run.World.Scenes.LoadAsync(MainScene.Name);
        run.WaitForScreen(MainScene.Name);
        Assert.Equal(language, run.OnDisk("prefs_lang"));
    }

    [Fact]
    public void A_language_button_changes_every_label_on_screen_at_once_and_the_fallback_button_says_what_it_shows()
    {
        using var run = OpenMenu("en_US.UTF-8");
        run.Click("btnSettings");
        // Opening the settings puts the focus on the button of the language in use: English is
        // stored as 11, hence button 10.
        Assert.Equal("btnLanguage10", run.Focused);
        Assert.Equal("中文", Caption(run, "btnLanguage0"));
        Assert.Equal("English", Caption(run, "btnLanguage10"));

        run.Click("btnLanguage1");

        Assert.Equal(2, run.OnDisk("prefs_lang"));
        Assert.Equal("KARRIERE", Caption(run, "btnCareer"));
        Assert.Equal("SCHLIESSEN", Caption(run, "btnSettingsClose"));
        Assert.Equal("EINSTELLUNGEN", run.World.Find("panelSettings")!.Transform.FindDeep("Title")!.GameObject.GetComponent<Label>()!.Text);

        run.Click("btnLanguage0");
        Assert.Equal(1, run.OnDisk("prefs_lang"));
        Assert.Equal("生涯模式", Caption(run, "btnCareer"));

        // A label hidden during the change takes the language when it is shown.
        run.Click("btnLanguage4");
        run.Click("btnSettingsClose");
        run.Click("btnExit");
        Assert.Equal("¿SALIR DEL JUEGO?", run.World.Find("lblQuit")!.GetComponent<Label>()!.Text);
        run.Click("btnStay");
        run.Click("btnMultiplayer");
        Assert.Equal("MULTIJUGADOR: LLEGARÁ MÁS ADELANTE", run.Notice);
    }

    private static string Text(LevelRun run, string name) => run.World.Find(name)!.GetComponentInChildren<Label>()!.Text;

    /// <summary>
    /// The settings are closed again so that the caller can go on clicking the menu behind them.
    /// </summary>
    private static void Choose(LevelRun run, int button)
    {
        run.Click("btnSettings");
        run.Click("btnLanguage" + button);
        run.Click("btnSettingsClose");
    }

    [Fact]
    public void After_a_language_change_the_offers_the_stand_and_the_run_speak_it()
    {
        using var run = OpenMenu("en_US.UTF-8");
        // The wait comes before the change of language, so the video is already on offer in
        // English when German is chosen.
        Assert.True(run.RunUntil(() => run.World.Find("btnRewardedAd") is not null, 5f), "no rewarded video became ready");
        Choose(run, 1);

        run.Click("btnFreeDrive");
        Assert.Equal("BELOHNUNGSWERBUNG ANSEHEN\nUND EINMAL SPIELEN", Text(run, "lblQuestion"));
        run.Click("btnNo");
        run.Seconds(3f);

        run.Click("btnCareer");
        run.WaitForScreen(VehicleSelectScene.Name);
        Assert.Equal("KOMPAKTWAGEN", Text(run, "lblVehicle"));
        // Turning the stand writes a new name into the same label, which must come from the German
        // texts as well.
        run.Click("btnNextVehicle");
        Assert.Equal("LIMOUSINE", Text(run, "lblVehicle"));
        // The test has stored no XP, so buying the second car leads to the offer of a video for
        // XP.
        run.Click("btnBuy");
        Assert.Equal("WERBUNG ANSEHEN\nUND 50000 XP ERHALTEN?", Text(run, "lblQuestion"));
        run.Click("btnNo");

        // The level starts in the same run, so its panel and pedals must take up the language
        // chosen in the menu.
        run.Start(level: 1);
        Assert.Equal("DEMO", Text(run, "btnStartDemo"));
        Assert.Equal("BREMSE", Text(run, "btnBrake"));
        Assert.Equal("GAS", Text(run, "btnThrottle"));
        Assert.Equal("AUTOMATIK", Text(run, "panelAutoTransmission"));
    }

    // The desktop's ad overlay is made on the first screen and kept: its clip must not keep the
    // language it was made in.
    [Fact]
    public void The_rewarded_clip_made_on_the_first_screen_follows_a_later_language_change()
    {
        using var run = OpenMenu("en_US.UTF-8");
        string[] Watch()
        {
            Assert.True(run.RunUntil(() => run.World.Find("btnRewardedAd") is not null, 10f), "no rewarded video became ready");
            run.Click("btnRewardedAd");
            run.Frames(2);
            // Both texts are read two frames after the click, while the countdown still stands at
            // 5. The 6 seconds after that let it run out, so that the menu is free for the next
            // step.
            var shown = new[] { Text(run, "Tagline"), Text(run, "lblCountdown") };
            run.Seconds(6f);
            return shown;
        }

        // The clip has to be watched in English first: that makes the overlay before the change,
        // and the second viewing shows whether it follows.
        var english = Watch();
        Choose(run, 9);
        var russian = Watch();

        Assert.Equal(["DRIVE BY THE RULES. EARN EVERY STAR.", "SECONDS TO THE REWARD: 5"], english);
        Assert.Equal(["ЕЗДИ ПО ПРАВИЛАМ. ЗАСЛУЖИ КАЖДУЮ ЗВЕЗДУ.", "СЕКУНД ДО НАГРАДЫ: 5"], russian);
    }
}
