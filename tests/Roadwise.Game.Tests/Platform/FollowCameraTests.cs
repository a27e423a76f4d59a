/*
 * Checks where the follow camera sits, how it reacts to an obstacle and how a key changes its
 * view. Setup builds car and camera and hands both to the test, which disposes the ground. Offsets
 * are read on world axes because the car faces +Z.
 */
using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Platform;
using Roadwise.Game.Scenes;

namespace Roadwise.Game.Tests.Platform;

[Collection(GameStateCollection.Name)]
public sealed class FollowCameraTests
{
    private static (ProvingGround Ground, VehicleFollowCamera Camera) Setup()
    {
        var g = ProvingGround.Create(VehicleTemplates.Hatchback);
        var cam = new GameObject(g.World, "VehicleCamera");
        cam.AddComponent<Camera>();
        var follow = cam.AddComponent<VehicleFollowCamera>();
        follow.SetTarget(g.Car.Transform);
        // Gives the camera 0.2 s to take its place before a test measures it.
        g.Run(0.2f);
        return (g, follow);
    }

    [Fact]
    public void SitsBehindAndAboveTheCarLookingAtIt()
    {
        var (g, cam) = Setup();
        using var _ = g;
        var offset = cam.Transform.Position - g.Position;
        Assert.InRange(offset.Z, -cam.Distance - 0.5f, -cam.Distance + 0.5f);
        Assert.InRange(offset.Y, cam.Height - 0.5f, cam.Height + 0.5f);
        // A dot product above 0.8 allows about 37° from the car's heading, which leaves room for
        // the downward tilt.
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.UnitZ) > 0.8f);
    }

    [Fact]
    public void AWallBetweenCameraAndCarPullsTheCameraIn()
    {
        var (g, cam) = Setup();
        using var _ = g;
        var wall = new GameObject(g.World, "wall") { Tag = "obstacle" };
        wall.Transform.Position = g.Position + new Vector3(0f, 1.5f, -3.5f);
        // The slab fills 3.35 to 3.65 m behind the car, so a camera closer than 3.5 m has come
        // forward.
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 3f, 0.3f);
        g.Run(1f);
        var distance = Vector3.Distance(cam.Transform.Position, g.Position + Vector3.UnitY * cam.LookHeight);
        Assert.True(distance < 3.5f, $"camera stayed {distance:F2} m away behind the wall");
    }

    [Fact]
    public void CCyclesChaseBonnetAndTop()
    {
        var (g, cam) = Setup();
        using var _ = g;
        // The starting view goes in first, so three taps give four entries and the last one proves
        // the wrap back to Chase.
        var seen = new List<FollowCameraView> { cam.View };
        for (var i = 0; i < 3; i++)
        {
            g.World.Input.TapKey(Key.C);
            g.Run(0.1f);
            seen.Add(cam.View);
        }
        Assert.Equal(new[] { FollowCameraView.Chase, FollowCameraView.Bonnet, FollowCameraView.Top, FollowCameraView.Chase }, seen);
    }
}
