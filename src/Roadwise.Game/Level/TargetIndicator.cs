using System.Numerics;
using Roadwise.Engine;

namespace Roadwise.Game.Level;

/// <summary>
/// The destination's marker on the minimap: on the target while it is within the minimap's
/// radius of the player, otherwise on the minimap's edge in the target's direction.
/// </summary>
public sealed class TargetIndicator : Behaviour
{
    public GameObject? player;

    public GameObject? target;

    /// <summary>Horizontal radius, world units, of the area the minimap shows around the player.</summary>
    public float minimapCameraRadius = 60f;

    protected override void LateUpdate()
    {
        if (player is null || target is null || player.IsDestroyed || target.IsDestroyed)
        {
            return;
        }
        var from = player.Transform.Position;
        var to = target.Transform.Position;
        var d = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        Transform.Position = d.Length() > minimapCameraRadius
            ? new Vector3(from.X, PlayerIndicator.INDICATOR_HEIGHT, from.Z) + Vector3.Normalize(d) * minimapCameraRadius
            : new Vector3(to.X, PlayerIndicator.INDICATOR_HEIGHT, to.Z);
    }
}
