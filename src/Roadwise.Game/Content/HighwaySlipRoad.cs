namespace Roadwise.Game.Content;

/// <summary>
/// A slip road onto the motorway, in the loop's own measure (metres along it, metres right of the
/// centre line): it comes in from <see cref="Offset"/> at <see cref="From"/>, eases onto the hard
/// shoulder by <see cref="Join"/> and runs on there as the acceleration lane, centred on
/// <see cref="LaneCentre"/>, to <see cref="End"/>, where its taper begins.
/// </summary>
public sealed record HighwaySlipRoad(string Name, float From, float Join, float End, float Offset, float LaneCentre)
{
    /// <summary>Length of the taper at the end of an acceleration lane (and before a deceleration lane), metres.</summary>
    public const float TaperLength = 80f;

    /// <summary>How far right of the centre line the slip road's middle is at <paramref name="s"/> (From … End).</summary>
    public float CentreAt(float s) => s >= Join ? LaneCentre : LaneCentre + (Offset - LaneCentre) * HighwayMapData.Ease((Join - s) / (Join - From));

    /// <summary>Where the level's drive starts from on it: <paramref name="distance"/> metres from its far end.</summary>
    public float StartAt(float distance) => From + distance;
}
