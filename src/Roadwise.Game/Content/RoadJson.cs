using System.Text.Json.Serialization;

namespace Roadwise.Game.Content;

/// <summary>A straight two-way road between two intersections, named by id.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class RoadJson
{
    public string? a;

    public string? b;
}
