using System.Text.Json.Serialization;

namespace Roadwise.Game.Content;

/// <summary>A level's own traffic on top of its map's: vehicles and pedestrians it adds, and map paths whose vehicles it leaves out.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class LevelTrafficJson
{
    public List<VehiclePlacementJson?>? vehicles;

    public List<PedestrianPlacementJson?>? pedestrians;

    /// <summary>Ids of map paths that carry no vehicles in this level.</summary>
    public List<string?>? without;
}
