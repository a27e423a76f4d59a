using System.Text.Json.Serialization;

namespace Roadwise.Game.Content;

/// <summary>
/// The motorway's cross-section, the same on both carriageways: the central reservation with its
/// barrier, two lanes, the hard shoulder (the slip roads' extra lanes run on it) and the verge to
/// the crash barrier. Metres.
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class HighwayRoadJson
{
    public float? laneWidth;

    /// <summary>Between the two carriageways' inner edge lines.</summary>
    public float? medianWidth;

    public float? shoulderWidth;

    /// <summary>From the shoulder's edge to the crash barrier.</summary>
    public float? vergeWidth;
}
