using System.Text.Json.Serialization;

namespace Roadwise.Game.Content;

/// <summary>
/// A slow-down zone: over a whole <see cref="intersection"/> and the first metres of its roads, or
/// across a road from <see cref="from"/> to <see cref="to"/>, <see cref="length"/> metres long and
/// centred <see cref="distance"/> metres from the centre of the first.
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class SlowDownJson
{
    public string? intersection;

    public string? from;

    public string? to;

    public float? distance;

    public float? length;

    /// <summary>km/h inside the zone.</summary>
    public float? speed;
}
