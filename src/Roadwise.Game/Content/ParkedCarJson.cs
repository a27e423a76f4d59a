using System.Text.Json.Serialization;

namespace Roadwise.Game.Content;

/// <summary>
/// A car parked against the kerb of the lane from <see cref="from"/> to <see cref="to"/>, its
/// centre <see cref="distance"/> metres from the centre of the first; <see cref="look"/> picks
/// one of <see cref="VehicleModels.ParkedLooks"/> (the first when left out).
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class ParkedCarJson
{
    public string? from;

    public string? to;

    public float? distance;

    public int? look;
}
