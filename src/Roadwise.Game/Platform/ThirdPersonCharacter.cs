using System.Numerics;
using Roadwise.Engine;

namespace Roadwise.Game.Platform;

/// <summary>
/// A person on foot for free ride: W and S walk forward and back, A and D turn, Shift runs. The feet
/// follow the ground below (a ray from above the head), so kerbs and slopes are walked over.
/// </summary>
public sealed class ThirdPersonCharacter : Behaviour
{
    public float WalkSpeed = 2.2f;

    public float RunSpeed = 5f;

    /// <summary>Degrees per second.</summary>
    public float TurnSpeed = 150f;

    /// <summary>False while the person sits in a car.</summary>
    public bool controlEnabled = true;

    /// <summary>Set by a test instead of the keyboard: forward -1..1, turn -1..1.</summary>
    public Vector2? ScriptedInput { get; set; }

    protected override void Update()
    {
        if (!controlEnabled)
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
            Transform.Rotate(new Vector3(0f, move.Y * TurnSpeed * dt, 0f));
        }
        var speed = input.GetKey(Key.LeftShift) ? RunSpeed : WalkSpeed;
        var position = Transform.Position + Transform.Forward * (move.X * speed * dt);
        if (World.Physics.Raycast(position + Vector3.UnitY * 2f, -Vector3.UnitY, 6f, PhysicsWorld.DefaultRaycastLayers, out var hit))
        {
            position.Y = hit.Point.Y;
        }
        Transform.Position = position;
    }
}
