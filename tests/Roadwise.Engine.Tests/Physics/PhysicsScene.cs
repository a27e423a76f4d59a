/*
 * Builds the objects physics tests share and steps their world. Box makes a collider without a
 * Rigidbody, static unless its parent belongs to a body; Body makes a Rigidbody; Run advances time
 * by whole fixed steps, so 50 steps are one second.
 */
using System.Numerics;
using Roadwise.Engine;

namespace Roadwise.Engine.Tests.Physics;

/// <summary>Small builders for physics test scenes.</summary>
internal static class PhysicsScene
{
    /// <summary>One frame of exactly one fixed step.</summary>
    public const float Step = 0.02f;

    public static BoxCollider Box(World world, string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0, Transform? parent = null)
    {
        var go = new GameObject(world, name) { Layer = layer };
        if (parent is not null)
        {
            go.Transform.SetParent(parent, false);
        }
        // Local to the parent if there is one, otherwise the same as the world position.
        go.Transform.LocalPosition = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public static Rigidbody Body(World world, string name, Vector3 position, bool kinematic = false, Vector3? boxSize = null)
    {
        var go = new GameObject(world, name);
        go.Transform.Position = position;
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        // Without a size the body gets no collider of its own; callers then hang boxes under it.
        if (boxSize is { } size)
        {
            go.AddComponent<BoxCollider>().Size = size;
        }
        return rb;
    }

    public static void Run(World world, int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            world.Step(Step);
        }
    }
}
