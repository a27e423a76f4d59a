namespace Roadwise.Game.Content;

/// <summary>A pedestrian a scene starts with: on <see cref="Walk"/>, <see cref="At"/> metres along it.</summary>
public sealed record PedestrianPlacement(WalkData Walk, float At);
