using System.Text.Json.Serialization;

namespace Roadwise.Game.Content;

/// <summary>Where a motorway drive starts: on a junction's slip road (by name, so many metres from its far end), or parked in a bay of the rest area.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class HighwayStartJson
{
    public string? junction;

    public float? distance;

    public int? bay;
}
