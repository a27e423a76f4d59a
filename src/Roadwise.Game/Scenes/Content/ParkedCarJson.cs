using System.Text.Json.Serialization;

namespace Roadwise.Game;

/// <summary>
/// A car parked against the kerb of the lane from <see cref="from"/> to <see cref="to"/>, its
/// centre <see cref="distance"/> metres from the centre of the first; <see cref="look"/> picks
/// one of <see cref="ParkedCarBuilder.Looks"/> (the first when left out).
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class ParkedCarJson
{
    public string? from;

    public string? to;

    public float? distance;

    public int? look;
}
