using Roadwise.Engine;

namespace Roadwise.Game;

/// <summary>
/// The main menu's controller. For now it carries the process-wide game mode the menu's mode
/// buttons set and the XP line; the invitations and the language choice join it with the menus.
/// </summary>
public sealed class MainMenuController : Behaviour
{
    /// <summary>The numbers are what other code compares.</summary>
    public enum GameMode
    {
        CAREER = 0,
        MULTIPLAYER = 1,
        FREE_RIDE = 2,
    }

    /// <summary>The mode of the next run; survives every screen change.</summary>
    public static GameMode GAME_MODE = GameMode.CAREER;

    /// <summary>The XP total on the menu.</summary>
    public Label? lblXP;

    protected override void Start()
    {
        SoundSettings.ApplySoundSetting();
        UpdateUI();
    }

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
        World.Scenes.LoadAsync(GameScene.Name);
    }

    public void UpdateUI()
    {
        if (lblXP is not null)
        {
            lblXP.Text = "XP: " + GameController.GetXP();
        }
    }

    /// <summary>Back to the state at process start.</summary>
    internal static void Reset() => GAME_MODE = GameMode.CAREER;
}
