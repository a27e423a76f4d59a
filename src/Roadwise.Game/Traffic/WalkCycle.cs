using System.Numerics;
using Roadwise.Engine;

namespace Roadwise.Game.Traffic;

/// <summary>A pedestrian's legs and arms swing with the distance it walks, arms against legs; standing still it stands straight.</summary>
public sealed class WalkCycle : Behaviour
{
    /// <summary>Metres walked in one full cycle (two steps).</summary>
    public const float Stride = 1.3f;

    public const float LegSwing = 26f * MathUtil.Deg2Rad;

    public const float ArmSwing = 20f * MathUtil.Deg2Rad;

    public Transform? legLeft;
    public Transform? legRight;
    public Transform? armLeft;
    public Transform? armRight;

    private Vector3 _last;
    private bool _placed;
    private float _phase;
    private float _amount;

    /// <summary>Where in the cycle the figure is, 0..2π.</summary>
    public float Phase => _phase;

    protected override void LateUpdate()
    {
        var position = Transform.Position;
        if (!_placed)
        {
            _placed = true;
            _last = position;
        }
        var step = position - _last;
        step.Y = 0f;
        var walked = step.Length();
        _last = position;
        var dt = World.Time.DeltaTime;
        if (walked > 5f || dt <= 0f)
        {
            return;
        }
        _phase = (_phase + walked / Stride * 2f * MathF.PI) % (2f * MathF.PI);
        // Eases into the swing on setting off and out of it on stopping.
        _amount = MathUtil.MoveTowards(_amount, walked > 1e-4f ? 1f : 0f, dt * 4f);
        var swing = MathF.Sin(_phase) * _amount;
        Swing(legLeft, swing * LegSwing);
        Swing(legRight, -swing * LegSwing);
        Swing(armLeft, -swing * ArmSwing);
        Swing(armRight, swing * ArmSwing);
    }

    private static void Swing(Transform? limb, float angle)
    {
        if (limb is not null)
        {
            limb.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle);
        }
    }
}
