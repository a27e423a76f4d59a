using Roadwise.Engine;
using Roadwise.Game.Common;

namespace Roadwise.Game.Menus;

/// <summary>The first screen: the title for a second, then the main menu. A key, a click or the gamepad's south button goes on at once.</summary>
public sealed class SplashScreen : Behaviour
{
    public const float DURATION = 1f;

    /// <summary>Fills as the second runs out.</summary>
    public FillBar? progress;

    private float shown;

    private bool leaving;

    protected override void Start()
    {
        SoundSettings.ApplySoundSetting();
        Invoke(LoadMain, DURATION);
    }

    protected override void Update()
    {
        shown += World.Time.DeltaTime;
        if (progress is not null)
        {
            progress.Value = shown / DURATION;
        }
        var input = World.Input;
        var pointer = input.GetPointer(0);
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Escape)
            || input.GetButtonDown(GamepadButton.South) || pointer is { PressedThisFrame: true })
        {
            LoadMain();
        }
    }

    private void LoadMain()
    {
        if (leaving)
        {
            return;
        }
        leaving = true;
        CancelInvoke();
        ScreenFlow.Load(World, SceneNames.Main);
    }
}
