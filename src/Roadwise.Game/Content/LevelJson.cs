using System.Text.Json.Serialization;

namespace Roadwise.Game.Content;

/// <summary>
/// A level file as written (content/levels/&lt;map&gt;/*.json): where the car starts, the turns of
/// its route, where it parks and, optionally, the stop signs, speed-limit signs and parked cars
/// along the way. The free-ride file of a map has only the start.
/// <see cref="LevelData"/> is the checked form.
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class LevelJson
{
    /// <summary>The map the level is played on (its name, as in the map file).</summary>
    public string? map;

    public RoadPointJson? start;

    public List<RouteStepJson?>? route;

    public RoadPointJson? finish;

    /// <summary>Stop lines, each across the right-hand lane at its point, for traffic going from → to.</summary>
    public List<RoadPointJson?>? stops;

    public List<SpeedLimitJson?>? speedLimits;

    public List<ParkedCarJson?>? parkedCars;

    /// <summary>Traffic of the level's own on top of the map's.</summary>
    public LevelTrafficJson? traffic;
}
