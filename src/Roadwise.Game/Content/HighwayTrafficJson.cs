using System.Text.Json.Serialization;

namespace Roadwise.Game.Content;

/// <summary>How busy a level's motorway is: the most vehicles on the road at once and the seconds between two of them, [min, max].</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class HighwayTrafficJson
{
    public int? maxActive;

    public float[]? gap;
}
