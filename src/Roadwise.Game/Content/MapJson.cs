using System.Text.Json.Serialization;

namespace Roadwise.Game.Content;

/// <summary>
/// A map file as written (content/maps/*.json): the road network, the look, and the few numbers
/// the town's buildings and street furniture are grown from. <see cref="MapData"/> is the checked form.
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class MapJson
{
    public string? name;

    /// <summary>Seeds the generated parts, so the same file always grows the same town.</summary>
    public int? seed;

    public RoadStyleJson? road;

    /// <summary>Colours by material name ("#rrggbb").</summary>
    public Dictionary<string, string>? materials;

    public BuildingsJson? buildings;

    public StreetsJson? streets;

    public List<IntersectionJson?>? intersections;

    public List<RoadJson?>? roads;

    public List<ParkJson?>? parks;

    public List<PropJson?>? props;

    /// <summary>Fields, woods, farms, railways and rivers out of town; none in the city.</summary>
    public CountrysideJson? countryside;

    /// <summary>The lane paths, walks, slow-down zones, signs, vehicles and pedestrians of the map.</summary>
    public TrafficJson? traffic;
}
