using System.Numerics;
using Roadwise.Engine;

namespace Roadwise.Game.Rules;

/// <summary>
/// Instruction markers as scene data: an object with <see cref="InstructionMarker"/> and its three
/// arrow children "Right", "Left" and "Forward". An arrow is painted on the road, or shown on a
/// board floating over the approach where it stays in view while the car turns. The marker's +z is
/// the direction of travel and +x the driver's right, as on a gate object.
/// </summary>
public static class InstructionMarkerBuilder
{
    public enum Style
    {
        /// <summary>Flat arrows painted on the road, starting at the marker and pointing ahead.</summary>
        ROAD = 0,

        /// <summary>A board facing the approaching driver, its centre <see cref="SIGN_HEIGHT"/> over the marker.</summary>
        SIGN = 1,
    }

    /// <summary>Width of an arrow's stroke, metres on the road.</summary>
    public const float STROKE_WIDTH = 0.45f;

    public const float HEAD_LENGTH = 1.2f;

    public const float HEAD_WIDTH = 1.3f;

    /// <summary>Thickness of the paint, and how far above the road it starts (clear of the road's own surface).</summary>
    public const float PAINT_THICKNESS = 0.02f;

    public const float PAINT_LIFT = 0.01f;

    public const float SIGN_HEIGHT = 3.2f;

    /// <summary>Edge of the square board; the arrows are shrunk onto it.</summary>
    public const float SIGN_SIZE = 1.5f;

    private const float SignScale = 0.28f;

    private const float BoardDepth = 0.06f;

    // Each arrow as its stroke on the road: points in metres, x to the right, z ahead. The head
    // sits on the last point and points along the last segment.
    private static readonly (string Name, Vector2[] Stroke)[] Arrows =
    [
        (InstructionMarker.RIGHT, [new(0f, 0f), new(0f, 2.4f), new(1.5f, 2.4f)]),
        (InstructionMarker.LEFT, [new(0f, 0f), new(0f, 2.4f), new(-1.5f, 2.4f)]),
        (InstructionMarker.FORWARD, [new(0f, 0f), new(0f, 3.4f)]),
    ];

    private static readonly Color Paint = new(1f, 0.82f, 0.16f);

    private static readonly Material RoadPaint = new("instruction paint", Paint) { Emission = new Color(0.35f, 0.29f, 0.05f) };

    private static readonly Material SignArrow = new("instruction sign arrow", Color.White) { Emission = new Color(0.3f, 0.3f, 0.3f) };

    private static readonly Material SignBoard = new("instruction sign", new Color(0.08f, 0.28f, 0.72f));

    private static readonly Mesh BoardMesh = MeshFactory.Box(new Vector3(SIGN_SIZE, SIGN_SIZE, BoardDepth), "instruction board");

    private static readonly Mesh[] RoadMeshes = BuildAll(Style.ROAD);

    private static readonly Mesh[] SignMeshes = BuildAll(Style.SIGN);

    /// <summary>
    /// A marker at <paramref name="position"/> (local to the parent), turned by
    /// <paramref name="yawDegrees"/>; its arrows are hidden until an instruction shows one.
    /// </summary>
    public static InstructionMarker Create(World world, string name, Vector3 position, float yawDegrees, GameObject? parent = null, Style style = Style.ROAD)
    {
        ArgumentNullException.ThrowIfNull(world);
        var root = new GameObject(world, name);
        if (parent is not null)
        {
            root.Transform.SetParent(parent.Transform, false);
        }
        root.Transform.LocalPosition = position;
        root.Transform.LocalRotation = MathUtil.FromEulerDegrees(0f, yawDegrees, 0f);
        var meshes = style == Style.SIGN ? SignMeshes : RoadMeshes;
        for (var i = 0; i < Arrows.Length; i++)
        {
            var arrow = Part(world, root, Arrows[i].Name, meshes[i], style == Style.SIGN ? SignArrow : RoadPaint);
            if (style == Style.SIGN)
            {
                // The board belongs to the arrow, so a marker without an instruction shows nothing at all.
                var board = Part(world, arrow, "Board", BoardMesh, SignBoard);
                board.Transform.LocalPosition = new Vector3(0f, SIGN_HEIGHT, 0f);
            }
            // Hidden until an instruction shows it; an approach without one shows nothing.
            arrow.SetActive(false);
        }
        // Added after its children so it finds them when it wakes.
        return root.AddComponent<InstructionMarker>();
    }

    private static Mesh[] BuildAll(Style style)
    {
        var meshes = new Mesh[Arrows.Length];
        for (var i = 0; i < Arrows.Length; i++)
        {
            var (name, stroke) = Arrows[i];
            var place = style == Style.SIGN ? OnBoard(stroke) : Matrix4x4.CreateTranslation(0f, PAINT_LIFT, 0f);
            meshes[i] = Arrow(name + (style == Style.SIGN ? " sign arrow" : " road arrow"), stroke, place);
        }
        return meshes;
    }

    /// <summary>The stroke's boxes and the head, flat on y = 0 to <see cref="PAINT_THICKNESS"/>, then moved by <paramref name="place"/>.</summary>
    private static Mesh Arrow(string name, Vector2[] stroke, Matrix4x4 place)
    {
        var parts = new List<(Mesh, Matrix4x4)>();
        for (var i = 1; i < stroke.Length; i++)
        {
            var a = stroke[i - 1];
            var b = stroke[i];
            var length = Vector2.Distance(a, b);
            var mid = (a + b) * 0.5f;
            // Half a stroke longer at each end, so the joints of a bent arrow are filled.
            var box = MeshFactory.Box(new Vector3(STROKE_WIDTH, PAINT_THICKNESS, length + STROKE_WIDTH), "stroke");
            parts.Add((box, Matrix4x4.CreateRotationY(Heading(a, b)) * Matrix4x4.CreateTranslation(mid.X, PAINT_THICKNESS * 0.5f, mid.Y) * place));
        }
        var tipBase = stroke[^1];
        var head = Matrix4x4.CreateRotationY(Heading(stroke[^2], tipBase)) * Matrix4x4.CreateTranslation(tipBase.X, 0f, tipBase.Y) * place;
        // A unit wedge's triangular sides lie in its y-z plane with the right angle at (y, z) =
        // (-0.5, 0.5). These maps lay that triangle flat as one half of the head: the right angle
        // on the base's middle, one leg along the base, the other up to the tip ahead.
        var wedge = MeshFactory.Wedge(Vector3.One, "head");
        var rightHalf = new Matrix4x4(
            0f, PAINT_THICKNESS, 0f, 0f,
            HEAD_WIDTH * 0.5f, 0f, 0f, 0f,
            0f, 0f, -HEAD_LENGTH, 0f,
            HEAD_WIDTH * 0.25f, PAINT_THICKNESS * 0.5f, HEAD_LENGTH * 0.5f, 1f);
        var leftHalf = rightHalf with { M21 = -HEAD_WIDTH * 0.5f, M41 = -HEAD_WIDTH * 0.25f };
        parts.Add((wedge, rightHalf * head));
        parts.Add((wedge, leftHalf * head));
        return MeshFactory.Combine(name, parts.ToArray());
    }

    /// <summary>Shrinks a road arrow onto the board: stood up to face the driver, centred, just in front of it.</summary>
    private static Matrix4x4 OnBoard(Vector2[] stroke)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in stroke)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        // The head reaches past the last point along the last segment and spreads sideways.
        var direction = Vector2.Normalize(stroke[^1] - stroke[^2]);
        var side = new Vector2(direction.Y, -direction.X) * (HEAD_WIDTH * 0.5f);
        var tip = stroke[^1] + direction * HEAD_LENGTH;
        min = Vector2.Min(min, Vector2.Min(tip, Vector2.Min(stroke[^1] + side, stroke[^1] - side)));
        max = Vector2.Max(max, Vector2.Max(tip, Vector2.Max(stroke[^1] + side, stroke[^1] - side)));
        var centre = (min + max) * 0.5f;
        // Rotating by -90 degrees about x stands "ahead" up and turns the painted face towards -z,
        // the driver coming along +z.
        return Matrix4x4.CreateTranslation(-centre.X, 0f, -centre.Y)
            * Matrix4x4.CreateScale(SignScale)
            * Matrix4x4.CreateRotationX(-MathF.PI / 2f)
            * Matrix4x4.CreateTranslation(0f, SIGN_HEIGHT, -BoardDepth * 0.5f - 0.005f);
    }

    /// <summary>The yaw that turns +z towards b as seen from a (x right, z ahead).</summary>
    private static float Heading(Vector2 a, Vector2 b) => MathF.Atan2(b.X - a.X, b.Y - a.Y);

    private static GameObject Part(World world, GameObject parent, string name, Mesh mesh, Material material)
    {
        var go = new GameObject(world, name);
        go.Transform.SetParent(parent.Transform, false);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return go;
    }
}
