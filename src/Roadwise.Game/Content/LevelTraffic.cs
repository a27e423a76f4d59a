namespace Roadwise.Game.Content;

/// <summary>The traffic a level scene starts with: its map's, less the paths it leaves out, and its own.</summary>
public sealed record LevelTraffic(IReadOnlyList<VehiclePlacement> Vehicles, IReadOnlyList<PedestrianPlacement> Pedestrians)
{
    public static readonly LevelTraffic None = new([], []);
}
