using System.Text.Json.Serialization;

namespace Roadwise.Game.Content;

/// <summary>One lane's path: how far right of the centre line it runs, whether traffic drives it from its last node to its first, and its nodes ([x, z]).</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class HighwayLaneJson
{
    public float? lateral;

    public bool? inverted;

    public List<float[]?>? nodes;
}
