/*
 * Checks raycasts, overlap tests and collider bounds against scenes whose distances can be worked
 * out by hand. Unit boxes reach 0.5 m from their centre, so a box at z 5 is met at 4.5. Some tests
 * query before the first step and others after moving things, so both fresh and changed colliders
 * must be found where their Transforms put them. Names identify the colliders hit.
 */
using System.Numerics;
using Roadwise.Engine;
using static Roadwise.Engine.Tests.Physics.PhysicsScene;

namespace Roadwise.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// A layer number, not a mask: objects take it as it is, while queries need 1 &lt;&lt; Walls.
    /// </summary>
    private const int Walls = 8;

    // Along +Z from the origin: the car's bumper (z 0.5..1.5), a trigger (2.5..3.5), glass on
    // "Ignore Raycast" (3.5..4.5), a near block (4.5..5.5) and a far block on layer 8 (9.5..10.5).
    public static TheoryData<string, Vector3, Vector3, float, int, bool, string?, float> Rays => new()
    {
        { "own bumper skipped, trigger ignored", Vector3.Zero, Vector3.UnitZ, 100f, PhysicsWorld.DefaultRaycastLayers, true, "Near", 4.5f },
        { "own bumper hit when not skipped", Vector3.Zero, Vector3.UnitZ, 100f, PhysicsWorld.DefaultRaycastLayers, false, "Bumper", 0.5f },
        { "ignore-raycast layer hit with all layers", Vector3.Zero, Vector3.UnitZ, 100f, PhysicsWorld.AllLayers, true, "Glass", 3.5f },
        { "mask picks the far layer", Vector3.Zero, Vector3.UnitZ, 100f, 1 << Walls, true, "Far", 9.5f },
        { "beyond max distance", Vector3.Zero, Vector3.UnitZ, 4.4f, PhysicsWorld.DefaultRaycastLayers, true, null, 0f },
        { "unnormalised direction", Vector3.Zero, new Vector3(0f, 0f, 7f), 100f, PhysicsWorld.DefaultRaycastLayers, true, "Near", 4.5f },
        { "starting inside a collider skips it", new Vector3(0f, 0f, 5f), Vector3.UnitZ, 100f, PhysicsWorld.DefaultRaycastLayers, true, "Far", 4.5f },
        { "down onto the near block", new Vector3(0f, 5f, 5f), new Vector3(0f, -2f, 0f), 100f, PhysicsWorld.DefaultRaycastLayers, true, "Near", 4.5f },
        { "nothing that way", Vector3.Zero, -Vector3.UnitZ, 100f, PhysicsWorld.DefaultRaycastLayers, false, null, 0f },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void RaycastFindsTheNearestAcceptedSolid(string why, Vector3 origin, Vector3 direction, float maxDistance, int mask, bool skipCar, string? expected, float distance)
    {
        using var world = new World();
        // The car has no collider of its own; the bumper is its child, so skipping the body must
        // also skip colliders further down.
        var car = Body(world, "Car", Vector3.Zero, kinematic: true);
        Box(world, "Bumper", new Vector3(0f, 0f, 1f), Vector3.One, parent: car.Transform);
        Box(world, "Zone", new Vector3(0f, 0f, 3f), Vector3.One, trigger: true);
        Box(world, "Glass", new Vector3(0f, 0f, 4f), Vector3.One, layer: PhysicsWorld.IgnoreRaycastLayer);
        Box(world, "Near", new Vector3(0f, 0f, 5f), Vector3.One);
        Box(world, "Far", new Vector3(0f, 0f, 10f), Vector3.One, layer: Walls);

        var found = world.Physics.Raycast(origin, direction, maxDistance, mask, out var hit, skipCar ? car : null);

        // Reads as (expected is not null) == found, so both an unexpected hit and a miss fail.
        Assert.True(expected is not null == found, why);
        if (expected is null)
        {
            return;
        }
        // Distances are in metres whatever the length of the direction, so the expected point is
        // worked out from the unit vector.
        var unit = Vector3.Normalize(direction);
        Assert.Equal(expected, hit.Collider.Name);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.True(Vector3.Distance(origin + unit * distance, hit.Point) < 1e-3f, why);
        // The faces met stand square to the rays, so the normal must point straight back at the
        // origin.
        Assert.True(Vector3.Dot(hit.Normal, -unit) > 0.999f, $"{why}: normal {hit.Normal}");
    }

    // A wall two levels down a tree that stands still for a few steps first, so each move comes
    // after the physics has last looked: whatever moves it, the next step must find it moved.
    [Theory]
    [InlineData("its root moves", 7f)]
    [InlineData("its parent moves", 7f)]
    [InlineData("another tree moves", 0f)]
    [InlineData("its parent joins another tree, which then moves", 7f)]
    [InlineData("a wall joins the still tree", 0f)]
    public void StaticCollidersFollowWhatMovesThemAndOnlyThat(string move, float shift)
    {
        using var world = new World();
        var root = new GameObject(world, "Block");
        var parent = new GameObject(world, "Corner");
        parent.Transform.SetParent(root.Transform, false);
        Box(world, "Wall", new Vector3(0f, 0f, 5f), Vector3.One, parent: parent.Transform);
        var other = new GameObject(world, "Other");
        Box(world, "Far", new Vector3(40f, 0f, 40f), Vector3.One, parent: other.Transform);
        Run(world, 3);

        switch (move)
        {
            case "its root moves":
                root.Transform.Position = new Vector3(shift, 0f, 0f);
                break;
            case "its parent moves":
                parent.Transform.LocalPosition = new Vector3(shift, 0f, 0f);
                break;
            case "another tree moves":
                other.Transform.Position = new Vector3(3f, 0f, 0f);
                break;
            case "its parent joins another tree, which then moves":
                // True keeps the world pose, so the wall stays put on joining. The two steps let
                // physics take in the new parent before that parent moves.
                parent.Transform.SetParent(other.Transform, true);
                Run(world, 2);
                other.Transform.Position = new Vector3(shift, 0f, 0f);
                break;
            case "a wall joins the still tree":
                // At z 20 the new wall lies beyond the 12 m rays, so it cannot be mistaken for the
                // first one.
                Box(world, "Late", new Vector3(0f, 0f, 20f), Vector3.One, parent: root.Transform);
                break;
        }
        world.Step(Step);

        Assert.True(world.Physics.Raycast(new Vector3(shift, 0f, 0f), Vector3.UnitZ, 12f, PhysicsWorld.AllLayers, out var hit), move);
        Assert.Equal("Wall", hit.Collider.Name);
        Assert.Equal(4.5f, hit.Distance, 3);
        // Checked only if the wall moved; with a shift of 0 the old place is the right one, and a
        // hit there is expected.
        Assert.False(shift != 0f && world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 12f, PhysicsWorld.AllLayers, out _), $"{move}: the wall is still at its old place too");
    }

    [Fact]
    public void CollidersOfAMovingBodyAreHitWhereTheBodyIs()
    {
        using var world = new World();
        var car = Body(world, "Car", Vector3.Zero, kinematic: true);
        Box(world, "Bumper", new Vector3(0f, 0f, 1f), Vector3.One, parent: car.Transform);
        car.Transform.Position = new Vector3(10f, 0f, 0f);
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        world.Step(Step);

        // Turned a quarter about +Y, the bumper's local +Z points along world +X.
        Assert.True(world.Physics.Raycast(new Vector3(20f, 0f, 0f), -Vector3.UnitX, 100f, PhysicsWorld.AllLayers, out var hit));
        Assert.Equal("Bumper", hit.Collider.Name);
        // The collider sits on a child, yet the hit must name the body that carries it.
        Assert.Same(car, hit.Rigidbody);
        // The bumper's centre is at x 10 + 1 = 11 and its outer face at 11.5, so a ray from x 20
        // travels 8.5.
        Assert.Equal(8.5f, hit.Distance, 3);
        // Looks along the line where the car and bumper first stood, which must now be empty.
        Assert.False(world.Physics.Raycast(new Vector3(0f, 0f, -5f), Vector3.UnitZ, 100f, PhysicsWorld.AllLayers, out _));
    }

    public static TheoryData<string, Vector3, Vector3> Shapes => new()
    {
        // A 2x1x1 box centred at local x 0.5, scaled (2,1,3), turned a quarter about +Y, at x 10:
        // local x -1..3 becomes world z -3..1 and local z -1.5..1.5 becomes world x 8.5..11.5.
        { "box", new Vector3(8.5f, -0.5f, -3f), new Vector3(11.5f, 0.5f, 1f) },
        // Radius 0.5 at centre (0,1,0), scale (1,3,2): the largest axis scales the radius to 1.5.
        { "sphere", new Vector3(8.5f, 1.5f, -1.5f), new Vector3(11.5f, 4.5f, 1.5f) },
        // Radius 0.5, height 4 along local Z, turned a quarter about +Y: lies along world X.
        { "capsule", new Vector3(8f, -0.5f, -0.5f), new Vector3(12f, 0.5f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void BoundsFollowCentreScaleAndRotationAndMatchTheShapeRaysHit(string shape, Vector3 min, Vector3 max)
    {
        using var world = new World();
        var go = new GameObject(world, "Prop");
        go.Transform.Position = new Vector3(10f, 0f, 0f);
        Collider collider;
        switch (shape)
        {
            case "box":
                go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
                go.Transform.LocalScale = new Vector3(2f, 1f, 3f);
                collider = go.AddComponent(new BoxCollider { Size = new Vector3(2f, 1f, 1f), Center = new Vector3(0.5f, 0f, 0f) });
                break;
            case "sphere":
                go.Transform.LocalScale = new Vector3(1f, 3f, 2f);
                collider = go.AddComponent(new SphereCollider { Center = new Vector3(0f, 1f, 0f) });
                break;
            default:
                go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
                // Direction 2 picks local Z. Height includes the round ends: the expected bounds
                // run from x 8 to 12, 4 m in all.
                collider = go.AddComponent(new CapsuleCollider { Height = 4f, Direction = 2 });
                break;
        }

        // Before any step, straight from the Transform.
        var bounds = collider.Bounds;
        AssertNear(min, bounds.Min);
        AssertNear(max, bounds.Max);
        // A point inside the bounds comes back unchanged; points outside are clamped on each axis
        // separately.
        AssertNear(bounds.Center, collider.ClosestPointOnBounds(bounds.Center));
        AssertNear(new Vector3(max.X, bounds.Center.Y, bounds.Center.Z), collider.ClosestPointOnBounds(new Vector3(50f, bounds.Center.Y, bounds.Center.Z)));
        // The answer is a corner of the bounds, which for the sphere and capsule lies off the
        // shape itself.
        AssertNear(new Vector3(min.X, max.Y, min.Z), collider.ClosestPointOnBounds(new Vector3(-50f, 50f, -50f)));

        // The physics shape is the same one: rays along each axis through the centre meet the faces.
        var c = bounds.Center;
        Assert.True(world.Physics.Raycast(new Vector3(50f, c.Y, c.Z), -Vector3.UnitX, 100f, PhysicsWorld.AllLayers, out var fromX));
        Assert.Equal(50f - max.X, fromX.Distance, 2);
        Assert.True(world.Physics.Raycast(new Vector3(c.X, 50f, c.Z), -Vector3.UnitY, 100f, PhysicsWorld.AllLayers, out var fromY));
        Assert.Equal(50f - max.Y, fromY.Distance, 2);
        Assert.True(world.Physics.Raycast(new Vector3(c.X, c.Y, -50f), Vector3.UnitZ, 100f, PhysicsWorld.AllLayers, out var fromZ));
        // This ray starts on the negative side and meets the min face: for the box, 50 + (-3) =
        // 47.
        Assert.Equal(50f + min.Z, fromZ.Distance, 2);
    }

    [Fact]
    public void OverlapSphereFindsTouchingCollidersOnTheMask()
    {
        using var world = new World();
        Box(world, "Wall", new Vector3(2f, 0f, 0f), Vector3.One);
        Box(world, "Far wall", new Vector3(6f, 0f, 0f), Vector3.One);
        Box(world, "Zone", new Vector3(-2f, 0f, 0f), Vector3.One, trigger: true);
        Box(world, "Hedge", new Vector3(0f, 0f, 2f), Vector3.One, layer: Walls);
        var car = Body(world, "Car", new Vector3(0f, 0f, -2f), kinematic: true, boxSize: Vector3.One);
        world.Step(Step);
        // Starts with the car already in the list. If the query did not clear it first, the car
        // would appear twice below.
        var results = new List<Collider> { car.GetComponent<Collider>()! };

        // Radius 1.6 reaches the near faces at 1.5. The mask drops the hedge and the default drops
        // the trigger zone, which leaves the wall and the car.
        var n = world.Physics.OverlapSphere(Vector3.Zero, 1.6f, ~(1 << Walls), results);
        Assert.Equal(2, n);
        // Sorted by name, so the test does not depend on the order in which colliders are found.
        Assert.Equal(new[] { "Car", "Wall" }, results.Select(r => r.Name).Order());

        world.Physics.OverlapSphere(Vector3.Zero, 1.6f, PhysicsWorld.AllLayers, results, includeTriggers: true);
        Assert.Equal(new[] { "Car", "Hedge", "Wall", "Zone" }, results.Select(r => r.Name).Order());

        // The sphere's corner region does not reach a box it only meets by bounds.
        Assert.False(world.Physics.CheckSphere(new Vector3(3.5f, 0f, 1.5f), 1f));
        // The vector holds half extents: 5 + 0.6 passes the far wall's face at 5.5, while a box
        // 0.6 m wide would end at 5.3.
        Assert.True(world.Physics.CheckBox(new Vector3(5f, 0f, 0f), new Vector3(0.6f), Quaternion.Identity));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
