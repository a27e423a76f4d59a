using System.Numerics;
using Roadwise.Engine;

namespace Roadwise.Game.Traffic;

/// <summary>
/// The pose a pooled motorway vehicle was built in, out of sight: where it goes back to whenever it
/// leaves the road.
/// </summary>
public sealed class HighwayTrafficVehicleInfo : Behaviour
{
    public Vector3 parkedPosition;

    public Quaternion parkedRotation = Quaternion.Identity;

    protected override void Awake()
    {
        parkedPosition = Transform.Position;
        parkedRotation = Transform.Rotation;
    }
}
