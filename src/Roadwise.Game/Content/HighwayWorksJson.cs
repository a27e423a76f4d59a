using System.Text.Json.Serialization;

namespace Roadwise.Game.Content;

/// <summary>Road works on the hard shoulder, coned off from <see cref="from"/> to <see cref="to"/> (metres along the loop).</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class HighwayWorksJson
{
    public float? from;

    public float? to;
}
