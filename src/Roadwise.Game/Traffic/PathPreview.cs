using System.Numerics;

namespace Roadwise.Game.Traffic;

/// <summary>
/// Where a mover will be: points further along its path from where it stands now, node by node in
/// the order it takes them. A driver's guess, not the mover's exact curve: it cuts no corners.
/// </summary>
public static class PathPreview
{
    /// <summary>
    /// Fills <paramref name="points"/> with the mover's place every <paramref name="step"/> metres
    /// ahead of it, the first one step on; returns how many were filled (fewer where a path ends).
    /// </summary>
    public static int Ahead(WaypointMover mover, float step, Span<Vector3> points)
    {
        ArgumentNullException.ThrowIfNull(mover);
        var path = mover.path;
        if (path is null || !mover.isStarted || path.nodeCount < 2 || points.Length == 0 || !(step > 0f))
        {
            return 0;
        }
        var from = mover.Transform.Position;
        var target = mover.currentPoint;
        var backward = mover is PathFollower { isBackward: true };
        var linear = mover is PathFollower { type: PathFollower.Type.LINEAR };
        var filled = 0;
        var next = step;
        var walked = 0f;
        // A long path is walked at most once round.
        for (var guard = 0; guard <= path.nodeCount && filled < points.Length; guard++)
        {
            if ((uint)target >= (uint)path.nodeCount)
            {
                break;
            }
            var to = path.nodes[target].Position;
            var length = Vector3.Distance(from, to);
            while (next <= walked + length && filled < points.Length)
            {
                points[filled++] = Vector3.Lerp(from, to, (next - walked) / Math.Max(length, 1e-6f));
                next += step;
            }
            walked += length;
            from = to;
            target = Next(path, target, linear, ref backward);
        }
        return filled;
    }

    private static int Next(PathController path, int current, bool linear, ref bool backward)
    {
        var count = path.nodeCount;
        if (linear)
        {
            if (backward)
            {
                if (current - 1 < 0)
                {
                    backward = false;
                    return 1;
                }
                return current - 1;
            }
            if (current + 1 >= count)
            {
                backward = true;
                return count - 2;
            }
            return current + 1;
        }
        return path.isInverted ? WaypointMover.nfmod(current - 1, count) : (current + 1) % count;
    }
}
