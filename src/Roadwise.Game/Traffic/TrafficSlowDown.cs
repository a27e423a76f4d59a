using Roadwise.Engine;

namespace Roadwise.Game.Traffic;

/// <summary>A slow-down zone (a trigger tagged "ai_slowdown"): traffic inside it drives at <see cref="speed"/>.</summary>
public sealed class TrafficSlowDown : Behaviour
{
    public static readonly string TAG = "ai_slowdown";

    /// <summary>km/h.</summary>
    public float speed = 40f;

    protected override void Awake() => GameObject.Tag = TAG;
}
