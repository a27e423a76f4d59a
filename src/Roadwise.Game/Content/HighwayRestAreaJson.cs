using System.Text.Json.Serialization;

namespace Roadwise.Game.Content;

/// <summary>
/// The rest area, where the levels end: the deceleration lane from <see cref="exit"/>, the slip
/// road leaving the carriageway at <see cref="leave"/>, the rest area's road <see cref="offset"/>
/// metres right of the centre line from <see cref="from"/> to <see cref="to"/> with its row of
/// <see cref="bays"/> parking bays, and the slip road back that joins at <see cref="join"/> and
/// runs on as the acceleration lane to <see cref="end"/> (metres along the loop).
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class HighwayRestAreaJson
{
    public string? name;

    public float? exit;

    public float? leave;

    public float? from;

    public float? to;

    public float? join;

    public float? end;

    public float? offset;

    public int? bays;
}
