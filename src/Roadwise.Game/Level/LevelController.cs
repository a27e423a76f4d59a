using Roadwise.Engine;

namespace Roadwise.Game;

/// <summary>
/// One in every level scene and every "empty" scene: when it first runs it tells the run that the
/// level has arrived.
/// </summary>
public sealed class LevelController : Behaviour
{
    protected override void Start()
    {
        var game = World.Find("game");
        if (game is null || game.SendMessage("InitGame") == 0)
        {
            EngineLog.Warning("", "level scene loaded without a run to start");
        }
    }
}
