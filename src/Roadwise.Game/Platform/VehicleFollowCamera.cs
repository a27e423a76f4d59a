using System.Numerics;
using Roadwise.Engine;

namespace Roadwise.Game.Platform;

/// <summary>
/// The chase camera: behind and above the car it is told to follow, smoothed, looking a little
/// into turns, pulled in when a wall stands between it and the car. C cycles chase, bonnet and top.
/// </summary>
public sealed class VehicleFollowCamera : Behaviour
{
    public Transform? target;

    public float Distance = 6.2f;

    public float Height = 2.4f;

    public float LookHeight = 1.1f;

    /// <summary>How quickly the camera swings round behind the car (per second).</summary>
    public float RotationDamping = 3.2f;

    public float PositionDamping = 9f;

    /// <summary>How far (metres) the look point leads into a turn at full lock.</summary>
    public float TurnLead = 2.2f;

    /// <summary>Layers that pull the camera in (walls, buildings); the car's own colliders are skipped.</summary>
    public int ObstacleMask = PhysicsWorld.DefaultRaycastLayers;

    public FollowCameraView View { get; private set; } = FollowCameraView.Chase;

    private float _yaw;
    private bool _placed;
    private VehicleController? _vehicle;

    /// <summary>Follows another car (or nothing); the camera jumps behind it at once.</summary>
    public void SetTarget(Transform? newTarget)
    {
        target = newTarget;
        _vehicle = newTarget?.GetComponent<VehicleController>();
        _placed = false;
    }

    public void CycleView() => View = (FollowCameraView)(((int)View + 1) % 3);

    protected override void LateUpdate()
    {
        // The camera in use is where the player hears from.
        World.Audio.Listener = Transform;
        if (World.Input.GetKeyDown(Key.C))
        {
            CycleView();
        }
        if (target is null || target.IsDestroyed)
        {
            return;
        }
        if (_vehicle is null || _vehicle.Transform != target)
        {
            _vehicle = target.GetComponent<VehicleController>();
        }
        var dt = World.Time.DeltaTime;
        var forward = target.Forward;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        var targetYaw = flat.LengthSquared() > 1e-6f ? MathF.Atan2(flat.X, flat.Z) : _yaw;
        // Reversing: keep looking the way the car faces rather than spinning round.
        if (!_placed)
        {
            _yaw = targetYaw;
        }
        else
        {
            var delta = MathUtil.DeltaAngle(_yaw * MathUtil.Rad2Deg, targetYaw * MathUtil.Rad2Deg) * MathUtil.Deg2Rad;
            _yaw += delta * MathUtil.Clamp01(RotationDamping * dt);
        }
        var heading = new Vector3(MathF.Sin(_yaw), 0f, MathF.Cos(_yaw));
        var carPos = target.Position;
        Vector3 desired;
        Vector3 look;
        switch (View)
        {
            case FollowCameraView.Bonnet:
                desired = target.TransformPoint(new Vector3(0f, 1.25f, 0.6f));
                look = desired + forward * 10f;
                Place(desired, look, snap: true);
                return;
            case FollowCameraView.Top:
                desired = carPos + new Vector3(0f, 22f, 0f) - heading * 0.01f;
                look = carPos;
                Place(desired, look, snap: !_placed, dt);
                return;
            default:
                var steer = _vehicle?.steering ?? 0f;
                var right = new Vector3(heading.Z, 0f, -heading.X);
                look = carPos + Vector3.UnitY * LookHeight + heading * 2f + right * (steer * TurnLead);
                desired = carPos - heading * Distance + Vector3.UnitY * Height;
                desired = PullIn(carPos + Vector3.UnitY * LookHeight, desired);
                Place(desired, look, snap: !_placed, dt);
                return;
        }
    }

    private Vector3 PullIn(Vector3 from, Vector3 desired)
    {
        var toCamera = desired - from;
        var length = toCamera.Length();
        if (length < 1e-4f)
        {
            return desired;
        }
        var body = _vehicle?.Body;
        if (World.Physics.Raycast(from, toCamera, length, ObstacleMask, out var hit, body))
        {
            // Stop a little short of the wall so the near plane does not cut into it.
            return from + toCamera / length * Math.Max(0.8f, hit.Distance - 0.3f);
        }
        return desired;
    }

    private void Place(Vector3 position, Vector3 look, bool snap, float dt = 0f)
    {
        var t = Transform;
        t.Position = snap ? position : Vector3.Lerp(t.Position, position, MathUtil.Clamp01(PositionDamping * dt));
        t.LookAt(look);
        _placed = true;
    }
}
