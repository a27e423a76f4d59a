using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Content;

namespace Roadwise.Game.Rules;

/// <summary>
/// A stop sign as scene data: the stop zone (a trigger volume tagged "stop") over the lane just
/// before the stop line, the painted line, and the red octagon on a pole at the right-hand side.
/// Traffic drives along the sign object's +z and stops at its origin; the zone's own +z faces the
/// other way, back towards the traffic it stops.
/// </summary>
public static class StopSignBuilder
{
    /// <summary>Length of the stop zone before the line: a car that halts anywhere in it has stopped.</summary>
    public const float ZONE_DEPTH = StopPiece.ZoneDepth;

    public const float ZONE_HEIGHT = 3f;

    public const float LINE_WIDTH = 0.4f;

    /// <summary>Across the flats of the octagon.</summary>
    public const float SIGN_SIZE = 0.8f;

    public const float SIGN_HEIGHT = 2.1f;

    public const float POLE_SETBACK = 0.7f;

    private const float Border = 0.035f;

    private static readonly float Circumradius = SIGN_SIZE * 0.5f / MathF.Cos(MathF.PI / 8f);

    private static readonly Material Marking = new("road marking", new Color(0.93f, 0.93f, 0.9f));

    private static readonly Mesh BackMesh = Octagon(Circumradius + Border, 0.01f, "stop sign back");

    private static readonly Mesh BorderMesh = Octagon(Circumradius + Border, 0.016f, "stop sign border");

    private static readonly Mesh FaceMesh = Octagon(Circumradius - Border, 0.02f, "stop sign face");

    private static readonly Mesh WordMesh = SpeedLimitSignBuilder.Lettering("STOP", SIGN_SIZE * 0.3f, SIGN_SIZE * 0.8f, "stop sign word");

    /// <summary>
    /// A stop line across a lane <paramref name="laneWidth"/> wide, centred on
    /// <paramref name="position"/> (on the road surface, local to the parent), for traffic heading
    /// <paramref name="yawDegrees"/>. Returns the stop zone's trigger.
    /// </summary>
    public static BoxCollider Create(World world, string name, Vector3 position, float yawDegrees, float laneWidth, GameObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!(laneWidth > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(laneWidth), laneWidth, $"stop sign '{name}' needs a lane width above zero");
        }
        var root = new GameObject(world, name);
        if (parent is not null)
        {
            root.Transform.SetParent(parent.Transform, false);
        }
        root.Transform.LocalPosition = position;
        root.Transform.LocalRotation = MathUtil.FromEulerDegrees(0f, yawDegrees, 0f);

        var zone = root.AddChild("StopZone", new Vector3(0f, 0f, -ZONE_DEPTH * 0.5f));
        zone.Tag = StopDetector.TAG_STOP;
        zone.Transform.LocalRotation = MathUtil.FromEulerDegrees(0f, 180f, 0f);
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(laneWidth, ZONE_HEIGHT, ZONE_DEPTH);
        box.Center = new Vector3(0f, ZONE_HEIGHT * 0.5f, 0f);

        // Just above the asphalt, so the two never flicker through each other.
        var line = root.AddChild("StopLine", new Vector3(0f, 0.012f, -LINE_WIDTH * 0.5f));
        MeshRenderer.AddTo(line, MeshFactory.Box(new Vector3(laneWidth, 0.02f, LINE_WIDTH), "stop line"), Marking, isStatic: true);

        var post = SpeedLimitSignBuilder.Pole(root, new Vector3(laneWidth * 0.5f + POLE_SETBACK, 0f, 0f), SIGN_HEIGHT);
        var plate = post.AddChild("Sign", new Vector3(0f, SIGN_HEIGHT, -SpeedLimitSignBuilder.PoleRadius - 0.02f));
        MeshRenderer.AddTo(plate.AddChild("Back", new Vector3(0f, 0f, 0.012f)), BackMesh, SpeedLimitSignBuilder.BackMaterial, isStatic: true);
        MeshRenderer.AddTo(plate.AddChild("Border", Vector3.Zero), BorderMesh, SpeedLimitSignBuilder.White, isStatic: true);
        MeshRenderer.AddTo(plate.AddChild("Face", new Vector3(0f, 0f, -0.006f)), FaceMesh, SpeedLimitSignBuilder.Red, isStatic: true);
        MeshRenderer.AddTo(plate.AddChild("Word", new Vector3(0f, 0f, -0.021f)), WordMesh, SpeedLimitSignBuilder.White, isStatic: true);
        return box;
    }

    // An eight-sided plate facing ±z with flat top and bottom edges, as stop signs stand.
    private static Mesh Octagon(float circumradius, float thickness, string name) =>
        MeshFactory.Combine(name, (MeshFactory.Cylinder(circumradius, thickness, 8, MeshFactory.Axis.Z), Matrix4x4.CreateRotationZ(MathF.PI / 8f)));
}
