using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Rules;
using static Roadwise.Game.Rules.Semaphore.State;
using Semaphore = Roadwise.Game.Rules.Semaphore;

namespace Roadwise.Game.Tests.Rules;

/// <summary>The light cycle as drivers and the rule checks see it: the bulbs and the may-cross flags.</summary>
[Collection(GameStateCollection.Name)]
public sealed class TrafficLightTests
{
    /// <summary>The cycle by second: lights 0 and 2, lights 1 and 3, whether gates 0 and 2 (else 1 and 3) may cross.</summary>
    private static readonly (int From, int To, Semaphore.State Pair02, Semaphore.State Pair13, bool Gates02)[] Cycle =
    [
        (0, 5, GREEN, RED, true),
        (5, 7, YELLOW, RED, true),
        (7, 8, RED, YELLOW, false),
        (8, 13, RED, GREEN, false),
        (13, 15, RED, YELLOW, false),
        (15, 16, YELLOW, RED, true),
    ];

    /// <summary>Every second of two cycles: the lights swap roles each half, so the second must repeat the first.</summary>
    public static TheoryData<int, Semaphore.State, Semaphore.State, bool> Seconds()
    {
        var data = new TheoryData<int, Semaphore.State, Semaphore.State, bool>();
        for (var cycle = 0; cycle < 2; cycle++)
        {
            foreach (var (from, to, pair02, pair13, gates02) in Cycle)
            {
                for (var s = from; s < to; s++)
                {
                    data.Add(cycle * 16 + s, pair02, pair13, gates02);
                }
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Seconds))]
    public void EachSecondOfTheCycleShowsTheTableAndLetsTheGreenPairCross(int second, Semaphore.State pair02, Semaphore.State pair13, bool gates02)
    {
        using var w = new LightsWorld();
        w.RunTo(second + 0.5);
        Assert.Equal([pair02, pair13, pair02, pair13], [w.Shown(0), w.Shown(1), w.Shown(2), w.Shown(3)]);
        Assert.Equal([gates02, !gates02, gates02, !gates02], w.MayCross());
    }

    [Theory]
    // Yellow still lets its pair cross; the waiting pair may go in its yellow second before green.
    [InlineData(6.5, true, false)]
    [InlineData(7.5, false, true)]
    // The steps land on whole seconds of the intersection's own clock.
    [InlineData(6.984375, true, false)]
    [InlineData(7.0, false, true)]
    [InlineData(15.0, true, false)]
    [InlineData(16.0, true, false)]
    public void MayCrossFlipsExactlyWhenTheGreenPairTurnsRed(double seconds, bool gate0, bool gate1)
    {
        using var w = new LightsWorld();
        w.RunTo(seconds);
        Assert.Equal(gate0, w.Intersection.MayCross(Intersection.Gate.GATE0));
        Assert.Equal(gate1, w.Intersection.MayCross(Intersection.Gate.GATE1));
    }

    [Fact]
    public void APausedGameFreezesTheCycleAndItResumesWhereItStood()
    {
        using var w = new LightsWorld();
        w.RunTo(4.5);
        w.World.Time.TimeScale = 0f;
        w.Frames(64 * 20);
        Assert.Equal(GREEN, w.Shown(0));
        Assert.Equal(5, w.Controller.step);
        w.World.Time.TimeScale = 1f;
        // No steps were saved up during the pause: half a second later only one has come.
        w.Frames(32);
        Assert.Equal(YELLOW, w.Shown(0));
        Assert.Equal(6, w.Controller.step);
        Assert.Equal([true, false, true, false], w.MayCross());
    }

    [Fact]
    public void FlagsAreSetInTheFirstFrameBeforeAnyCarCanEnter()
    {
        using var w = new LightsWorld();
        Assert.Equal([false, false, false, false], w.MayCross());
        w.Begin();
        Assert.Equal([true, false, true, false], w.MayCross());
        Assert.Equal(GREEN, w.Shown(0));
        Assert.Equal(RED, w.Shown(1));
    }

    [Fact]
    public void ALightKeepsOnlyItsThreeBulbsAndCarriesTheGateTag()
    {
        using var w = new LightsWorld();
        var light = w.Light(2);
        Assert.NotNull(light.GameObject.FindChild("greenBulbOff"));
        w.Begin();
        Assert.Null(light.GameObject.FindChild("greenBulbOff"));
        Assert.Null(light.GameObject.FindChild("redBulbOff"));
        Assert.Same(light.GameObject.FindChild("greenBulbOn")!.GetComponent<MeshRenderer>(), light.greenBulb);
        Assert.Same(light.GameObject.FindChild("yellowBulb")!.GetComponent<MeshRenderer>(), light.yellowBulb);
        Assert.Same(light.GameObject.FindChild("redBulbOn")!.GetComponent<MeshRenderer>(), light.redBulb);
        Assert.Equal("gate", light.GameObject.Tag);
        Assert.Same(light, w.Controller.semaphores[2]);
    }

    [Theory]
    [InlineData(false, false, false, false)]
    [InlineData(true, false, true, true)]
    public void AnIntersectionWithoutLightsKeepsTheFlagsOfItsLevelData(bool g0, bool g1, bool g2, bool g3)
    {
        using var world = new World();
        var intersection = IntersectionBuilder.Create(world, "Plain", Vector3.Zero, 0f, new Vector3(10f, 4f, 10f), mayCross: g0 || g1 || g2 || g3 ? [g0, g1, g2, g3] : null);
        for (var i = 0; i < 64 * 20; i++)
        {
            world.Step(LightsWorld.Frame);
        }
        Assert.Equal([g0, g1, g2, g3], intersection.GATE);
    }

    [Fact]
    public void WithTheDeveloperSwitchOnlyTheSpaceKeyAdvancesTheCycle()
    {
        using var w = new LightsWorld(testEnabled: true);
        w.RunTo(10);
        Assert.Equal(0, w.Controller.step);
        Assert.Equal([false, false, false, false], w.MayCross());
        for (var press = 0; press < 8; press++)
        {
            w.World.Input.TapKey(Key.Space);
            w.Frames(2);
        }
        // Eight presses are the first half of the cycle: the pair 1 and 3 is about to get green.
        Assert.Equal(0, w.Controller.step);
        Assert.Equal(RED, w.Shown(0));
        Assert.Equal(YELLOW, w.Shown(1));
        Assert.Equal([false, true, false, true], w.MayCross());
    }
}
