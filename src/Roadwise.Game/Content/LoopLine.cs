using System.Numerics;

namespace Roadwise.Game.Content;

/// <summary>
/// A road line (<see cref="RoadCurve"/>) that closes on itself: laid from a start on a straight,
/// through every bend and back to the start, with distances along it that wrap round: the centre
/// line of a motorway round its loop, lap after lap.
/// </summary>
public sealed class LoopLine
{
    private LoopLine(RoadCurve curve)
    {
        Curve = curve;
        Length = curve.Length;
    }

    /// <summary>The road line once round, from the start; distances on it do not wrap.</summary>
    public RoadCurve Curve { get; }

    /// <summary>Metres once round.</summary>
    public float Length { get; }

    /// <summary>
    /// The loop from <paramref name="start"/> round each bend and straight back to the start. Null,
    /// with the reason in <paramref name="problem"/>, when there are fewer than three bends or the
    /// road line cannot be laid (<see cref="RoadCurve.Through(Vector3, IReadOnlyList{Bend}, Vector3, out string?, float, float)"/>).
    /// </summary>
    public static LoopLine? Through(Vector3 start, IReadOnlyList<Bend> bends, out string? problem)
    {
        if (bends.Count < 3)
        {
            problem = $"has {bends.Count} bends; a loop needs 3 or more";
            return null;
        }
        var curve = RoadCurve.Through(start, bends, start, out problem);
        return curve is null ? null : new LoopLine(curve);
    }

    /// <summary>A distance taken round the loop into 0 … <see cref="Length"/>.</summary>
    public float Wrap(float s)
    {
        var w = s % Length;
        return w < 0f ? w + Length : w;
    }

    public Vector3 PointAt(float s) => Curve.PointAt(Wrap(s));

    /// <summary>The unit heading at a distance along the loop.</summary>
    public Vector3 HeadingAt(float s) => Curve.HeadingAt(Wrap(s));

    public Vector3 RightAt(float s) => Curve.RightAt(Wrap(s));

    /// <summary>Heading in degrees about Y (0 along +Z, 90 along +X).</summary>
    public float YawAt(float s) => Curve.YawAt(Wrap(s));

    /// <summary>A point <paramref name="lateral"/> metres right of the line (left when negative).</summary>
    public Vector3 OffsetAt(float s, float lateral) => Curve.OffsetAt(Wrap(s), lateral);

    /// <summary>1 / radius at a distance, positive where the loop bends right, 0 on a straight.</summary>
    public float CurvatureAt(float s) => Curve.CurvatureAt(Wrap(s));

    /// <summary>The distance along the loop of the point nearest to <paramref name="position"/>, and how far right of it the position is.</summary>
    public (float Along, float Lateral) Project(Vector3 position) => Curve.Project(position);

    /// <summary>
    /// As <see cref="Project"/>, looking only within <paramref name="window"/> metres either way
    /// of <paramref name="near"/> (unwrapped: the answer is near <paramref name="near"/>, laps and
    /// all). What a driver following the loop uses every frame: the loop may pass close by itself,
    /// and it takes a few steps of arithmetic rather than a look at every piece.
    /// </summary>
    public (float Along, float Lateral) ProjectNear(Vector3 position, float near, float window = 60f)
    {
        var q = new Vector3(position.X, 0f, position.Z);
        // Newton steps on the point's offset along the line's tangent.
        var s = near;
        for (var i = 0; i < 4; i++)
        {
            var d = q - PointAt(s);
            var step = Vector3.Dot(d, HeadingAt(s));
            var lateral = Vector3.Dot(d, RightAt(s));
            // On an arc the offset along shrinks or grows with the distance from its centre.
            var scale = 1f - CurvatureAt(s) * lateral;
            s += scale > 0.2f ? step / scale : step;
            s = Math.Clamp(s, near - window, near + window);
        }
        return (s, Vector3.Dot(q - PointAt(s), RightAt(s)));
    }
}
