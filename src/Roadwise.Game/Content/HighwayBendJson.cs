using System.Text.Json.Serialization;

namespace Roadwise.Game.Content;

/// <summary>A corner of the loop's layout and the radius of the arc that rounds it, metres.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class HighwayBendJson
{
    public float? x;

    public float? z;

    public float? radius;
}
