using System.Numerics;

namespace Roadwise.Game.Content;

/// <summary>
/// One prop of a map's layout. Position is the centre of its footprint on the ground; Yaw turns
/// its local +Z (a bench's back, a building's rear) in degrees about Y; Size is a building's
/// width (local X), height and depth (local Z); Variant picks a building's colour.
/// </summary>
public readonly record struct PlacedProp(PropKind Kind, Vector3 Position, float Yaw, Vector3 Size = default, int Variant = 0);
