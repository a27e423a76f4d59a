using System.Numerics;
using Roadwise.Engine;

namespace Roadwise.Game.Platform;

/// <summary>The walking character's camera: behind and above it, swinging round as it turns.</summary>
public sealed class ThirdPersonCamera : Behaviour
{
    public Transform? target;

    public float Distance = 4.2f;

    public float Height = 2.1f;

    public float LookHeight = 1.3f;

    public float RotationDamping = 5f;

    private float _yaw;
    private bool _placed;

    public void SetTarget(Transform? newTarget)
    {
        target = newTarget;
        _placed = false;
    }

    protected override void LateUpdate()
    {
        // The camera in use is where the player hears from.
        World.Audio.Listener = Transform;
        if (target is null || target.IsDestroyed)
        {
            return;
        }
        var forward = target.Forward;
        var targetYaw = MathF.Atan2(forward.X, forward.Z);
        if (!_placed)
        {
            _yaw = targetYaw;
            _placed = true;
        }
        else
        {
            var delta = MathUtil.DeltaAngle(_yaw * MathUtil.Rad2Deg, targetYaw * MathUtil.Rad2Deg) * MathUtil.Deg2Rad;
            _yaw += delta * MathUtil.Clamp01(RotationDamping * World.Time.DeltaTime);
        }
        var heading = new Vector3(MathF.Sin(_yaw), 0f, MathF.Cos(_yaw));
        var pos = target.Position;
        Transform.Position = pos - heading * Distance + Vector3.UnitY * Height;
        Transform.LookAt(pos + Vector3.UnitY * LookHeight + heading * 1.5f);
    }
}
