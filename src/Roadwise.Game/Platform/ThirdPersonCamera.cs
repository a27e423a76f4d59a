using System.Numerics;
using Roadwise.Engine;

namespace Roadwise.Game.Platform;

/// <summary>
/// The walking character's camera: it orbits behind and above the person, looking the way the
/// look pad's offsets say: <see cref="InputTouchpad.horizontalDelta"/> turns it 90 degrees per
/// <see cref="PIXELS_PER_QUARTER_TURN"/> (0 looks along +z), <see cref="InputTouchpad.verticalDelta"/>
/// raises it over the person (down to the band's floor) or lowers it (up to its top).
/// </summary>
public sealed class ThirdPersonCamera : Behaviour
{
    /// <summary>Offset that turns the view a quarter turn; leaving a car sets the offset from its heading on this scale.</summary>
    public const float PIXELS_PER_QUARTER_TURN = 800f;

    /// <summary>Degrees the camera looks down at an offset of 0, and per pixel of offset.</summary>
    public const float BASE_PITCH = 14f;

    public const float PITCH_PER_PIXEL = 0.25f;

    public Transform? target;

    public float Distance = 4.4f;

    public float LookHeight = 1.4f;

    /// <summary>How quickly the view follows the offsets (per second); high, so a drag feels direct.</summary>
    public float Damping = 14f;

    private float _yaw;
    private float _pitch;
    private bool _placed;

    /// <summary>Where the view looks now, degrees about Y.</summary>
    public float Yaw => _yaw;

    public static float YawOf(float horizontalDelta) => horizontalDelta / PIXELS_PER_QUARTER_TURN * 90f;

    public static float PitchOf(float verticalDelta) => BASE_PITCH - verticalDelta * PITCH_PER_PIXEL;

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
        var yaw = YawOf(InputTouchpad.horizontalDelta);
        var pitch = PitchOf(InputTouchpad.verticalDelta);
        if (!_placed)
        {
            _yaw = yaw;
            _pitch = pitch;
            _placed = true;
        }
        else
        {
            var k = MathUtil.Clamp01(Damping * World.Time.UnscaledDeltaTime);
            _yaw += MathUtil.DeltaAngle(_yaw, yaw) * k;
            _pitch += (pitch - _pitch) * k;
        }
        var look = target.Position + Vector3.UnitY * LookHeight;
        var rotation = MathUtil.FromEulerDegrees(_pitch, _yaw, 0f);
        var back = Vector3.Transform(-Vector3.UnitZ, rotation);
        Transform.SetPositionAndRotation(look + back * Distance, rotation);
    }
}
