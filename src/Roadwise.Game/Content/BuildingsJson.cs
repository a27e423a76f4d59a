using System.Text.Json.Serialization;

namespace Roadwise.Game.Content;

/// <summary>
/// How the rows of buildings along the roads are grown: each range is [min, max] in metres and
/// every building draws its own size from them.
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class BuildingsJson
{
    /// <summary>Facade colours ("#rrggbb"), one picked per building.</summary>
    public List<string>? colors;

    public float[]? width;

    public float[]? depth;

    public float[]? height;

    public float[]? gap;

    /// <summary>Distance from the back of the pavement to the facade.</summary>
    public float? setback;

    public float? floorHeight;

    /// <summary>Village houses: a pitched roof and windows one by one, instead of a flat roof and bands of glass.</summary>
    public bool? pitchedRoofs;
}
