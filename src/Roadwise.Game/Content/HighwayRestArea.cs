namespace Roadwise.Game.Content;

/// <summary>
/// The rest area, in the loop's measure: the deceleration lane on the hard shoulder from
/// <see cref="Exit"/>, the slip road off at <see cref="Leave"/>, the rest area's one-way road at
/// <see cref="Offset"/> from <see cref="From"/> to <see cref="To"/> with its parking bays on the
/// right, and the slip road back on from <see cref="To"/> to <see cref="Join"/>, then its
/// acceleration lane to <see cref="End"/>.
/// </summary>
public sealed record HighwayRestArea(string Name, float Exit, float Leave, float From, float To, float Join, float End, float Offset, int Bays, float LaneCentre)
{
    /// <summary>The limits on the way in: down the exit's slip road, and on the rest area's road.</summary>
    public const int ExitLimit = 60;

    public const int RoadLimit = 30;

    /// <summary>Width of the rest area's road.</summary>
    public const float RoadWidth = 4.5f;

    /// <summary>
    /// A parking bay along the road: its length and its depth beside the road. Long enough that a
    /// car drives into it forwards with cars parked in the bays before and after it.
    /// </summary>
    public const float BayLength = 16f;

    public const float BayDepth = 3f;

    /// <summary>Room along the rest area's road before the first bay.</summary>
    public const float BaysFrom = 30f;

    /// <summary>How far right of the centre line the rest area's road, or a slip road to or from it, is at <paramref name="s"/> (Leave … Join).</summary>
    public float CentreAt(float s)
    {
        if (s <= Leave)
        {
            return LaneCentre;
        }
        if (s < From)
        {
            return LaneCentre + (Offset - LaneCentre) * HighwayMapData.Ease((s - Leave) / (From - Leave));
        }
        if (s <= To)
        {
            return Offset;
        }
        if (s < Join)
        {
            return LaneCentre + (Offset - LaneCentre) * HighwayMapData.Ease((Join - s) / (Join - To));
        }
        return LaneCentre;
    }

    /// <summary>The middle of bay <paramref name="bay"/> (0 first, the nearest the way in): metres along the loop.</summary>
    public float BayAt(int bay) => From + BaysFrom + BayLength * (bay + 0.5f);

    /// <summary>How far right of the centre line the bays' middle is.</summary>
    public float BayLateral => Offset + RoadWidth / 2f + BayDepth / 2f;
}
