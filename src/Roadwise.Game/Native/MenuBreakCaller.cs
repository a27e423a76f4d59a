using Roadwise.Engine;

namespace Roadwise.Game.Native;

/// <summary>Asks for the menu break when its screen starts; the screen goes on at once either way.</summary>
public sealed class MenuBreakCaller : Behaviour
{
    protected override void Start() => NativeHandler.OnMenuBreak();

    /// <summary>The menu break is over; the menu never waited for it.</summary>
    public void OnMenuBreakCallback()
    {
    }
}
