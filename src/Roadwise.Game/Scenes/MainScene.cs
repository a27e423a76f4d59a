/*
 * Builds the main menu's object tree and wires it up; what happens on a click is left to the
 * components it attaches. Build makes the root with MainMenu and MainMenuController on it, binds
 * the buttons to their methods, then hands both the labels, panels and callbacks they work with.
 * The helpers add the sound switch, the settings sheet and the problem sheet, the two sheets on
 * the screen's panel canvas. Order matters in Build: the corner sound switch must exist before its
 * twin, and the settings panel before the row that twin sits in.
 */
using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Common;
using Roadwise.Game.Common.Lang;
using Roadwise.Game.Menus;
using Roadwise.Game.Native;
using Roadwise.Game.Platform;

namespace Roadwise.Game.Scenes;

/// <summary>
/// The main menu "main": the XP total, the three modes, settings and more games, the offer of XP
/// for a rewarded video while one is ready, and in the top corner the language, the sound switch
/// and the way out. Quitting a level lands here. Its object "game" asks for the menu break when
/// the screen opens.
/// </summary>
public static class MainScene
{
    public const string Name = SceneNames.Main;

    /// <summary>
    /// Button handlers are bound to menu while its settings and moreGamesBubble fields are still
    /// empty, so both must be filled before Build returns and a click can arrive.
    /// </summary>
    public static void Build(SceneBuilder b)
    {
        var screen = MenuKit.Screen(b);
        var root = screen.Root;
        // The native plug-in addresses its rewarded-video answers to this object by name.
        root.GameObject.Name = NativeBridge.REWARDED_AD_OBJECT;
        var menu = root.GameObject.AddComponent<MainMenu>();
        var controller = root.GameObject.AddComponent<MainMenuController>();
        menu.controller = controller;

        var title = UiBuilder.CreateLabel(root, "Title", UiLayout.At(UiAnchor.TopCenter, new Vector2(0f, 36f), new Vector2(900f, 110f)),
            "Roadwise", 92f, Color.White);
        title.Bold = true;
        // The level's "XP:" is the drive's own; this one is everything so far, and says so.
        var caption = UiBuilder.CreateLabel(root, "XPCaption", UiLayout.At(UiAnchor.TopLeft, new Vector2(24f, 8f), new Vector2(420f, 20f)),
            "", 17f, new Color(1f, 1f, 1f, 0.7f), TextAlignment.MiddleLeft);
        // The label is created with no text because its words come from the language key attached
        // here.
        TextLocalizator.Attach(caption, LANG.Key.XP_TOTAL);
        controller.lblXP = UiBuilder.CreateLabel(root, "lblXP", UiLayout.At(UiAnchor.TopLeft, new Vector2(24f, 26f), new Vector2(420f, 44f)),
            "XP: 0", 34f, Color.White, TextAlignment.MiddleLeft);
        controller.lblXP.Bold = true;

        var career = MenuKit.Button(root, "btnCareer", UiLayout.At(UiAnchor.Center, new Vector2(0f, -70f), new Vector2(520f, 100f)),
            LANG.Key.CAREER, MenuKit.Green, menu.OnCareerClicked, 46f);
        MenuKit.Button(root, "btnFreeDrive", UiLayout.At(UiAnchor.Center, new Vector2(0f, 38f), new Vector2(520f, 86f)),
            LANG.Key.FREE_RIDE, MenuKit.Blue, menu.OnFreeDriveClicked, 38f);
        var multiplayer = MenuKit.Button(root, "btnMultiplayer", UiLayout.At(UiAnchor.Center, new Vector2(0f, 136f), new Vector2(520f, 86f)),
            LANG.Key.MULTIPLAYER, MenuKit.Grey, menu.OnMultiplayerLaterClicked, 34f);
        // The caption is squeezed to make room for a second line: of the button's 86 units it
        // keeps 86 - 4 - 30 = 52, and the note below gets 86 - 52 - 6 = 28.
        RectTransform.Of(MenuKit.Caption(multiplayer).GameObject).SetLayout(UiLayout.Stretch(8f, 4f, 8f, 30f));
        var later = UiBuilder.CreateLabel(multiplayer, "lblLater", UiLayout.Stretch(8f, 52f, 8f, 6f), "", 22f, MenuKit.Gold);
        TextLocalizator.Attach(later, LANG.Key.COMING_LATER);

        // The two half-width buttons line up with the 520-wide ones above: centred at -135 and 135
        // and 250 wide, they span -260 to -10 and 10 to 260.
        MenuKit.Button(root, "btnSettings", UiLayout.At(UiAnchor.Center, new Vector2(-135f, 236f), new Vector2(250f, 70f)),
            LANG.Key.SETTINGS, MenuKit.Grey, menu.OnSettingsClicked, 28f);
        var moreGames = MenuKit.Button(root, "btnMoreGames", UiLayout.At(UiAnchor.Center, new Vector2(135f, 236f), new Vector2(250f, 70f)),
            LANG.Key.MORE_GAMES, MenuKit.Grey, menu.OnMoreGamesClicked, 28f);
        var bubble = UiBuilder.CreatePanel(moreGames, "moreGamesBubble", UiLayout.At(UiAnchor.TopRight, new Vector2(12f, -12f), new Vector2(30f, 30f)),
            MenuKit.Gold, 15f);
        // The badge overlaps the button's corner, so it must not take the pointer hits meant for
        // the button.
        bubble.RaycastTarget = false;
        UiBuilder.CreateLabel(bubble, "Mark", UiLayout.Fill, "!", 22f, Color.Black).Bold = true;
        menu.moreGamesBubble = bubble.GameObject;

        // The globe opens the same sheet as the settings button, since the language buttons are
        // there. The three corner icons step by 80: 64 wide with a gap of 16.
        MenuKit.IconButton(root, "btnLanguage", UiLayout.At(UiAnchor.TopRight, new Vector2(-184f, 20f), new Vector2(64f, 64f)), MenuIcons.Globe,
            MenuKit.Dark, menu.OnSettingsClicked);
        var sound = SoundSwitch(root, UiLayout.At(UiAnchor.TopRight, new Vector2(-104f, 20f), new Vector2(64f, 64f)));
        MenuKit.IconButton(root, "btnExit", UiLayout.At(UiAnchor.TopRight, new Vector2(-24f, 20f), new Vector2(64f, 64f)), MenuIcons.Power,
            MenuKit.Dark, menu.OnExitClicked);
        MenuKit.KeyHelp(root);
        screen.Scope.First = career;

        var languages = SettingsPanel(screen.Panels, menu, controller, out var switches);
        menu.settings = languages.Sheet;
        SoundSwitch(switches, UiLayout.At(UiAnchor.TopLeft, Vector2.Zero, new Vector2(64f, 64f)), sound);
        ProblemPanel(screen.Panels, controller);

        // The text and the empty click are only a start; the button is handed to
        // RewardedAdController below and stays hidden until something activates it.
        var rewarded = MenuKit.TextButton(root, "btnRewardedAd", UiLayout.At(UiAnchor.TopLeft, new Vector2(24f, 70f), new Vector2(200f, 60f)), "+0XP",
            new Color(0.85f, 0.55f, 0.10f, 1f), static () => { }, 30f);
        rewarded.GameObject.SetActive(false);
        // The fields are set before the component is added, so it has its button from the start.
        // It goes on root because that object carries the name the plug-in answers to.
        root.GameObject.AddComponent(new RewardedAdController { rewardedAdButton = rewarded, money = 500 });
        b.Create("game").AddComponent<MenuBreakCaller>();

        b.Create("MusicPlayer").AddComponent<MusicController>();
    }

    /// <summary>The sound switch: a button showing "On" or "Off"; a second one on the screen keeps both icons in step.</summary>
    private static SoundSettings SoundSwitch(Component parent, UiLayout layout, SoundSettings? twin = null)
    {
        var button = UiBuilder.CreateButton(parent, "btnSound", layout, "", MenuKit.Dark, Color.White, 20f, 14f);
        var on = UiBuilder.CreateImage(button, "On", UiLayout.Stretch(10f), MenuIcons.SoundOn, Color.White);
        var off = UiBuilder.CreateImage(button, "Off", UiLayout.Stretch(10f), MenuIcons.SoundOff, new Color(1f, 0.45f, 0.4f, 1f));
        // Both icons let the pointer through to the button they cover.
        on.RaycastTarget = off.RaycastTarget = false;
        var sound = button.GameObject.AddComponent<SoundSettings>();
        button.OnClick.AddListener(sound.OnSoundToggle);
        if (twin is not null)
        {
            // Each button toggles through its own SoundSettings, then also refreshes the other's
            // icon, so the pair is linked in both directions. The twin must have its Button on the
            // same object.
            button.OnClick.AddListener(twin.UpdateIcon);
            twin.GetComponent<Button>()!.OnClick.AddListener(sound.UpdateIcon);
        }
        return sound;
    }

    /// <summary>
    /// The settings panel: a button per language, named in its own language, and a row of
    /// switches (sound first) that more switches join.
    /// </summary>
    private static Modal SettingsPanel(Canvas canvas, MainMenu menu, MainMenuController controller, out RectTransform switches)
    {
        var modal = MenuKit.Modal(canvas, "panelSettings", new Vector2(940f, 580f));
        var card = modal.Card;
        MenuKit.Title(card, LANG.Key.SETTINGS, 20f);
        var heading = UiBuilder.CreateLabel(card, "lblLanguage", UiLayout.At(UiAnchor.TopLeft, new Vector2(40f, 96f), new Vector2(400f, 36f)),
            "", 28f, MenuKit.Soft, TextAlignment.MiddleLeft);
        TextLocalizator.Attach(heading, LANG.Key.LANGUAGE);

        var buttons = new Button[Localizator.ButtonCount];
        // English first: the language most players who meet a foreign game look for.
        var order = new int[Localizator.ButtonCount];
        // The last index moves to the front and the rest keep their order: with 5 buttons, order
        // becomes 4, 0, 1, 2, 3.
        order[0] = Localizator.ButtonCount - 1;
        for (var i = 1; i < order.Length; i++)
        {
            order[i] = i - 1;
        }
        for (var slot = 0; slot < order.Length; slot++)
        {
            // Declared inside the loop so that each click handler captures its own index. The slot
            // only decides the place on the card; buttons is filled by language index, which the
            // lookups below rely on.
            var index = order[slot];
            // Four to a row: slot 5 lands in column 1, row 1, at (258, 210). Three rows end at
            // 338, above the switches at 370; a fourth would run into them.
            var position = new Vector2(40f + slot % 4 * 218f, 140f + slot / 4 * 70f);
            buttons[index] = MenuKit.TextButton(card, "btnLanguage" + index, UiLayout.At(UiAnchor.TopLeft, position, new Vector2(204f, 58f)),
                Localizator.ButtonLabel(index), MenuKit.Grey, () => controller.ChangeLanguage(index), 26f);
        }
        // Repaints every button from the stored language, so it can be called at any time and
        // leaves no earlier mark behind.
        void MarkCurrent()
        {
            var current = Localizator.IndexForLanguage(Localizator.GetLanguage());
            for (var i = 0; i < buttons.Length; i++)
            {
                buttons[i].GetComponent<Panel>()!.Color = i == current ? MenuKit.Green : MenuKit.Grey;
            }
        }
        controller.LanguageChanged += _ => MarkCurrent();
        modal.Sheet.AddComponent(new OnShow { shown = MarkCurrent });
        // A function rather than a button, so the language is looked up when the menu asks, not
        // when the panel is built.
        menu.settingsFirst = () => buttons[Localizator.IndexForLanguage(Localizator.GetLanguage())];

        switches = UiBuilder.CreateObject(card, "panelSwitches", UiLayout.At(UiAnchor.TopLeft, new Vector2(40f, 370f), new Vector2(860f, 70f)));
        var close = MenuKit.Button(card, "btnSettingsClose", UiLayout.At(UiAnchor.BottomCenter, new Vector2(0f, -28f), new Vector2(280f, 72f)),
            LANG.Key.CLOSE, MenuKit.Green, menu.OnSettingsCloseClicked, 30f);
        modal.Scope.First = close;
        return modal;
    }

    /// <summary>Over the whole menu, hidden: the problem that sent the player back, and a button to close it.</summary>
    private static void ProblemPanel(Canvas canvas, MainMenuController controller)
    {
        var modal = MenuKit.Modal(canvas, "panelProblem", new Vector2(1100f, 560f));
        // The text area ends at 430 and the close button starts at 560 - 30 - 84 = 446, so
        // enlarging either one leaves only 16 units to spare.
        var text = UiBuilder.CreateLabel(modal.Card, "lblProblem", UiLayout.At(UiAnchor.TopCenter, new Vector2(0f, 30f), new Vector2(1020f, 400f)),
            "", 24f, Color.White, TextAlignment.TopLeft);
        text.Wrap = true;
        modal.Scope.First = MenuKit.Button(modal.Card, "btnProblemClose", UiLayout.At(UiAnchor.BottomCenter, new Vector2(0f, -30f), new Vector2(320f, 84f)),
            LANG.Key.CLOSE, MenuKit.Grey, controller.OnProblemCloseClicked, 32f);
        controller.panelProblem = modal.Sheet;
        controller.lblProblem = text;
    }
}
