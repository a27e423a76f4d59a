namespace Roadwise.Game.Content;

/// <summary>The checked building parameters of a map: ranges in metres, colours by index.</summary>
public sealed record BuildingRules(
    IReadOnlyList<Engine.Color> Colors,
    float MinWidth,
    float MaxWidth,
    float MinDepth,
    float MaxDepth,
    float MinHeight,
    float MaxHeight,
    float MinGap,
    float MaxGap,
    float Setback,
    float FloorHeight)
{
    /// <summary>Houses with a pitched roof rather than town blocks with a flat one.</summary>
    public bool PitchedRoofs { get; init; }
}
