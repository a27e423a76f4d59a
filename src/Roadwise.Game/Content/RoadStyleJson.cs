using System.Text.Json.Serialization;

namespace Roadwise.Game.Content;

/// <summary>The cross-section every road of a map shares: two lanes, a pavement each side.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class RoadStyleJson
{
    public float? laneWidth;

    public float? pavementWidth;

    public float? kerbHeight;

    /// <summary>Radius of the kerb round a junction's corner where two roads meet.</summary>
    public float? cornerRadius;
}
