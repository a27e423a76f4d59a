using System.Text.Json.Serialization;

namespace Roadwise.Game.Content;

/// <summary>A rectangle (centre and size, world axes) kept free of buildings and planted with trees.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class ParkJson
{
    public float? x;

    public float? z;

    public float? width;

    public float? depth;
}
