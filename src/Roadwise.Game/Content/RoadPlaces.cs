namespace Roadwise.Game.Content;

/// <summary>
/// Places on a map's roads as the level and traffic files name them: an intersection by its id,
/// the road joining two of them, and a point some metres along that road. Each reports what is
/// wrong under the field it reads, and gives null then.
/// </summary>
internal static class RoadPlaces
{
    /// <summary>
    /// The intersection of that id: a problem when it is missing, or <paramref name="unknown"/>
    /// (after the id) when the map has none of that id.
    /// </summary>
    public static RoadNode? Intersection(string? id, string field, MapData map, ContentProblems p, string unknown)
    {
        if (!p.Require(id, field))
        {
            return null;
        }
        var node = map.Node(id);
        if (node is null)
        {
            p.Add(field, $"'{id}' {unknown}");
        }
        return node;
    }

    /// <summary>The road joining two intersections; a problem when no road does.</summary>
    public static RoadSegment? Between(RoadNode from, RoadNode to, string field, MapData map, ContentProblems p)
    {
        var road = map.RoadBetween(from, to);
        if (road is null)
        {
            p.Add(field, $"is on no road: {from.Id} and {to.Id} are not joined");
        }
        return road;
    }

    /// <summary>
    /// A point <paramref name="distance"/> metres from <paramref name="fromId"/> along its road to
    /// <paramref name="toId"/> (the fields .from, .to and .distance under <paramref name="field"/>).
    /// </summary>
    public static RoadPoint? Point(string? fromId, string? toId, float? distance, string field, MapData map, ContentProblems p, string unknown)
    {
        var from = Intersection(fromId, field + ".from", map, p, unknown);
        var to = Intersection(toId, field + ".to", map, p, unknown);
        var distanceOk = p.RequireFinite(distance, field + ".distance");
        if (from is null || to is null)
        {
            return null;
        }
        var road = Between(from, to, field, map, p);
        return road is not null && distanceOk ? new RoadPoint(from, to, road, distance!.Value) : null;
    }
}

/// <summary>A checked point on a road: driven from <see cref="From"/> towards <see cref="To"/>, <see cref="Distance"/> metres from <see cref="From"/>.</summary>
internal readonly record struct RoadPoint(RoadNode From, RoadNode To, RoadSegment Road, float Distance);
