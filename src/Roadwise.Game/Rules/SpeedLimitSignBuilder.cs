using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Common;
using Roadwise.Game.Content;

namespace Roadwise.Game.Rules;

/// <summary>
/// A speed-limit sign as scene data: the trigger volume across the road with its
/// <see cref="SpeedLimit"/>, and a round sign on a pole at the right-hand side showing the number,
/// white with a red ring. Traffic drives along the sign object's +z; the sign faces it.
/// </summary>
public static class SpeedLimitSignBuilder
{
    /// <summary>Length of the trigger volume along the road.</summary>
    public const float ZONE_DEPTH = SpeedLimitPiece.ZoneDepth;

    public const float ZONE_HEIGHT = 3f;

    /// <summary>Radius of the sign; the white face inside the red ring is <see cref="FACE_SHARE"/> of it.</summary>
    public const float SIGN_RADIUS = 0.45f;

    public const float FACE_SHARE = 0.74f;

    /// <summary>Height of the sign's centre above the road.</summary>
    public const float SIGN_HEIGHT = 2.1f;

    /// <summary>How far beyond the covered width the pole stands.</summary>
    public const float POLE_SETBACK = 0.7f;

    internal const float PoleRadius = 0.045f;

    internal static readonly Material PoleMaterial = new("sign pole", new Color(0.55f, 0.57f, 0.6f));

    internal static readonly Material BackMaterial = new("sign back", new Color(0.42f, 0.44f, 0.46f));

    // Signs are retro-reflective: they read the same in sun and shade.
    internal static readonly Material Red = new("sign red", new Color(0.78f, 0.06f, 0.07f)) { Unlit = true };

    internal static readonly Material White = new("sign white", new Color(0.97f, 0.97f, 0.97f)) { Unlit = true };

    internal static readonly Material Black = new("sign black", new Color(0.04f, 0.04f, 0.05f)) { Unlit = true };

    private static readonly Mesh RingMesh = MeshFactory.Cylinder(SIGN_RADIUS, 0.02f, 40, MeshFactory.Axis.Z, "limit sign ring");

    private static readonly Mesh FaceMesh = MeshFactory.Cylinder(SIGN_RADIUS * FACE_SHARE, 0.02f, 40, MeshFactory.Axis.Z, "limit sign face");

    private static readonly Mesh BackMesh = MeshFactory.Cylinder(SIGN_RADIUS, 0.01f, 40, MeshFactory.Axis.Z, "limit sign back");

    // Made once per number and shared.
    private static readonly BuiltOnce<string, Mesh> Numbers = new();

    private static readonly BuiltOnce<float, Mesh> PoleMeshes = new();

    /// <summary>
    /// A sign of <paramref name="limit"/> km/h at <paramref name="position"/> (the middle of the
    /// covered road width, on its surface, local to the parent), for traffic heading
    /// <paramref name="yawDegrees"/>; <paramref name="width"/> is how much of the road its trigger covers.
    /// </summary>
    public static SpeedLimit Create(World world, string name, Vector3 position, float yawDegrees, int limit, float width, GameObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (limit <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(limit), limit, $"speed-limit sign '{name}' needs a limit above zero");
        }
        if (!(width > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(width), width, $"speed-limit sign '{name}' needs a road width above zero");
        }
        var root = new GameObject(world, name);
        if (parent is not null)
        {
            root.Transform.SetParent(parent.Transform, false);
        }
        root.Transform.LocalPosition = position;
        root.Transform.LocalRotation = MathUtil.FromEulerDegrees(0f, yawDegrees, 0f);

        var zone = root.AddChild("SpeedLimitZone", Vector3.Zero);
        zone.Tag = SpeedLimit.TAG;
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(width, ZONE_HEIGHT, ZONE_DEPTH);
        box.Center = new Vector3(0f, ZONE_HEIGHT * 0.5f, 0f);
        var sign = zone.AddComponent(new SpeedLimit { speedLimit = limit });

        var post = Pole(root, new Vector3(width * 0.5f + POLE_SETBACK, 0f, 0f), SIGN_HEIGHT);
        var plate = post.AddChild("Sign", new Vector3(0f, SIGN_HEIGHT, -PoleRadius - 0.02f));
        MeshRenderer.AddTo(plate.AddChild("Back", new Vector3(0f, 0f, 0.012f)), BackMesh, BackMaterial, isStatic: true);
        MeshRenderer.AddTo(plate.AddChild("Ring", Vector3.Zero), RingMesh, Red, isStatic: true);
        MeshRenderer.AddTo(plate.AddChild("Face", new Vector3(0f, 0f, -0.006f)), FaceMesh, White, isStatic: true);
        MeshRenderer.AddTo(plate.AddChild("Number", new Vector3(0f, 0f, -0.021f)), NumberMesh(limit), Black, isStatic: true);
        return sign;
    }

    /// <summary>The sign's number as one mesh, sized to sit inside the white face.</summary>
    internal static Mesh NumberMesh(int limit)
    {
        var text = limit.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Numbers.Get(text, static t =>
        {
            var face = SIGN_RADIUS * FACE_SHARE;
            return Lettering(t, face * 0.95f, face * 1.45f, "limit " + t);
        });
    }

    /// <summary>
    /// Block lettering for signs: every stroke a thin box, centred on the origin in the XY plane,
    /// read from -z. Letters at most <paramref name="maxHeight"/> tall, the line at most
    /// <paramref name="maxWidth"/> wide. Knows the digits and the letters S, T, O and P.
    /// </summary>
    internal static Mesh Lettering(string text, float maxHeight, float maxWidth, string name)
    {
        // Glyphs are drawn on a grid 4 wide and 6 high, with 1.3 between letters.
        const float cellWidth = 4f;
        const float cellHeight = 6f;
        const float gap = 1.3f;
        const float stroke = 0.95f;
        var lineUnits = text.Length * cellWidth + (text.Length - 1) * gap;
        var unit = MathF.Min(maxHeight / (cellHeight + stroke), maxWidth / (lineUnits + stroke));
        var depth = 0.01f;
        var parts = new List<(Mesh, Matrix4x4)>();
        var originX = -lineUnits * 0.5f;
        for (var c = 0; c < text.Length; c++)
        {
            var strokes = Glyph(text[c]);
            var left = originX + c * (cellWidth + gap);
            foreach (var line in strokes)
            {
                for (var i = 1; i < line.Length; i++)
                {
                    var a = new Vector2(left + line[i - 1].X, line[i - 1].Y - cellHeight * 0.5f) * unit;
                    var b = new Vector2(left + line[i].X, line[i].Y - cellHeight * 0.5f) * unit;
                    var along = b - a;
                    var length = along.Length();
                    var box = MeshFactory.Box(new Vector3(length + stroke * unit, stroke * unit, depth));
                    var mid = (a + b) * 0.5f;
                    var turn = Matrix4x4.CreateRotationZ(MathF.Atan2(along.Y, along.X));
                    parts.Add((box, turn * Matrix4x4.CreateTranslation(mid.X, mid.Y, 0f)));
                }
            }
        }
        return MeshFactory.Combine(name, [.. parts]);
    }

    /// <summary>A glyph's strokes: polylines on its 4 × 6 grid, y up.</summary>
    private static Vector2[][] Glyph(char c) => c switch
    {
        '0' or 'O' => [P((1, 0), (3, 0), (4, 1), (4, 5), (3, 6), (1, 6), (0, 5), (0, 1), (1, 0))],
        '1' => [P((1, 4.6f), (2.6f, 6), (2.6f, 0))],
        '2' => [P((0, 5), (1, 6), (3, 6), (4, 5), (4, 4), (0, 0.2f), (0, 0), (4, 0))],
        '3' => [P((0, 5), (1, 6), (3, 6), (4, 5), (4, 4), (3, 3), (1.4f, 3)), P((3, 3), (4, 2), (4, 1), (3, 0), (1, 0), (0, 1))],
        '4' => [P((3, 0), (3, 6), (0, 2), (0, 1.8f), (4, 1.8f))],
        '5' => [P((4, 6), (0.2f, 6), (0, 3.4f), (3, 3.6f), (4, 2.6f), (4, 1), (3, 0), (1, 0), (0, 1))],
        '6' => [P((3.8f, 5.6f), (3, 6), (1, 6), (0, 5), (0, 1), (1, 0), (3, 0), (4, 1), (4, 2.5f), (3, 3.5f), (1, 3.5f), (0, 2.5f))],
        '7' => [P((0, 6), (4, 6), (4, 5.4f), (1.4f, 0))],
        '8' => [P((1, 3), (0, 4), (0, 5), (1, 6), (3, 6), (4, 5), (4, 4), (3, 3), (1, 3), (0, 2), (0, 1), (1, 0), (3, 0), (4, 1), (4, 2), (3, 3))],
        '9' => [P((0.2f, 0.4f), (1, 0), (3, 0), (4, 1), (4, 5), (3, 6), (1, 6), (0, 5), (0, 3.5f), (1, 2.5f), (3, 2.5f), (4, 3.5f))],
        'S' => [P((4, 5), (3, 6), (1, 6), (0, 5), (0, 4), (1, 3), (3, 3), (4, 2), (4, 1), (3, 0), (1, 0), (0, 1))],
        'T' => [P((0, 6), (4, 6)), P((2, 6), (2, 0))],
        'P' => [P((0, 0), (0, 6), (3, 6), (4, 5), (4, 4), (3, 3), (0, 3))],
        _ => throw new ArgumentException($"sign lettering has no glyph for '{c}'", nameof(c)),
    };

    private static Vector2[] P(params (float X, float Y)[] points)
    {
        var line = new Vector2[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            line[i] = new Vector2(points[i].X, points[i].Y);
        }
        return line;
    }

    /// <summary>A pole standing at <paramref name="position"/> under the sign root, <paramref name="height"/> tall; drivers crash into it.</summary>
    internal static GameObject Pole(GameObject root, Vector3 position, float height)
    {
        var post = root.AddChild("Post", position);
        var pole = post.AddChild("Pole", new Vector3(0f, height * 0.5f, 0f));
        pole.Tag = "obstacle";
        pole.AddComponent<BoxCollider>().Size = new Vector3(PoleRadius * 2f, height, PoleRadius * 2f);
        var mesh = PoleMeshes.Get(height, static h => MeshFactory.Cylinder(PoleRadius, h, 10, MeshFactory.Axis.Y, "sign pole"));
        MeshRenderer.AddTo(pole, mesh, PoleMaterial, isStatic: true);
        return post;
    }
}
