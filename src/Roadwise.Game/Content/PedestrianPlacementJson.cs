using System.Text.Json.Serialization;

namespace Roadwise.Game.Content;

/// <summary>A pedestrian of the scene: on <see cref="walk"/>, <see cref="at"/> metres along it.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class PedestrianPlacementJson
{
    public string? walk;

    public float? at;
}
