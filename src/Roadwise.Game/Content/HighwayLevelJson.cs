using System.Text.Json.Serialization;

namespace Roadwise.Game.Content;

/// <summary>
/// A motorway level as written (content/levels/highway/*.json): where the drive starts (a
/// junction's slip road, or a bay of the rest area), how busy the road is, the checkpoints, the
/// speed-limit signs, the road works, the bay it ends in and the cars parked in the others.
/// Places along the road are metres along the loop. The free-ride file has only the start and,
/// at will, the traffic. <see cref="HighwayLevelData"/> is the checked form.
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class HighwayLevelJson
{
    public string? map;

    public HighwayStartJson? start;

    public HighwayTrafficJson? traffic;

    public List<float>? checkpoints;

    public List<HighwaySignJson?>? speedLimits;

    public List<HighwayWorksJson?>? works;

    /// <summary>The rest area's bay the car parks in.</summary>
    public int? finishBay;

    public List<HighwayParkedJson?>? parkedCars;
}
