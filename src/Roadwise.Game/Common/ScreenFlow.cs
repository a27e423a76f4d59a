using Roadwise.Engine;

namespace Roadwise.Game.Common;

/// <summary>How the menu screens hand over to one another, and the key that goes back.</summary>
public static class ScreenFlow
{
    /// <summary>Leaves the screen the way every screen does: the loading overlay, then the next screen by name.</summary>
    public static void Load(World world, string scene)
    {
        UILoading.Show();
        world.Scenes.LoadAsync(scene);
    }

    /// <summary>The back key of the keyboard or the gamepad (Escape, the east button), pressed this frame.</summary>
    public static bool BackPressed(World world) =>
        world.Input.GetKeyDown(Key.Escape) || world.Input.GetButtonDown(GamepadButton.East);
}
