using System.Text.Json.Serialization;

namespace Roadwise.Game.Content;

/// <summary>
/// The motorway's map file as written (content/maps/highway.json): the loop's centre line, the
/// cross-section, the reference waypoints and the lane paths the traffic drives, the junctions'
/// slip roads, the rest area, the pool of traffic and the look. Points are [x, z] in metres;
/// places along the road are metres along the loop from its start. <see cref="HighwayMapData"/>
/// is the checked form.
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class HighwayMapJson
{
    public string? name;

    /// <summary>Seeds the fields, hills and trees, so the same file always grows the same country.</summary>
    public int? seed;

    /// <summary>Colours by material name ("#rrggbb").</summary>
    public Dictionary<string, string>? materials;

    public HighwaySkyJson? sky;

    public HighwayRoadJson? road;

    public HighwayLoopJson? loop;

    /// <summary>The reference waypoints, in driving order round the loop, on its centre line.</summary>
    public List<float[]?>? waypoints;

    /// <summary>The lane paths, index = lane: the right lane, the left lane, the other carriageway.</summary>
    public List<HighwayLaneJson?>? lanes;

    public List<HighwaySlipRoadJson?>? junctions;

    public HighwayRestAreaJson? restArea;

    /// <summary>Places of the overhead sign gantries, metres along the loop.</summary>
    public List<float>? gantries;

    public List<HighwayPoolJson?>? pool;
}
