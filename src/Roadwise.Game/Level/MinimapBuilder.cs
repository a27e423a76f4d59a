using System.Numerics;
using Roadwise.Engine;

namespace Roadwise.Game.Level;

/// <summary>
/// The minimap's pieces as scene data: the camera looking straight down into a picture, the
/// player's and the target's markers floating on the minimap's own layer, the picture framed on
/// the HUD, and the line of a route. The main cameras leave the minimap's layer out.
/// </summary>
public static class MinimapBuilder
{
    /// <summary>Pixels of the minimap picture, square.</summary>
    public const int PICTURE_SIZE = 256;

    /// <summary>How far above the markers the camera rides (a negative z on the player's marker, whose +z points down).</summary>
    public const float CAMERA_DISTANCE = 60f;

    /// <summary>The route's line floats a little under the markers, so they are drawn over it.</summary>
    public const float ROUTE_HEIGHT = 140f;

    public const float ROUTE_WIDTH = 5f;

    private static readonly Material PlayerPaint = new("minimap player", new Color(1f, 0.85f, 0.15f)) { Unlit = true };
    private static readonly Material TargetPaint = new("minimap target", new Color(1f, 0.2f, 0.45f)) { Unlit = true };
    private static readonly Material TargetCentre = new("minimap target centre", Color.White) { Unlit = true };
    private static readonly Material RoutePaint = new("minimap route", new Color(0.2f, 0.8f, 1f)) { Unlit = true };

    /// <summary>Every layer but the minimap's: what the main cameras draw.</summary>
    public static int WorldLayers => ~(1 << PlayerIndicator.MINIMAP_LAYER);

    public readonly record struct Pieces(Camera Camera, PlayerIndicator Player, TargetIndicator Target, GameObject Image);

    /// <summary>The camera, both markers and the framed picture (at the top left of <paramref name="hud"/>).</summary>
    public static Pieces Build(World world, Component hud, UiLayout layout)
    {
        var picture = new RenderTexture("minimap", PICTURE_SIZE, PICTURE_SIZE);
        var cameraObject = new GameObject(world, PlayerIndicator.MINIMAP_CAMERA);
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, -CAMERA_DISTANCE);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 60f;
        camera.NearClip = 1f;
        camera.FarClip = PlayerIndicator.INDICATOR_HEIGHT + CAMERA_DISTANCE + 50f;
        camera.ClearMode = CameraClear.Color;
        camera.ClearColor = new Color(0.18f, 0.24f, 0.2f);
        camera.TargetTexture = picture;
        camera.Fog = false;
        camera.Depth = -10f;

        var player = OnMinimap(world, "PlayerIndicator");
        Render(player, Arrow(), PlayerPaint);
        var indicator = player.AddComponent<PlayerIndicator>();

        var target = OnMinimap(world, "TargetIndicator");
        var ring = OnMinimap(world, "Ring", target);
        Render(ring, MeshFactory.Cylinder(5f, 0.2f, 20, name: "minimap target"), TargetPaint);
        var dot = OnMinimap(world, "Dot", target);
        dot.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        Render(dot, MeshFactory.Cylinder(2.2f, 0.2f, 16, name: "minimap target centre"), TargetCentre);
        var targetIndicator = target.AddComponent<TargetIndicator>();

        var frame = UiBuilder.CreatePanel(hud, PlayerIndicator.MINIMAP_IMAGE, layout, new Color(0.05f, 0.06f, 0.08f, 0.85f), 10f);
        frame.RaycastTarget = false;
        var image = UiBuilder.CreateImage(frame, "Picture", UiLayout.Stretch(5f), picture, Color.White);
        image.RaycastTarget = false;
        return new Pieces(camera, indicator, targetIndicator, frame.GameObject);
    }

    /// <summary>The route's line through its points, flat, on the minimap's layer.</summary>
    public static GameObject Route(World world, string name, IReadOnlyList<Vector3> points, GameObject? parent)
    {
        var route = OnMinimap(world, name, parent);
        var parts = new List<(Mesh, Matrix4x4)>();
        var joint = MeshFactory.Cylinder(ROUTE_WIDTH / 2f, 0.1f, 12, name: "route joint");
        for (var i = 0; i < points.Count; i++)
        {
            var at = points[i] with { Y = ROUTE_HEIGHT };
            // Round joints, so a bend is not notched.
            parts.Add((joint, Matrix4x4.CreateTranslation(at)));
            if (i == 0)
            {
                continue;
            }
            var from = points[i - 1] with { Y = ROUTE_HEIGHT };
            var along = at - from;
            var length = along.Length();
            if (length < 0.01f)
            {
                continue;
            }
            var yaw = MathF.Atan2(along.X, along.Z);
            parts.Add((MeshFactory.Plane(ROUTE_WIDTH, length, name: "route piece"),
                Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation((from + at) * 0.5f)));
        }
        if (parts.Count > 0)
        {
            Render(route, MeshFactory.Combine("minimap route", parts.ToArray()), RoutePaint);
        }
        return route;
    }

    private static GameObject OnMinimap(World world, string name, GameObject? parent = null)
    {
        var go = new GameObject(world, name) { Layer = PlayerIndicator.MINIMAP_LAYER };
        if (parent is not null)
        {
            go.Transform.SetParent(parent.Transform, false);
        }
        return go;
    }

    // A broad arrowhead in the marker's own x-y plane, its tip along +y (the heading once the
    // marker lies flat), both faces drawn.
    private static Mesh Arrow()
    {
        Vector3[] outline = [new(0f, 6f, 0f), new(-4.2f, -4.5f, 0f), new(0f, -2f, 0f), new(4.2f, -4.5f, 0f)];
        var vertices = new Vector3[8];
        var normals = new Vector3[8];
        for (var i = 0; i < 4; i++)
        {
            vertices[i] = vertices[i + 4] = outline[i];
            normals[i] = -Vector3.UnitZ;
            normals[i + 4] = Vector3.UnitZ;
        }
        var mesh = new Mesh("minimap player");
        mesh.Set(vertices, normals, new Vector2[8], [0, 1, 2, 0, 2, 3, 4, 6, 5, 4, 7, 6]);
        return mesh;
    }

    private static void Render(GameObject go, Mesh mesh, Material material)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
    }
}
