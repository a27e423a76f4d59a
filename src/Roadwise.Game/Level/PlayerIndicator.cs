using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Common;

namespace Roadwise.Game.Level;

/// <summary>
/// The player's marker on the minimap: it floats high over the car, lies flat and points the way
/// the car heads. It carries the minimap camera, which therefore looks straight down and turns
/// with the car (the map is heading-up).
/// </summary>
public sealed class PlayerIndicator : Behaviour
{
    /// <summary>World height at which all minimap markers float.</summary>
    public const float INDICATOR_HEIGHT = 150f;

    /// <summary>The layer only the minimap camera draws: the markers and the route's line.</summary>
    public const int MINIMAP_LAYER = 12;

    public const string MINIMAP_CAMERA = "MinimapCamera";

    public const string MINIMAP_IMAGE = "MinimapImage";

    public GameObject? player;

    protected override void Start()
    {
        var camera = World.Find(MINIMAP_CAMERA);
        if (camera is null)
        {
            Log.w("player marker: no \"" + MINIMAP_CAMERA + "\" to carry");
            return;
        }
        var z = camera.Transform.LocalPosition.Z;
        camera.Transform.SetParent(Transform, false);
        camera.Transform.LocalPosition = new Vector3(0f, 0f, z);
        camera.Transform.LocalRotation = Quaternion.Identity;
    }

    protected override void LateUpdate()
    {
        if (player is null || player.IsDestroyed)
        {
            return;
        }
        var p = player.Transform.Position;
        Transform.SetPositionAndRotation(new Vector3(p.X, INDICATOR_HEIGHT, p.Z),
            MathUtil.FromEulerDegrees(90f, player.Transform.EulerAngles.Y, 0f));
    }
}
