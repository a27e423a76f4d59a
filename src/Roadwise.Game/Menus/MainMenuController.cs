using Roadwise.Engine;
using Roadwise.Game.Common;
using Roadwise.Game.Common.Lang;
using Roadwise.Game.Level;

namespace Roadwise.Game.Menus;

/// <summary>
/// The main menu's controller: the process-wide game mode (inherited from
/// <see cref="MainMenuState"/>), the XP line, and the language, chosen from the device at the
/// first start and from the language buttons later.
/// </summary>
public sealed class MainMenuController : MainMenuState
{
    /// <summary>The player accepted a race invitation here; the vehicle screen then goes straight to the lobby.</summary>
    public static bool INVITATION_ACCEPTED;

    /// <summary>The XP total on the menu.</summary>
    public Label? lblXP;

    /// <summary>Raised after a language button changed the language and the labels on screen.</summary>
    public event Action<Localizator.Language>? LanguageChanged;

    /// <summary>Why the last screen ended early (a level that could not be built), until closed.</summary>
    public GameObject? panelProblem;

    public Label? lblProblem;

    protected override void Start()
    {
        SoundSettings.ApplySoundSetting();
        UpdateUI();
        LoadLanguage();
        if (NextScreenNotice.Take() is { } problem && panelProblem is not null)
        {
            if (lblProblem is not null)
            {
                lblProblem.Text = problem;
            }
            panelProblem.SetActive(true);
        }
    }

    public void OnProblemCloseClicked() => panelProblem?.SetActive(false);

    public void UpdateUI()
    {
        if (lblXP is not null)
        {
            lblXP.Text = "XP: " + GameController.GetXP();
        }
    }

    /// <summary>
    /// At the first start (nothing stored yet) the device's language picks the button; after that
    /// the stored choice stays whatever the device says.
    /// </summary>
    public void LoadLanguage()
    {
        if (Localizator.GetLanguage() != (int)Localizator.Language.NOT_SET)
        {
            return;
        }
        ChangeLanguage(Localizator.IndexForSystemLanguage(World.Device.SystemLanguageCode));
    }

    /// <summary>A language button: store the language, load its table, and re-label what is on screen now.</summary>
    public void ChangeLanguage(int index)
    {
        Localizator.Language language;
        // The choice reaches the disk once the new table is loaded, so a notice about that save
        // failing is already in the new language.
        using (World.Prefs.Batch())
        {
            language = Localizator.SelectLanguage(index);
        }
        TextLocalizator.UpdateAll(World);
        LanguageChanged?.Invoke(language);
    }

    /// <summary>A developer's shortcut no control calls: 100000 XP.</summary>
    public void OnTest()
    {
        GameController.AddXP(100000);
        Log.e("TEST CALLED: Added XP!!!!");
        UpdateUI();
    }

    /// <summary>Back to the state at process start.</summary>
    internal static new void Reset()
    {
        MainMenuState.Reset();
        INVITATION_ACCEPTED = false;
    }
}
