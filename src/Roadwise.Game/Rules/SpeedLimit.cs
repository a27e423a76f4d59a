using Roadwise.Engine;

namespace Roadwise.Game.Rules;

/// <summary>
/// A speed-limit sign's trigger volume: a car passing it drives under <see cref="speedLimit"/>
/// from then on, the player's car and the traffic alike.
/// </summary>
public sealed class SpeedLimit : Behaviour
{
    public static readonly string TAG = "speed_limit";

    /// <summary>The limit the sign sets, km/h. Above 200 it lifts the limit and the HUD shows no sign.</summary>
    public int speedLimit = 50;

    protected override void Start() => GameObject.Tag = TAG;
}
