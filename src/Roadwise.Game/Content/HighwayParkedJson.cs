using System.Text.Json.Serialization;

namespace Roadwise.Game.Content;

/// <summary>A car parked in a bay of the rest area, in one of the parked cars' looks.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class HighwayParkedJson
{
    public int? bay;

    public int? look;
}
