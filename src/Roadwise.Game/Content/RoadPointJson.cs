using System.Text.Json.Serialization;

namespace Roadwise.Game.Content;

/// <summary>
/// A place in the right-hand lane of the road from one intersection to the next, facing the
/// second: <see cref="distance"/> metres from the centre of <see cref="from"/>.
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class RoadPointJson
{
    public string? from;

    public string? to;

    public float? distance;
}
