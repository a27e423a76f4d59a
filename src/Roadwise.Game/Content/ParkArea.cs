using System.Numerics;

namespace Roadwise.Game.Content;

/// <summary>A world-aligned rectangle of a map kept for trees and paths instead of buildings.</summary>
public readonly record struct ParkArea(Vector3 Center, float Width, float Depth)
{
    public bool Contains(Vector3 p, float margin = 0f) =>
        MathF.Abs(p.X - Center.X) <= Width / 2f + margin && MathF.Abs(p.Z - Center.Z) <= Depth / 2f + margin;
}
