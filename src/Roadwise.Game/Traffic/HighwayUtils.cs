namespace Roadwise.Game.Traffic;

/// <summary>Index arithmetic on the motorway's loop of waypoints.</summary>
public static class HighwayUtils
{
    /// <summary>
    /// The waypoint <paramref name="delta"/> steps from <paramref name="currentWp"/> on a loop of
    /// <paramref name="wpCount"/>: for 0 ≤ currentWp &lt; wpCount and |delta| ≤ wpCount it lies in
    /// 0 … wpCount − 1.
    /// </summary>
    public static int GetCircularIndex(int wpCount, int currentWp, int delta)
    {
        var s = currentWp + delta;
        if (s < 1 && delta < 0)
        {
            s += wpCount;
        }
        return s % wpCount;
    }
}
