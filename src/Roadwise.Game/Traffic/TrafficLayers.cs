using Roadwise.Engine;

using Roadwise.Game.Rules;

namespace Roadwise.Game.Traffic;

/// <summary>The physics layers of the traffic, and what they do not meet.</summary>
public static class TrafficLayers
{
    /// <summary>Traffic vehicles, with the parked cars: the overtaking rule's rays look for this layer.</summary>
    public const int VEHICLES = OvertakeChecker.VEHICLE_LAYER;

    /// <summary>The traffic's front sensors.</summary>
    public const int SENSORS = 9;

    /// <summary>
    /// What the traffic never enters: the finish area. A vehicle that pulls up behind the parked
    /// player (its sensor's tip, or its nose, reaching into the box) would otherwise be taken for
    /// the last thing to arrive there and hide the player's car from the finish for good.
    /// </summary>
    public const int TRAFFIC_FREE = 10;

    /// <summary>Sensors meet neither each other nor the traffic-free layer; vehicles do not meet the traffic-free layer.</summary>
    public static void Apply(PhysicsWorld physics)
    {
        ArgumentNullException.ThrowIfNull(physics);
        physics.IgnoreLayerCollision(SENSORS, SENSORS);
        physics.IgnoreLayerCollision(SENSORS, TRAFFIC_FREE);
        physics.IgnoreLayerCollision(VEHICLES, TRAFFIC_FREE);
    }
}
