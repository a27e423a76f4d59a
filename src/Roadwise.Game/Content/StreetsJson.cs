using System.Text.Json.Serialization;

namespace Roadwise.Game.Content;

/// <summary>How densely the pavements are furnished.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class StreetsJson
{
    /// <summary>Metres between trees along a pavement.</summary>
    public float? treeSpacing;

    /// <summary>Metres between lamp posts along a pavement.</summary>
    public float? lampSpacing;

    /// <summary>A bench in every n-th gap between trees.</summary>
    public int? benchEvery;

    /// <summary>A bin in every n-th gap between trees.</summary>
    public int? binEvery;
}
