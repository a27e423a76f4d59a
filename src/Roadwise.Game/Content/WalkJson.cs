using System.Text.Json.Serialization;

namespace Roadwise.Game.Content;

/// <summary>
/// A pedestrians' walk on the road from <see cref="from"/> to <see cref="to"/>: along its right-hand
/// pavement from <see cref="start"/> to <see cref="end"/> metres from the centre of the first, over a
/// zebra crossing, back along the other pavement and over a second crossing.
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class WalkJson
{
    public string? id;

    public string? from;

    public string? to;

    public float? start;

    public float? end;

    /// <summary>Walked the other way round.</summary>
    public bool? inverted;
}
