using System.Text.Json.Serialization;

namespace Roadwise.Game.Content;

/// <summary>
/// A lane path: either <see cref="through"/>, the intersections in driving order (the path keeps
/// to the right-hand lane and turns on the lane's arc), or <see cref="nodes"/>, its points on the
/// road as [x, z] pairs. A loop runs from its last point back to its first.
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class TrafficPathJson
{
    public string? id;

    public List<string?>? through;

    public List<float[]?>? nodes;

    public bool? loop;

    /// <summary>Stored last point first, so that its vehicles count their nodes downwards.</summary>
    public bool? inverted;

    /// <summary>Driven to its end and back again, facing each point exactly, instead of looped.</summary>
    public bool? backAndForth;
}
