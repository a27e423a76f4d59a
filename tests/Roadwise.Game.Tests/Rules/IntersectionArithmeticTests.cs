using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Common.Lang;
using Roadwise.Game.Rules;

namespace Roadwise.Game.Tests.Rules;

/// <summary>Which side a point belongs to, and which turn an entry and an exit side make.</summary>
[Collection(GameStateCollection.Name)]
public sealed class IntersectionArithmeticTests
{
    [Theory]
    // Along the axes.
    [InlineData(0f, 0f, 0f, 3f, Intersection.Gate.GATE2)]
    [InlineData(0f, 0f, 0f, -3f, Intersection.Gate.GATE0)]
    [InlineData(0f, 3f, 0f, 0f, Intersection.Gate.GATE3)]
    [InlineData(0f, -3f, 0f, 0f, Intersection.Gate.GATE1)]
    // Exactly on a diagonal the side road wins: right or left, never ahead or behind.
    [InlineData(0f, 2f, 0f, 2f, Intersection.Gate.GATE3)]
    [InlineData(0f, 2f, 0f, -2f, Intersection.Gate.GATE3)]
    [InlineData(0f, -2f, 0f, 2f, Intersection.Gate.GATE1)]
    [InlineData(0f, -2f, 0f, -2f, Intersection.Gate.GATE1)]
    [InlineData(0f, 0f, 0f, 0f, Intersection.Gate.GATE1)]
    // Just off the diagonal, and a height that must not matter.
    [InlineData(0f, 2f, 0f, 2.001f, Intersection.Gate.GATE2)]
    [InlineData(0f, -1.999f, 0f, -2f, Intersection.Gate.GATE0)]
    [InlineData(0f, 1f, 9f, -2f, Intersection.Gate.GATE0)]
    // A turned intersection judges in its own frame, not the world's.
    [InlineData(90f, 0f, 0f, 5f, Intersection.Gate.GATE2)]
    [InlineData(30f, 5f, 0f, -1f, Intersection.Gate.GATE3)]
    [InlineData(-135f, -1f, 2f, -4f, Intersection.Gate.GATE0)]
    public void The_gate_of_a_point_is_the_side_it_lies_furthest_towards(float yaw, float x, float y, float z, Intersection.Gate expected)
    {
        using var world = new World();
        var intersection = IntersectionBuilder.Create(world, "Crossing", new Vector3(40f, 0f, -12f), yaw, new Vector3(12f, 4f, 12f));
        var point = intersection.Transform.TransformPoint(new Vector3(x, y, z));

        Assert.Equal(expected, IntersectionDetector.CalculateGateIndex(intersection.Transform, point));
    }

    public static TheoryData<Intersection.Gate, Intersection.Gate, Intersection.Direction> Turns => new()
    {
        // Coming from the -z side, driving along +z.
        { Intersection.Gate.GATE0, Intersection.Gate.GATE0, Intersection.Direction.BACK },
        { Intersection.Gate.GATE0, Intersection.Gate.GATE1, Intersection.Direction.LEFT },
        { Intersection.Gate.GATE0, Intersection.Gate.GATE2, Intersection.Direction.FORWARD },
        { Intersection.Gate.GATE0, Intersection.Gate.GATE3, Intersection.Direction.RIGHT },
        // From the -x side, driving along +x: left is +z.
        { Intersection.Gate.GATE1, Intersection.Gate.GATE0, Intersection.Direction.RIGHT },
        { Intersection.Gate.GATE1, Intersection.Gate.GATE1, Intersection.Direction.BACK },
        { Intersection.Gate.GATE1, Intersection.Gate.GATE2, Intersection.Direction.LEFT },
        { Intersection.Gate.GATE1, Intersection.Gate.GATE3, Intersection.Direction.FORWARD },
        // From the +z side, driving along -z: left is +x.
        { Intersection.Gate.GATE2, Intersection.Gate.GATE0, Intersection.Direction.FORWARD },
        { Intersection.Gate.GATE2, Intersection.Gate.GATE1, Intersection.Direction.RIGHT },
        { Intersection.Gate.GATE2, Intersection.Gate.GATE2, Intersection.Direction.BACK },
        { Intersection.Gate.GATE2, Intersection.Gate.GATE3, Intersection.Direction.LEFT },
        // From the +x side, driving along -x: left is -z.
        { Intersection.Gate.GATE3, Intersection.Gate.GATE0, Intersection.Direction.LEFT },
        { Intersection.Gate.GATE3, Intersection.Gate.GATE1, Intersection.Direction.FORWARD },
        { Intersection.Gate.GATE3, Intersection.Gate.GATE2, Intersection.Direction.RIGHT },
        { Intersection.Gate.GATE3, Intersection.Gate.GATE3, Intersection.Direction.BACK },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void Entry_and_exit_sides_give_the_turn_the_instruction_is_held_against(Intersection.Gate enter, Intersection.Gate exit, Intersection.Direction turn)
    {
        // A turned intersection, so the sides come from the trigger's frame through the car's position.
        using var bench = new CrossingBench(30f, turn);

        bench.Pass(enter, exit);

        var instructionFollowed = "+30 XP " + Localizator.Instance.GetString(LANG.Key.FOLLOWING_INSTRUCTIONS) + "!";
        Assert.Equal(instructionFollowed, bench.Pushed().FirstOrDefault());
        Assert.True(bench.Intersection.isPassed);
    }
}
