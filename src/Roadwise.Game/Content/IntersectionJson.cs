using System.Text.Json.Serialization;

namespace Roadwise.Game.Content;

/// <summary>
/// One node of the network. Its rotation (degrees about Y) sets its own axes, which number its
/// gates; every road must leave it along one of those axes.
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class IntersectionJson
{
    public string? id;

    public float? x;

    public float? z;

    public float? rotation;

    /// <summary>Whether the intersection gets traffic lights.</summary>
    public bool? lights;

    /// <summary>The gates whose incoming traffic meets a stop sign at the line: side roads meeting a main road.</summary>
    public List<int>? stops;
}
