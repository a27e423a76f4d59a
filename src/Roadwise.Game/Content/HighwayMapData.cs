using System.Numerics;
using Roadwise.Engine;

namespace Roadwise.Game.Content;

/// <summary>
/// The motorway's map after checking (<see cref="HighwayMapReader"/>): the loop's centre line and
/// cross-section, the reference waypoints and lane paths (node i of every lane beside waypoint i,
/// every lane with one node per waypoint, each on its lane), the junctions' slip roads, the rest
/// area, the gantries, the pool of traffic and the look, with the measures the road is built by.
/// </summary>
public sealed class HighwayMapData
{
    /// <summary>Materials the builder paints with; a map file gives a colour for each.</summary>
    public static readonly IReadOnlyList<string> RequiredMaterials =
    [
        "grass", "verge", "asphalt", "shoulder", "paint", "concrete", "steel", "post", "lamp", "sign", "sign text",
        "field", "crop", "stubble", "hill", "trunk", "leaves", "hedge", "wall", "roof", "glass", "cone", "works",
    ];

    /// <summary>The map's lanes: the right lane, the left lane, the other carriageway (driven the other way).</summary>
    public const int LaneCount = 3;

    internal HighwayMapData(string fileName, string name, int seed, IReadOnlyDictionary<string, Color> materials, Color skyTop, Color skyHorizon,
        float laneWidth, float medianWidth, float shoulderWidth, float vergeWidth, LoopLine line, Vector3[] waypoints, float[] waypointAlong,
        HighwayLane[] lanes, HighwaySlipRoad[] junctions, HighwayRestArea restArea, float[] gantries, (string Model, int Count)[] pool)
    {
        FileName = fileName;
        Name = name;
        Seed = seed;
        Materials = materials;
        SkyTop = skyTop;
        SkyHorizon = skyHorizon;
        LaneWidth = laneWidth;
        MedianWidth = medianWidth;
        ShoulderWidth = shoulderWidth;
        VergeWidth = vergeWidth;
        Line = line;
        Waypoints = waypoints;
        WaypointAlong = waypointAlong;
        Lanes = lanes;
        Junctions = junctions;
        RestArea = restArea;
        Gantries = gantries;
        Pool = pool;
    }

    public string FileName { get; }

    public string Name { get; }

    public int Seed { get; }

    public IReadOnlyDictionary<string, Color> Materials { get; }

    public Color SkyTop { get; }

    public Color SkyHorizon { get; }

    public float LaneWidth { get; }

    public float MedianWidth { get; }

    public float ShoulderWidth { get; }

    public float VergeWidth { get; }

    /// <summary>The centre line, down the middle of the central reservation.</summary>
    public LoopLine Line { get; }

    public IReadOnlyList<Vector3> Waypoints { get; }

    /// <summary>Metres along the loop of each waypoint.</summary>
    public IReadOnlyList<float> WaypointAlong { get; }

    public IReadOnlyList<HighwayLane> Lanes { get; }

    public IReadOnlyList<HighwaySlipRoad> Junctions { get; }

    public HighwayRestArea RestArea { get; }

    public IReadOnlyList<float> Gantries { get; }

    /// <summary>Model names and how many of each the pool holds.</summary>
    public IReadOnlyList<(string Model, int Count)> Pool { get; }

    /// <summary>The carriageway's inner edge line, metres right of the centre line.</summary>
    public float InnerEdge => MedianWidth / 2f;

    /// <summary>The carriageway's outer edge line, where the hard shoulder begins.</summary>
    public float OuterEdge => InnerEdge + 2f * LaneWidth;

    public float ShoulderEdge => OuterEdge + ShoulderWidth;

    public float BarrierLateral => ShoulderEdge + VergeWidth;

    /// <summary>Middle of a slip road's lane on the hard shoulder.</summary>
    public float SlipLaneCentre => OuterEdge + LaneWidth / 2f;

    /// <summary>Middle of lane 0 (the right lane) or lane 1 (the left lane) of either carriageway, metres from the centre line.</summary>
    public float LaneCentre(int lane) => InnerEdge + LaneWidth * (1.5f - lane);

    /// <summary>
    /// How much a traffic vehicle's mover cuts a bend, per metre of curvature and square metre of
    /// node spacing: it turns for the next node well before it reaches one, so on a bend it runs
    /// inside the line through the nodes by about this times spacing² / radius.
    /// </summary>
    public const float CornerCut = 0.41f;

    /// <summary>
    /// Where a lane's node goes, metres right of the centre line, for the lane at
    /// <paramref name="laneLateral"/> at <paramref name="along"/>, nodes <paramref name="spacing"/>
    /// apart: out from the lane's middle on a bend by as much as the traffic will cut it, so the
    /// vehicles keep to the middle.
    /// </summary>
    public static float NodeLateral(LoopLine line, float laneLateral, float along, float spacing)
    {
        var curvature = 0f;
        for (var k = -2; k <= 2; k++)
        {
            curvature += line.CurvatureAt(along + k * spacing / 4f);
        }
        return laneLateral - CornerCut * spacing * spacing * curvature / 5f;
    }

    /// <summary>Smooth from 0 to 1 and flat at both ends: how a slip road eases from one side-offset to another.</summary>
    public static float Ease(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Whether <paramref name="s"/> lies on the stretch from <paramref name="from"/> to <paramref name="to"/> going forward round the loop.</summary>
    public bool IsBetween(float s, float from, float to)
    {
        var length = Line.Length;
        var span = Wrap(to - from, length);
        return Wrap(s - from, length) <= span;
    }

    /// <summary>Metres forward round the loop from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public float Ahead(float from, float to) => Wrap(to - from, Line.Length);

    /// <summary>A pose on the ground at a place along the loop, facing the way the loop runs there.</summary>
    public (Vector3 Position, float Yaw) PoseAt(float s, float lateral) => (Line.OffsetAt(s, lateral), Line.YawAt(s));

    /// <summary>A distance taken round a loop of <paramref name="length"/> into 0 … length.</summary>
    internal static float Wrap(float s, float length)
    {
        var w = s % length;
        return w < 0f ? w + length : w;
    }
}
