using Roadwise.Engine;
using Roadwise.Game.Common;

namespace Roadwise.Game.Level;

/// <summary>
/// One in every level scene and every "empty" scene: when it first runs it tells the run that the
/// level has arrived.
/// </summary>
public sealed class LevelController : Behaviour
{
    protected override void Start()
    {
        var game = World.FindObjectOfType<GameController>();
        if (game is null)
        {
            Log.w("level scene loaded without a run to start");
            return;
        }
        game.InitGame();
    }
}
