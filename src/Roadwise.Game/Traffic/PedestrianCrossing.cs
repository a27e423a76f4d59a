using Roadwise.Engine;

namespace Roadwise.Game.Traffic;

/// <summary>
/// Marks a zebra crossing in the scene: its object stands on the middle of the road, facing along
/// it. Pedestrians walk over here without looking; a careful driver never stands on one.
/// </summary>
public sealed class PedestrianCrossing : Behaviour
{
    /// <summary>How much road it covers, along the road, metres.</summary>
    public float width = 3f;

    /// <summary>From kerb to kerb, metres.</summary>
    public float length = 7f;
}
