using System.Text.Json.Serialization;

namespace Roadwise.Game.Content;

/// <summary>A speed-limit sign over this carriageway: where (metres along the loop) and the limit in km/h.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class HighwaySignJson
{
    public float? at;

    public int? limit;
}
