using Roadwise.Engine;
using Roadwise.Game.Common;

namespace Roadwise.Game.Level;

/// <summary>
/// The level's keys beside the on-screen buttons they stand for: Escape or P pauses and resumes
/// (the gamepad's Start too), Z or comma and X or period work the left and right blinker as the
/// HUD's toggles do (the pad's left and right), B fastens the belt (the pad's Back), F1 or H shows
/// and hides the key help. Nothing here acts once the level has ended. The panels' buttons have
/// the interface's own keys (Enter presses the one in focus).
/// </summary>
public sealed class RunKeys : Behaviour
{
    public GameController? game;

    public UIController? hud;

    /// <summary>The key help overlay.</summary>
    public GameObject? panelKeys;

    protected override void Update()
    {
        var input = World.Input;
        if (input.GetKeyDown(Key.F1) || input.GetKeyDown(Key.H))
        {
            panelKeys?.SetActive(!panelKeys.ActiveSelf);
        }
        if (game is null || game.vehicle is null || game.IsLevelCompleted || game.IsLevelFailed || UILoading.IsShowing)
        {
            return;
        }
        var paused = game.panelPaused is { ActiveSelf: true };
        var starting = game.panelStart is { ActiveSelf: true };
        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.P) || input.GetButtonDown(GamepadButton.Start))
        {
            if (paused)
            {
                game.OnResumeClicked();
            }
            else if (!starting)
            {
                game.OnPauseClicked();
            }
            return;
        }
        if (paused || starting || hud is null)
        {
            return;
        }
        if (input.GetKeyDown(Key.Z) || input.GetKeyDown(Key.Comma) || input.GetButtonDown(GamepadButton.DPadLeft))
        {
            Flip(hud.leftBlinker);
        }
        if (input.GetKeyDown(Key.X) || input.GetKeyDown(Key.Period) || input.GetButtonDown(GamepadButton.DPadRight))
        {
            Flip(hud.rightBlinker);
        }
        if ((input.GetKeyDown(Key.B) || input.GetButtonDown(GamepadButton.Back)) && hud.seatBelt is { } belt && belt.GameObject.ActiveInHierarchy)
        {
            hud.OnSeatBeltClicked();
        }
    }

    // As a click on the toggle does; a toggle that is not on screen (on foot) is not there to press.
    private static void Flip(Toggle? toggle)
    {
        if (toggle is not null && toggle.IsInteractable)
        {
            toggle.IsOn = !toggle.IsOn;
        }
    }
}
