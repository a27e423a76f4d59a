using System.Numerics;

namespace Roadwise.Game.Content;

/// <summary>A checked slow-down zone: a box on the ground (centre, heading in degrees, size) and the speed traffic takes inside it, km/h.</summary>
public sealed record SlowDownZone(Vector3 Centre, float Yaw, Vector3 Size, float Speed);
