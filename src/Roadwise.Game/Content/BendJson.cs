using System.Text.Json.Serialization;

namespace Roadwise.Game.Content;

/// <summary>A corner of a winding line on the ground, rounded by an arc of <see cref="radius"/> metres.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class BendJson
{
    public float? x;

    public float? z;

    public float? radius;
}
