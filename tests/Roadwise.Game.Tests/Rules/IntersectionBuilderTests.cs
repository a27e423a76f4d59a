using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Rules;

namespace Roadwise.Game.Tests.Rules;

/// <summary>Where the scene pieces put the approaches and their lights.</summary>
public sealed class IntersectionBuilderTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void EachLightStandsOnItsOwnSideOnTheDriversRightFacingItsApproach(int gate)
    {
        // A turned, long and narrow box: the lights must still sit where the gate rule puts their gate.
        using var w = new LightsWorld();
        var intersection = w.Intersection.Transform;
        var gateObject = w.Gate(gate).Transform;
        var light = w.Light(gate).Transform;
        Assert.Equal(gate, GateOf(intersection.InverseTransformPoint(gateObject.Position)));
        Assert.Equal(gate, GateOf(intersection.InverseTransformPoint(light.Position)));
        // The approach drives along the light's forward, towards the centre, and the light is to its right.
        var inward = Vector3.Normalize(Flat(intersection.Position - gateObject.Position));
        Assert.True(Vector3.Dot(light.Forward, inward) > 0.999f, $"light {gate} faces {light.Forward}, the approach drives {inward}");
        Assert.True(Vector3.Dot(light.Position - gateObject.Position, light.Right) > 0f);
        // Outside the box, so a car waiting at the line never touches the pole.
        var local = intersection.InverseTransformPoint(light.Position);
        Assert.True(MathF.Abs(local.X) > 7f || MathF.Abs(local.Z) > 4.5f, $"light {gate} at {local} is inside the box");
        Assert.Equal(0f, light.Position.Y, 3);
    }

    [Fact]
    public void AnIntersectionFromMapDataGetsItsMissingGatesAndAllFourLights()
    {
        using var world = new World();
        var materials = new GameObject(world, "SemaphoreMaterials").AddComponent<SemaphoreMaterialsHolder>();
        var go = new GameObject(world, "FromData") { Tag = "gate" };
        go.AddComponent<BoxCollider>().Size = new Vector3(12f, 3f, 12f);
        var gate2 = new GameObject(world, "Gate2");
        gate2.Transform.SetParent(go.Transform, false);
        gate2.Transform.LocalPosition = new Vector3(0f, 0f, 6f);
        var controller = IntersectionBuilder.AddLights(go, materials);
        world.Step(LightsWorld.Frame);
        var intersection = go.GetComponent<Intersection>()!;
        Assert.Same(gate2, intersection.gates[2]);
        for (var i = 0; i < 4; i++)
        {
            Assert.NotNull(intersection.gates[i]);
            Assert.NotNull(controller.semaphores[i]);
            Assert.Same(intersection.gates[i]!.Transform, controller.semaphores[i]!.Transform.Parent);
        }
        Assert.Equal([true, false, true, false], intersection.GATE);
    }

    [Fact]
    public void ATriggerWithoutABoxIsRefusedByName()
    {
        using var world = new World();
        var ex = Assert.Throws<ArgumentException>(() => IntersectionBuilder.AddLights(new GameObject(world, "Bare"), null));
        Assert.Contains("'Bare'", ex.Message);
    }

    /// <summary>The gate of a point in the intersection's frame, as the rule checks judge it.</summary>
    private static int GateOf(Vector3 local)
    {
        var d = Vector3.Normalize(local);
        return MathF.Abs(d.Z) > MathF.Abs(d.X) ? (d.Z > 0 ? 2 : 0) : (d.X > 0 ? 3 : 1);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
