using Roadwise.Engine;
using Roadwise.Game.Common.Lang;
using Roadwise.Game.Level;

namespace Roadwise.Game.Traffic;

/// <summary>
/// A trigger volume on the motorway that the player's car sets off: the start of the level's drive
/// (the motorway's progress tracking and traffic begin), the point past which the level's drive is
/// over (missed the exit), and the wrong-way block that follows the car a few waypoints behind.
/// </summary>
public sealed class HighwayGameMarker : Behaviour
{
    public enum Type
    {
        GAME_START = 0,
        GAME_OVER = 1,
        WRONG_DIRECTION = 2,
    }

    /// <summary>XP a drive past the level's end costs.</summary>
    public const int GAME_OVER_XP = -50;

    /// <summary>XP turning back costs.</summary>
    public const int WRONG_DIRECTION_XP = -100;

    public HighwayGameController? highwayGameController;

    /// <summary>The level run.</summary>
    public GameController? gameController;

    public Type type = Type.GAME_START;

    protected override void Awake()
    {
        highwayGameController ??= World.FindObjectOfType<HighwayGameController>();
        gameController ??= World.FindObjectOfType<GameController>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsPlayer(other))
        {
            return;
        }
        switch (type)
        {
            case Type.GAME_START:
                (highwayGameController ??= World.FindObjectOfType<HighwayGameController>())?.Initialize();
                break;
            case Type.GAME_OVER:
                Fail(LANG.Key.NOT_FOLLOWING_INSTRUCTIONS, GAME_OVER_XP);
                break;
            case Type.WRONG_DIRECTION:
                Fail(LANG.Key.WRONG_DIRECTION, WRONG_DIRECTION_XP);
                break;
        }
    }

    private void Fail(LANG.Key reason, int xp) =>
        (gameController ??= World.FindObjectOfType<GameController>())?.LevelFailed(Localizator.Instance.GetString(reason), xp);

    // The car is tagged on its root; its boxes are the root's children.
    private static bool IsPlayer(Collider other) =>
        other.CompareTag(PlayerController.TAG) || other.Transform.Root.GameObject.CompareTag(PlayerController.TAG);
}
