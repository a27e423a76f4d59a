using System.Text.Json.Serialization;

namespace Roadwise.Game;

/// <summary>
/// A level file as written (content/levels/&lt;map&gt;/*.json): where the car starts, the turns of
/// its route and where it parks. The free-ride file of a map has only the start.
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
}
