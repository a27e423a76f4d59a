/*
 * Drives path followers and pedestrians over small hand-made paths in a bare traffic world and
 * checks which node they head for, how they move and how speeds convert. A mover is given its
 * path, start node and speed first, then StartMove picks the first target, and the world is
 * stepped by frames or seconds. Two values are followed side by side: currentPoint, the node index
 * wrapped to the path, and currentPointNoMod, a running count that is free to pass the last node
 * or drop below zero.
 */
using System.Numerics;
using Roadwise.Engine.Tests;
using Roadwise.Engine;
using Roadwise.Game.Traffic;

namespace Roadwise.Game.Tests.Traffic;

/// <summary>The movers on their own: targets, counters, turning back, inverted paths, stopping and the speed units.</summary>
public sealed class PathFollowingTests
{
    private static readonly Vector3[] Square = [new(0f, 0f, 0f), new(0f, 0f, 30f), new(30f, 0f, 30f), new(30f, 0f, 0f)];

    /// <summary>Each new target and the running counter at that moment, starting with the first.</summary>
    private static List<(int Target, int NoMod)> Targets(TrafficWorld w, WaypointMover mover, int count, float maxSeconds = 120f)
    {
        // Seeded with the target StartMove chose, so that a later entry means a node was reached.
        // If time runs out the list comes back short, and the caller's comparison fails instead of
        // hanging.
        var seen = new List<(int, int)> { (mover.currentPoint, mover.currentPointNoMod) };
        w.RunUntil(() =>
        {
            if (mover.currentPoint != seen[^1].Item1)
            {
                seen.Add((mover.currentPoint, mover.currentPointNoMod));
            }
            return seen.Count >= count;
        }, maxSeconds);
        return seen;
    }

    private static PathFollower Follower(TrafficWorld w, PathController path, PathFollower.Type type, int start, float speed = 10f)
    {
        var go = new GameObject(w.World, "Mover");
        // Path and start node have to be in place before StartMove, which refuses to start without
        // a path and throws on a node outside it.
        var follower = go.AddComponent(new PathFollower { path = path, type = type, startPoint = start, speed = speed, rotationSpeed = 6f });
        follower.StartMove();
        return follower;
    }

    [Fact]
    public void A_curved_follower_loops_the_square_and_counts_every_node_it_reaches()
    {
        using var w = new TrafficWorld();
        var follower = Follower(w, w.Path(Square), PathFollower.Type.CURVED, 0);

        // With four nodes the target is the count modulo 4: after node 3 the count goes to 4 and
        // the target wraps to 0.
        Assert.Equal([(1, 1), (2, 2), (3, 3), (0, 4), (1, 5), (2, 6)], Targets(w, follower, 6));
    }

    [Fact]
    public void A_pedestrian_started_on_the_last_node_of_a_loop_heads_for_the_first()
    {
        using var w = new TrafficWorld();
        var walker = w.Pedestrian(w.Path(Square), 3, speed: 6f);

        // The count begins at start + 1 = 4, so the first target is 4 mod 4 = 0, across the
        // closing side of the square.
        Assert.Equal([(0, 4), (1, 5), (2, 6), (3, 7), (0, 8)], Targets(w, walker, 5));
        Assert.Equal(6f, walker.actualSpeed);
    }

    [Theory]
    // Three nodes in a line: to the end and back, the counter left as the start set it.
    [InlineData(0, new[] { 1, 2, 1, 0, 1, 2 })]
    // Started on the last node it turns straight back.
    [InlineData(2, new[] { 1, 0, 1, 2, 1 })]
    public void A_linear_follower_runs_back_and_forth(int start, int[] targets)
    {
        using var w = new TrafficWorld();
        var follower = Follower(w, w.Path(new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 15f), new Vector3(0f, 0f, 30f)), PathFollower.Type.LINEAR, start);

        var seen = Targets(w, follower, targets.Length);

        Assert.Equal(targets, seen.Select(s => s.Target));
        // Unlike a curved follower's, this count can't tell how far the mover has come: started on
        // node 2 it stays at 3 while the targets run 1, 0, 1, 2, 1.
        Assert.All(seen, s => Assert.Equal(start + 1, s.NoMod));
        // The linear model faces its target exactly from the first frame after it took it.
        w.Frames(1);
        Assert.True(Vector3.Dot(follower.Transform.Forward, Vector3.Normalize(follower.path!.GetNodePos(follower.currentPoint) - follower.Transform.Position)) > 0.999f);
    }

    /// <summary>
    /// The count starts at start - 1 and the target lies two nodes further down. From 5 that gives
    /// count 4 and target 2; from 0 the count is -1, which wraps to 5, and the target is 3. From 1
    /// the target stays at 0, with no skip round the end.
    /// </summary>
    [Theory]
    [InlineData(5, PathFollower.Type.CURVED, 2, 4)]
    [InlineData(1, PathFollower.Type.CURVED, 0, 0)]
    [InlineData(5, PathFollower.Type.LINEAR, 2, 4)]
    [InlineData(0, PathFollower.Type.CURVED, 3, -1)]
    public void An_inverted_path_is_counted_downwards_and_first_skips_two_nodes(int start, PathFollower.Type type, int firstTarget, int noMod)
    {
        using var w = new TrafficWorld();
        var nodes = Enumerable.Range(0, 6).Select(i => new Vector3(0f, 0f, i * 10f)).ToArray();
        var follower = Follower(w, w.Path(true, nodes), type, start);

        Assert.Equal(firstTarget, follower.currentPoint);
        Assert.Equal(noMod, follower.currentPointNoMod);
        Assert.Equal(nodes[start], follower.Transform.Position);
    }

    /// <summary>
    /// The first skip leaves the target two behind the count for good: count 1 gives 1 - 2 = -1,
    /// which wraps to node 3, and count -2 gives -4, which wraps to node 0.
    /// </summary>
    [Fact]
    public void A_curved_follower_counts_its_way_down_an_inverted_loop()
    {
        using var w = new TrafficWorld();
        var follower = Follower(w, w.Path(true, Square), PathFollower.Type.CURVED, 3);

        // 3 - 1 = 2, moved two further back to 0; then down from there, wrapping.
        Assert.Equal([(0, 2), (3, 1), (2, 0), (1, -1), (0, -2)], Targets(w, follower, 5));
    }

    [Fact]
    public void Stopped_movers_stand_and_report_no_speed_then_resume_towards_the_same_target()
    {
        using var w = new TrafficWorld();
        var path = w.Straight(0f, 0f, 100f, 10f);
        var follower = Follower(w, path, PathFollower.Type.CURVED, 0, speed: 8f);
        var walker = w.Pedestrian(path, 0);
        w.Seconds(1f);
        follower.Stop();
        walker.Stop();
        // Position occurs twice in this tuple, so neither element gets a name and they are read
        // below as Item1 and Item2.
        var standing = (follower.Transform.Position, walker.Transform.Position, follower.currentPoint, walker.currentPoint);

        w.Seconds(2f);

        Assert.Equal(standing, (follower.Transform.Position, walker.Transform.Position, follower.currentPoint, walker.currentPoint));
        Assert.Equal(0f, follower.GetSpeed());
        // Stopping leaves the set speed alone and GetSpeed reports 0 meanwhile, which is how
        // Resume gets back to 8 without being told it again.
        Assert.Equal(8f, follower.speed);
        Assert.False(follower.IsMoving());
        follower.Resume();
        walker.Resume();
        w.Seconds(1f);
        Assert.InRange(follower.Transform.Position.Z - standing.Item1.Z, 7.5f, 8.5f);
        Assert.InRange(walker.Transform.Position.Z - standing.Item2.Z, 1.3f, 1.5f);
        Assert.Equal(8f, follower.GetSpeed());
    }

    [Fact]
    public void A_curved_follower_whose_target_is_behind_it_backs_up_while_it_turns()
    {
        using var w = new TrafficWorld();
        var follower = Follower(w, w.Path(new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, -40f)), PathFollower.Type.CURVED, 0);
        // Facing away from its target.
        follower.Transform.Rotation = Quaternion.Identity;
        // Slowed from 6 so that the turn is still unfinished after ten frames; a quick turn would
        // hide the backing up.
        follower.rotationSpeed = 0.5f;

        w.Frames(10);

        Assert.True(follower.Transform.Forward.Z > 0.5f, "it should still mostly face away");
        Assert.True(follower.Transform.Position.Z < -0.5f, $"it should have backed towards its target, at {follower.Transform.Position}");
    }

    [Fact]
    public void Starting_without_a_path_says_so_and_leaves_the_mover_unstarted()
    {
        using var w = new TrafficWorld();
        using var log = new LogCapture();
        var follower = new GameObject(w.World, "Mover").AddComponent<PathFollower>();
        var walker = new GameObject(w.World, "Walker").AddComponent<PedestrianController>();
        follower.StartMove();
        walker.StartMove();
        Assert.False(follower.isStarted || follower.isMoving || walker.isStarted);
        Assert.True(log.Messages(LogLevel.Error).Count(m => m == "Path not set.") >= 2);
    }

    /// <summary>
    /// Two nodes make 0 and 1 the valid indices, so 2 is the first one past the end. GetNodePos
    /// doesn't wrap a negative index either: a count has to go through the modulo before it is used
    /// as a node.
    /// </summary>
    [Fact]
    public void A_start_node_outside_the_path_is_refused_rather_than_read()
    {
        using var w = new TrafficWorld();
        var path = w.Path(new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 10f));
        var follower = new GameObject(w.World, "Mover").AddComponent(new PathFollower { path = path, startPoint = 2 });

        Assert.Throws<ArgumentOutOfRangeException>(follower.StartMove);
        Assert.False(follower.isStarted);
        Assert.Throws<ArgumentOutOfRangeException>(() => path.GetNodePos(-1));
    }

    /// <summary>
    /// The factor is 7/32 = 0.21875, so 100 km/h gives 21.875. These values are exact in binary,
    /// which lets the test compare floats without a tolerance.
    /// </summary>
    [Theory]
    [InlineData(32f, 7f)]
    [InlineData(100f, 21.875f)]
    [InlineData(0f, 0f)]
    public void Speeds_convert_between_kmh_and_traffic_units_by_seven_thirty_seconds(float kmh, float units)
    {
        Assert.Equal(units, PathFollower.VehicleToTrafficSpeed(kmh));
        Assert.Equal(kmh, PathFollower.ToVehicleSpeed(units));
        Assert.Equal(units, PedestrianController.VehicleToTrafficSpeed(kmh));
    }

    /// <summary>
    /// The C# remainder keeps the sign of the left operand: -5 % 4 is -1, which would be no valid
    /// node, and adding 4 gives 3. Inverted paths count below zero and need this.
    /// </summary>
    [Theory]
    [InlineData(-1, 4, 3)]
    [InlineData(-5, 4, 3)]
    [InlineData(4, 4, 0)]
    [InlineData(6, 4, 2)]
    public void Nfmod_wraps_into_the_node_range_also_below_zero(int x, int m, int expected) =>
        Assert.Equal(expected, PathFollower.nfmod(x, m));
}
