using System.Numerics;
using Roadwise.Engine;

namespace Roadwise.Game.Rules;

/// <summary>
/// Intersections as scene data: the trigger volume tagged "gate" with its four approach children,
/// and the lights for one that has them. Everything is placed from the trigger box, so a map only
/// gives a centre, a heading and a size.
/// </summary>
public static class IntersectionBuilder
{
    public static readonly string TAG = "gate";

    /// <summary>How far outside the trigger box a light's pole stands, sideways and at least as far back.</summary>
    public const float LIGHT_SETBACK = 1f;

    /// <summary>
    /// An intersection centred on <paramref name="position"/> (on the road surface, local to the
    /// parent) and turned by <paramref name="yawDegrees"/>; <paramref name="size"/> is the trigger
    /// box, x across gates 1 and 3, z across gates 0 and 2. <paramref name="mayCross"/> is the
    /// level's may-cross flag per gate; without it every approach reads red until lights run.
    /// </summary>
    public static Intersection Create(World world, string name, Vector3 position, float yawDegrees, Vector3 size, GameObject? parent = null, bool[]? mayCross = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (size.X <= 0f || size.Y <= 0f || size.Z <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, $"intersection '{name}' needs a trigger box larger than zero");
        }
        if (mayCross is not null && mayCross.Length != 4)
        {
            throw new ArgumentException($"intersection '{name}' takes one may-cross flag per gate, 4, not {mayCross.Length}", nameof(mayCross));
        }
        var go = new GameObject(world, name) { Tag = TAG };
        if (parent is not null)
        {
            go.Transform.SetParent(parent.Transform, false);
        }
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = Yaw(yawDegrees);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        box.Center = new Vector3(0f, size.Y * 0.5f, 0f);
        for (var i = 0; i < 4; i++)
        {
            CreateGate(go, (Intersection.Gate)i, box);
        }
        // Added after its children so it finds them when it wakes.
        var intersection = go.AddComponent<Intersection>();
        if (mayCross is not null)
        {
            Array.Copy(mayCross, intersection.GATE, 4);
        }
        return intersection;
    }

    /// <summary>
    /// Gives an intersection object (trigger box tagged "gate") its four lights, each on the
    /// driver's right before the box and facing its approach, and the controller that runs them.
    /// Missing approach children are made where <see cref="Create"/> would put them.
    /// </summary>
    public static SemaphoreController AddLights(GameObject intersectionObject, SemaphoreMaterialsHolder? materials)
    {
        ArgumentNullException.ThrowIfNull(intersectionObject);
        var box = intersectionObject.GetComponent<BoxCollider>()
            ?? throw new ArgumentException($"intersection '{intersectionObject.Name}' has no trigger box to place its lights by", nameof(intersectionObject));
        var size = box.Size;
        var gates = new GameObject[4];
        for (var i = 0; i < 4; i++)
        {
            var gate = (Intersection.Gate)i;
            gates[i] = intersectionObject.Transform.Find(Intersection.GateName(gate))?.GameObject ?? CreateGate(intersectionObject, gate, box);
        }
        var intersection = intersectionObject.GetComponent<Intersection>() ?? intersectionObject.AddComponent<Intersection>();
        for (var i = 0; i < 4; i++)
        {
            intersection.gates[i] = gates[i];
            var light = TrafficLightBuilder.Build(intersectionObject, i, materials);
            // Placed in the intersection's frame, then handed to its gate, so a gate from map data
            // need not be turned the way this builder turns its own.
            var (centre, heading) = Approach((Intersection.Gate)i, box);
            var right = Vector3.Transform(Vector3.UnitX, heading);
            var back = -Vector3.Transform(Vector3.UnitZ, heading);
            var halfAcross = (i % 2 == 0 ? size.X : size.Z) * 0.5f;
            var halfAlong = (i % 2 == 0 ? size.Z : size.X) * 0.5f;
            var sideways = halfAcross + LIGHT_SETBACK;
            // Far enough back that the pole is nearer its own side than the crossing road's,
            // as the gate of a position is judged, even on a long narrow box.
            var backwards = Math.Max(LIGHT_SETBACK, sideways - halfAlong + LIGHT_SETBACK);
            light.Transform.LocalPosition = centre + right * sideways + back * backwards;
            light.Transform.LocalRotation = heading;
            light.Transform.SetParent(gates[i].Transform, true);
        }
        return intersectionObject.GetComponent<SemaphoreController>() ?? intersectionObject.AddComponent(new SemaphoreController { intersection = intersection });
    }

    private static GameObject CreateGate(GameObject intersection, Intersection.Gate gate, BoxCollider box)
    {
        var go = new GameObject(intersection.World, Intersection.GateName(gate));
        go.Transform.SetParent(intersection.Transform, false);
        var (centre, heading) = Approach(gate, box);
        go.Transform.LocalPosition = centre;
        go.Transform.LocalRotation = heading;
        return go;
    }

    /// <summary>
    /// Where an approach meets the trigger box (on the floor, in the intersection's frame), and
    /// the heading of traffic entering there: its +z points into the intersection.
    /// </summary>
    private static (Vector3 Centre, Quaternion Heading) Approach(Intersection.Gate gate, BoxCollider box)
    {
        var h = box.Size * 0.5f;
        var floor = new Vector3(box.Center.X, box.Center.Y - h.Y, box.Center.Z);
        return gate switch
        {
            Intersection.Gate.GATE0 => (floor + new Vector3(0f, 0f, -h.Z), Yaw(0f)),
            Intersection.Gate.GATE1 => (floor + new Vector3(-h.X, 0f, 0f), Yaw(90f)),
            Intersection.Gate.GATE2 => (floor + new Vector3(0f, 0f, h.Z), Yaw(180f)),
            _ => (floor + new Vector3(h.X, 0f, 0f), Yaw(270f)),
        };
    }

    private static Quaternion Yaw(float degrees) => MathUtil.FromEulerDegrees(0f, degrees, 0f);
}
