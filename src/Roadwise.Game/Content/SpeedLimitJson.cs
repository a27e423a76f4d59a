using System.Text.Json.Serialization;

namespace Roadwise.Game.Content;

/// <summary>
/// A speed-limit sign for traffic going <see cref="from"/> to <see cref="to"/>, at
/// <see cref="distance"/> metres from the centre of the first: from there on the limit is
/// <see cref="limit"/> km/h.
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class SpeedLimitJson
{
    public string? from;

    public string? to;

    public float? distance;

    public int? limit;
}
