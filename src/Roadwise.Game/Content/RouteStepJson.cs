using System.Text.Json.Serialization;

namespace Roadwise.Game.Content;

/// <summary>One intersection the route passes and the turn it takes there ("LEFT", "RIGHT", "FORWARD").</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class RouteStepJson
{
    public string? intersection;

    public string? turn;
}
