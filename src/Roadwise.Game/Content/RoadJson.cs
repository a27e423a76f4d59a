using System.Text.Json.Serialization;

namespace Roadwise.Game.Content;

/// <summary>
/// A two-way road between two intersections, named by id: straight from one centre to the other,
/// or through the corner points of its bends, each rounded by its radius.
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class RoadJson
{
    public string? a;

    public string? b;

    /// <summary>Corners between a and b, in order; none for a straight road.</summary>
    public List<BendJson?>? bends;

    /// <summary>Pavements on kerbs each side (the default), or false for a country road with grass verges.</summary>
    public bool? pavements;

    /// <summary>For a road without pavements: whether hedges line it, as the countryside's hedgerows say unless given.</summary>
    public bool? hedges;
}
