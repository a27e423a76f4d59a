using System.Numerics;
using Roadwise.Engine;

namespace Roadwise.Game.Platform;

/// <summary>
/// A person on foot for free ride. W and S walk forward and back the way the view looks, A and D
/// turn the view (and so the way ahead), Shift runs; dragging the look pad (or the mouse, or the
/// right stick) turns the view too. The person faces the way they walk. The feet follow the ground
/// below (a ray from above the head), so kerbs and slopes are walked over.
/// </summary>
public sealed class ThirdPersonCharacter : Behaviour
{
    public float WalkSpeed = 2.2f;

    public float RunSpeed = 5f;

    /// <summary>Degrees per second that A and D turn the view.</summary>
    public float TurnSpeed = 150f;

    /// <summary>Degrees per second the person turns to face the way they walk.</summary>
    public float FaceSpeed = 540f;

    /// <summary>False while the person sits in a car.</summary>
    public bool controlEnabled = true;

    /// <summary>True while a panel holds the game (the start panel): the person stands still and stays out of the car.</summary>
    public bool held;

    /// <summary>Set by a test instead of the keyboard: forward -1..1, turn -1..1.</summary>
    public Vector2? ScriptedInput { get; set; }

    protected override void Update()
    {
        if (!controlEnabled || held)
        {
            return;
        }
        var input = World.Input;
        var move = ScriptedInput ?? new Vector2(
            (input.GetKey(Key.W) || input.GetKey(Key.Up) ? 1f : 0f) - (input.GetKey(Key.S) || input.GetKey(Key.Down) ? 1f : 0f),
            (input.GetKey(Key.D) || input.GetKey(Key.Right) ? 1f : 0f) - (input.GetKey(Key.A) || input.GetKey(Key.Left) ? 1f : 0f));
        var dt = World.Time.DeltaTime;
        if (move.Y != 0f)
        {
            InputTouchpad.horizontalDelta += move.Y * TurnSpeed * dt / 90f * ThirdPersonCamera.PIXELS_PER_QUARTER_TURN;
        }
        if (move.X == 0f)
        {
            return;
        }
        var yaw = ThirdPersonCamera.YawOf(InputTouchpad.horizontalDelta);
        var ahead = MathUtil.FromEulerDegrees(0f, yaw, 0f);
        var way = Vector3.Transform(Vector3.UnitZ, ahead) * MathF.Sign(move.X);
        // Walking back is walking that way, facing it.
        var face = MathUtil.YawDegrees(way);
        var now = Transform.EulerAngles.Y;
        var turn = Math.Clamp(MathUtil.DeltaAngle(now, face), -FaceSpeed * dt, FaceSpeed * dt);
        Transform.Rotation = MathUtil.FromEulerDegrees(0f, now + turn, 0f);
        var speed = input.GetKey(Key.LeftShift) ? RunSpeed : WalkSpeed;
        var position = Transform.Position + way * (MathF.Abs(move.X) * speed * dt);
        if (World.Physics.Raycast(position + Vector3.UnitY * 2f, -Vector3.UnitY, 6f, PhysicsWorld.DefaultRaycastLayers, out var hit))
        {
            position.Y = hit.Point.Y;
        }
        Transform.Position = position;
    }
}
