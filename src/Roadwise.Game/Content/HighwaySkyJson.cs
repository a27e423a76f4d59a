using System.Text.Json.Serialization;

namespace Roadwise.Game.Content;

/// <summary>The motorway's own sky: the colour overhead and at the horizon, where the haze meets it.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class HighwaySkyJson
{
    public string? top;

    public string? horizon;
}
