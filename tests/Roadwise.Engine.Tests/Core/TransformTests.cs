/*
 * Checks the engine's transform maths: yaw direction, parent and child coordinates, Euler
 * conversion, LookAt, and the refusal of parent loops. Forward is +Z and right is +X, with angles
 * in degrees. The tests that need objects build them in the world held by the fixture; xUnit makes
 * a new fixture for each test and disposes it afterwards, so no object carries over from one test
 * to the next.
 */
using System.Numerics;
using Roadwise.Engine;

namespace Roadwise.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void YawTurnsForwardToTheRight()
    {
        var go = new GameObject(_world, "car");
        Near(Vector3.UnitZ, go.Transform.Forward);
        Near(Vector3.UnitX, go.Transform.Right);
        go.Transform.EulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, go.Transform.Forward);
        Near(-Vector3.UnitZ, go.Transform.Right);
    }

    [Fact]
    public void LocalCoordinatesRoundTripThroughAParentChain()
    {
        var gate = new GameObject(_world, "gate");
        gate.Transform.Position = new Vector3(10, 0, 20);
        gate.Transform.EulerAngles = new Vector3(0, 90, 0);
        gate.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject(_world, "Gate0");
        // False keeps the child's local values, so it takes on the gate's pose and scale.
        child.Transform.SetParent(gate.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, 0, -5);

        // Local -z of a gate turned 90° right is world -x; scale 2 doubles it.
        Near(new Vector3(0, 0, 20), child.Transform.Position);
        Near(new Vector3(0, 0, -5), gate.Transform.InverseTransformPoint(child.Transform.Position));
        var p = new Vector3(3, 1, 4);
        Near(p, gate.Transform.InverseTransformPoint(gate.Transform.TransformPoint(p)));

        // Detaching without the flag keeps the world pose, so the inherited scale of 2 becomes the
        // child's own.
        child.Transform.SetParent(null);
        Near(new Vector3(0, 0, 20), child.Transform.Position);
        Near(new Vector3(2, 2, 2), child.Transform.LocalScale);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(-45, 170, 5)]
    [InlineData(80, 300, 250)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = MathUtil.FromEulerDegrees(x, y, z);
        var back = MathUtil.FromEulerDegrees(MathUtil.ToEulerDegrees(q));
        // Compares rotations, not angles, since different triples can describe one rotation. Abs
        // is needed because q and -q turn alike.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, $"{MathUtil.ToEulerDegrees(q)}");
    }

    [Fact]
    public void LookAtPointsForwardAtTheTarget()
    {
        var cam = new GameObject(_world, "cam");
        cam.Transform.Position = new Vector3(0, 5, -10);
        cam.Transform.LookAt(new Vector3(0, 0, 0));
        Near(Vector3.Normalize(new Vector3(0, -5, 10)), cam.Transform.Forward);
        // Forward alone leaves roll open; this rules out an upside-down camera.
        Assert.True(cam.Transform.Up.Y > 0);
    }

    [Fact]
    public void ParentingIntoItsOwnChildIsRefused()
    {
        var a = new GameObject(_world, "a");
        var b = new GameObject(_world, "b");
        b.Transform.SetParent(a.Transform);
        // Accepting this would close a loop in the hierarchy, a under b under a.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }
}
