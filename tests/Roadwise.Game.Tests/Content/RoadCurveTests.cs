/*
 * Builds lines from a start, corner points with radii and an end, and checks them against figures
 * worked out by hand. RoadCurve.Through makes most of the lines; its overload with an out
 * parameter gives null and a reason for a layout it refuses, while Join works from two positions
 * and headings and gives plain null. Distances along a line begin at 0 at its start, and a turn
 * from +Z towards +X is a right turn with positive curvature, offset sides and yaw following from
 * that.
 */
using System.Numerics;
using Roadwise.Game.Content;

namespace Roadwise.Game.Tests.Content;

/// <summary>Lines of straights and arcs: their length, their smoothness, projection onto them and the layouts they refuse.</summary>
public sealed class RoadCurveTests
{
    /// <summary>
    /// A bend's point is where its two straights would meet, so the line never touches it: a 90
    /// degree bend takes its radius off both runs. The s-bend is left with 80 - 30 = 50 m before,
    /// 60 - 30 - 30 = 0 between and 160 - 80 - 30 = 50 after, plus two quarter arcs of 15 pi each.
    /// </summary>
    public static TheoryData<string, Vector3, Bend[], Vector3, float> Layouts => new()
    {
        // A quarter turn right of radius 50 between two 100 m runs: 2 x (100 - 50) + 50 pi / 2.
        { "right quarter", new(0, 0, 0), [new(new(0, 0, 100), 50f)], new(100, 0, 100), 100f + 25f * MathF.PI },
        { "left quarter", new(0, 0, 0), [new(new(0, 0, 100), 50f)], new(-100, 0, 100), 100f + 25f * MathF.PI },
        // An S: right then left, each 90 degrees of radius 30, corners 60 m apart so the arcs touch.
        { "s-bend", new(0, 0, 0), [new(new(0, 0, 80), 30f), new(new(60, 0, 80), 30f)], new(60, 0, 160), 2f * 50f + 30f * MathF.PI },
        { "straight", new(0, 0, 0), [], new(30, 0, 40), 50f },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void A_layout_is_as_long_as_its_runs_and_arcs_and_never_kinks(string name, Vector3 start, Bend[] bends, Vector3 end, float length)
    {
        var line = RoadCurve.Through(start, bends, end);

        Assert.True(MathF.Abs(line.Length - length) < 0.01f, $"{name}: {line.Length} m, expected {length}");
        Assert.True(Vector3.Distance(line.Start, start) < 1e-3f && Vector3.Distance(line.End, end) < 1e-3f, name);
        // Step along it finely: position moves by the step, heading turns by at most step / radius.
        var previous = line.PointAt(0f);
        var heading = line.HeadingAt(0f);
        for (var s = 0.05f; s <= line.Length; s += 0.05f)
        {
            var p = line.PointAt(s);
            // A chord is never longer than its arc, so the upper bound leaves room only for float
            // rounding; a jump where a run meets an arc would break it.
            Assert.InRange(Vector3.Distance(previous, p), 0.049f, 0.0501f);
            var h = line.HeadingAt(s);
            // At radius 30 a step turns 0.05 / 30 = 0.0017 rad, a dot product of about 0.999999.
            // The limit is about 0.8 degrees, so a sharper corner at a join fails.
            Assert.True(Vector3.Dot(heading, h) > 0.9999f, $"{name}: kink at {s:F2} m");
            // The heading is the way the points go.
            Assert.True(Vector3.Dot(Vector3.Normalize(p - previous), h) > 0.999f, $"{name}: heading off the line at {s:F2} m");
            previous = p;
            heading = h;
        }
    }

    [Fact]
    public void Curvature_says_which_way_and_how_tight()
    {
        var right = RoadCurve.Through(Vector3.Zero, [new(new(0, 0, 100), 50f)], new(100, 0, 100));
        var left = RoadCurve.Through(Vector3.Zero, [new(new(0, 0, 100), 50f)], new(-100, 0, 100));

        // The first run covers 0 to 50 m and the arc 50 to about 128.5 m, so 20 m is on the
        // straight and 70 m on the arc.
        Assert.Equal(0f, right.CurvatureAt(20f));
        Assert.Equal(1f / 50f, right.CurvatureAt(70f), 5);
        Assert.Equal(-1f / 50f, left.CurvatureAt(70f), 5);
        // Yaw is in degrees from +Z and signed: a left turn must end at -90, not 270.
        Assert.Equal(90f, right.YawAt(right.Length), 2);
        Assert.Equal(-90f, left.YawAt(left.Length), 2);
        // Arcs lists bends and leaves out the straight runs, or there would be three entries here.
        var (start, arcLength, curvature) = Assert.Single(right.Arcs);
        Assert.Equal(50f, start, 3);
        Assert.Equal(25f * MathF.PI, arcLength, 3);
        Assert.Equal(0.02f, curvature, 5);
    }

    [Fact]
    public void Projecting_a_point_beside_the_line_gives_back_its_distance_and_offset()
    {
        var line = RoadCurve.Through(Vector3.Zero, [new(new(0, 0, 80), 30f), new(new(60, 0, 80), 30f)], new(60, 0, 160));
        // The arcs meet at 50 + 15 pi = 97.1 m, so 55, 70 and 95.5 lie on the right turn and 120
        // on the left one.
        foreach (var s in new[] { 0f, 12f, 55f, 70f, 95.5f, 120f, line.Length })
        {
            // Offsets stay well inside the 30 m radius; at an arc's centre all its points are
            // equally near and no single answer exists.
            foreach (var lateral in new[] { -6f, -1.75f, 0f, 1.75f, 6f })
            {
                var (along, side) = line.Project(line.OffsetAt(s, lateral));
                Assert.True(MathF.Abs(along - s) < 0.01f && MathF.Abs(side - lateral) < 0.01f, $"({s}, {lateral}) came back as ({along}, {side})");
            }
        }
    }

    [Fact]
    public void Reversed_runs_the_same_points_the_other_way()
    {
        var line = RoadCurve.Through(Vector3.Zero, [new(new(0, 0, 80), 30f), new(new(60, 0, 80), 30f)], new(60, 0, 160));
        var back = line.Reversed();

        Assert.Equal(line.Length, back.Length, 3);
        // Curvature jumps at a join, where either side could answer; steps of 7.3 m miss the joins
        // at 50, 97.1 and 144.2 m.
        for (var s = 0f; s <= line.Length; s += 7.3f)
        {
            Assert.True(Vector3.Distance(line.PointAt(s), back.PointAt(line.Length - s)) < 1e-3f, $"at {s}");
            Assert.True(Vector3.Dot(line.HeadingAt(s), -back.HeadingAt(line.Length - s)) > 0.9999f, $"heading at {s}");
            Assert.Equal(line.CurvatureAt(s), -back.CurvatureAt(line.Length - s), 5);
        }
    }

    [Fact]
    public void Stations_keep_chords_close_to_the_arc_and_land_on_every_join()
    {
        var line = RoadCurve.Through(Vector3.Zero, [new(new(0, 0, 100), 50f)], new(100, 0, 100));
        // At radius 50, 5 degrees is 4.4 m of arc, so the angle limits the steps in the bend and
        // maxStep those on the straights.
        var stations = line.Stations(0f, line.Length, maxStep: 10f, maxAngleDegrees: 5f);

        Assert.Equal(0f, stations[0]);
        Assert.Equal(line.Length, stations[^1], 3);
        Assert.Contains(stations, s => MathF.Abs(s - 50f) < 1e-3f);
        Assert.Contains(stations, s => MathF.Abs(s - (50f + 25f * MathF.PI)) < 1e-3f);
        for (var i = 1; i < stations.Count; i++)
        {
            var step = stations[i] - stations[i - 1];
            // The lower bound rules out repeated stations, which would give chords of no length.
            Assert.InRange(step, 1e-3f, 10.001f);
            var middle = (stations[i] + stations[i - 1]) / 2f;
            // The arc's sagitta over a 5 degree chord at radius 50 is under 5 cm.
            var chordMiddle = (line.PointAt(stations[i]) + line.PointAt(stations[i - 1])) / 2f;
            // 50 x (1 - cos 2.5°) = 0.048 m, just inside the limit; a 10 m step on the arc would
            // stray 0.25 m.
            Assert.True(Vector3.Distance(chordMiddle, line.PointAt(middle)) < 0.05f, $"chord {i} strays");
        }
    }

    [Fact]
    public void Joining_two_headings_rounds_their_corner_with_the_largest_arc_that_fits()
    {
        // From the end of one lane into another at right angles, 9 m from the corner each way: a quarter circle of radius 9.
        var quarter = RoadCurve.Join(new(0, 0, 0), Vector3.UnitZ, new(9, 0, 9), Vector3.UnitX)!;
        Assert.Equal(9f * MathF.PI / 2f, quarter.Length, 3);
        Assert.Equal(1f / 9f, quarter.CurvatureAt(1f), 4);

        // Askew and uneven: 20 m to the corner on one side, 8 on the other; the longer side starts straight.
        var heading = Vector3.Normalize(new Vector3(1, 0, 1));
        // The corner is the origin and the turn 45 degrees. The 8 m side sets the radius, 8 / tan
        // 22.5° = 19.3 m, which leaves 20 - 8 = 12 m straight first.
        var skew = RoadCurve.Join(new(0, 0, -20), Vector3.UnitZ, new Vector3(0, 0, 0) + heading * 8f, heading)!;
        Assert.Equal(0f, skew.CurvatureAt(5f));
        Assert.True(Vector3.Distance(skew.End, heading * 8f) < 1e-3f);
        Assert.True(Vector3.Dot(skew.HeadingAt(skew.Length), heading) > 0.9999f);

        Assert.True(RoadCurve.Join(Vector3.Zero, Vector3.UnitZ, new(0, 0, 30), Vector3.UnitZ)!.IsStraight);
        // Behind, or parallel and beside: no one corner joins them.
        Assert.Null(RoadCurve.Join(Vector3.Zero, Vector3.UnitZ, new(10, 0, -10), Vector3.UnitX));
        Assert.Null(RoadCurve.Join(Vector3.Zero, Vector3.UnitZ, new(3, 0, 30), Vector3.UnitZ));
    }

    /// <summary>
    /// A right-angled bend needs its radius plus startRun before the corner. Radius 50 alone would
    /// fit in 60 m; the 20 m startRun makes it 70. A negative radius would pass that sum, so it has
    /// a refusal of its own.
    /// </summary>
    [Theory]
    [InlineData(100f, 10f, "bend 0 (radius 100 m) needs 110 m from the start, which is 60 m away")]
    [InlineData(50f, 20f, "bend 0 (radius 50 m) needs 70 m from the start, which is 60 m away")]
    [InlineData(-5f, 0f, "bend 0 has radius -5; a bend needs a radius above zero")]
    public void A_bend_that_does_not_fit_is_refused_with_its_reason(float radius, float startRun, string problem)
    {
        var line = RoadCurve.Through(Vector3.Zero, [new(new(0, 0, 60), radius)], new(200, 0, 60), out var why, startRun);

        Assert.Null(line);
        Assert.Equal(problem, why);
    }

    [Fact]
    public void Two_bends_too_close_and_a_hairpin_that_turns_back_are_refused()
    {
        Assert.Null(RoadCurve.Through(Vector3.Zero, [new(new(0, 0, 80), 40f), new(new(50, 0, 80), 40f)], new(50, 0, 200), out var crowded));
        Assert.Equal("bends 0 and 1 need 80 m between their corners, which are 50 m apart", crowded);

        // The road turns by about 179 degrees, where even a 5 m radius would need some 800 m of
        // run; the reason must name the turn, not the missing length.
        Assert.Null(RoadCurve.Through(Vector3.Zero, [new(new(0, 0, 80), 5f)], new(1, 0, 0), out var back));
        Assert.StartsWith("bend 0 turns back on itself", back);
    }
}
