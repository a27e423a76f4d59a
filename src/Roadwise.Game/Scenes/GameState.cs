using Roadwise.Game.Common;
using Roadwise.Game.Common.Lang;
using Roadwise.Game.Content;
using Roadwise.Game.Demo;
using Roadwise.Game.Menus;
using Roadwise.Game.Native;
using Roadwise.Game.Platform;
using Roadwise.Game.Progression;
using Roadwise.Game.Traffic;

namespace Roadwise.Game.Scenes;

/// <summary>
/// The one owner of every process-wide value of the game. <see cref="ResetAll"/> puts each back
/// to how a new process has it: the executable calls it before it runs the game, and every test
/// world starts from it. A new process-wide value gets its reset here (a test lists them all).
/// It sits in the top folder because it reaches into all the others.
/// </summary>
public static class GameState
{
    public static void ResetAll()
    {
        MainMenuController.Reset();
        MapSelector.Reset();
        LevelSelector.Reset();
        VehicleSelection.Reset();
        NextScreenNotice.Reset();
        Localizator.Reset();
        MusicController.Reset();
        VehicleSettings.Reset();
        VehicleControls.Reset();
        InputTouchpad.Reset();
        AdServices.Reset();
        DemoDriver.AUTOPILOT = false;
        LevelSelector.DEV_KEYS = false;
        MainMenu.IS_MUSIC_ON = false;
        DriveSandboxScene.VehicleIndex = 0;
        ContentCatalog.Reset();
        VehicleModels.Reset();
        TrafficRandom.Reset();
        TrafficVehicleController.DEBUG = false;
        HighwayTrafficController.DEBUG = false;
    }
}
