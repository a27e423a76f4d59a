using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Content;

namespace Roadwise.Game.Traffic;

/// <summary>
/// A traffic vehicle's moving parts: wheels that turn with the distance it travels, and brake
/// lamps that light while it slows or stands.
/// </summary>
public sealed class TrafficVehicleLooks : Behaviour
{
    /// <summary>Seconds the brake lamps stay lit after the vehicle last slowed.</summary>
    public const float BrakeHold = 0.6f;

    public TrafficVehicleModel? model;

    public Transform[] wheels = [];

    public MeshRenderer? brakeLamps;

    public PathFollower? follower;

    private Vector3 _last;
    private float _lastSpeed;
    private float _turned;
    private double _brakeUntil = double.NegativeInfinity;
    private bool _placed;

    /// <summary>Whether the brake lamps are lit now.</summary>
    public bool Braking => brakeLamps is { Enabled: true };

    protected override void LateUpdate()
    {
        var t = Transform;
        var position = t.Position;
        if (!_placed)
        {
            _placed = true;
            _last = position;
        }
        var travelled = Vector3.Dot(position - _last, t.Forward);
        _last = position;
        if (model is not null && travelled != 0f && MathF.Abs(travelled) < 5f)
        {
            _turned = (_turned + travelled / model.WheelRadius) % (2f * MathF.PI);
            var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, _turned);
            for (var i = 0; i < wheels.Length; i++)
            {
                wheels[i].LocalRotation = spin;
            }
        }
        if (follower is null || brakeLamps is null)
        {
            return;
        }
        var now = World.Time.TimeAsDouble;
        var speed = follower.GetSpeed();
        if (speed < _lastSpeed - 1e-3f)
        {
            _brakeUntil = now + BrakeHold;
        }
        _lastSpeed = speed;
        brakeLamps.Enabled = follower.isStarted && (speed <= 0f || now < _brakeUntil);
    }

    /// <summary>The vehicle was set down somewhere new: no wheel turn for the jump.</summary>
    public void Placed() => _placed = false;
}
