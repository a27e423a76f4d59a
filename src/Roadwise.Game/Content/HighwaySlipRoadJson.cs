using System.Text.Json.Serialization;

namespace Roadwise.Game.Content;

/// <summary>
/// A junction's slip road onto the motorway: it comes in from <see cref="offset"/> metres right of
/// the centre line at <see cref="from"/>, reaches the hard shoulder at <see cref="join"/> and runs
/// on as the acceleration lane to <see cref="end"/> (metres along the loop).
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class HighwaySlipRoadJson
{
    public string? name;

    public float? from;

    public float? join;

    public float? end;

    public float? offset;
}
