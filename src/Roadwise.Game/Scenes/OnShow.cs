using Roadwise.Engine;

namespace Roadwise.Game.Scenes;

/// <summary>Runs an action each time its object is shown (a panel refreshing what it displays).</summary>
public sealed class OnShow : Behaviour
{
    public Action? shown;

    protected override void OnEnable() => shown?.Invoke();
}
