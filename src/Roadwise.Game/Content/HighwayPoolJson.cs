using System.Text.Json.Serialization;

namespace Roadwise.Game.Content;

/// <summary>So many traffic vehicles of one model (by name) in the motorway's pool, their paints taken in turn.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class HighwayPoolJson
{
    public string? model;

    public int? count;
}
