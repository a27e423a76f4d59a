using Roadwise.Engine;
using Roadwise.Game.Common;
using Roadwise.Game.Level;
using Roadwise.Game.Progression;

namespace Roadwise.Game.Menus;

/// <summary>
/// The main menu's controller. For now it carries the process-wide game mode the menu's mode
/// buttons set (inherited from <see cref="MainMenuState"/>) and the XP line; the invitations and
/// the language choice join it with the menus.
/// </summary>
public sealed class MainMenuController : MainMenuState
{
    /// <summary>The XP total on the menu.</summary>
    public Label? lblXP;

    /// <summary>Why the last screen ended early (a level that could not be built), until closed.</summary>
    public GameObject? panelProblem;

    public Label? lblProblem;

    protected override void Start()
    {
        SoundSettings.ApplySoundSetting();
        UpdateUI();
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

    /// <summary>
    /// Until the vehicle, map and level screens exist the menu has one way in: career mode, the
    /// city's first level, the first car.
    /// </summary>
    public void OnDriveClicked()
    {
        GAME_MODE = GameMode.CAREER;
        MapSelector.SELECTED_MAP = MapSelector.MAP_CITY;
        LevelSelector.SELECTED_LEVEL_INDEX = 0;
        VehicleSelection.SELECTED_VEHICLE_INDEX = 0;
        UILoading.Show();
        World.Scenes.LoadAsync(SceneNames.Game);
    }

    public void UpdateUI()
    {
        if (lblXP is not null)
        {
            lblXP.Text = "XP: " + GameController.GetXP();
        }
    }
}
