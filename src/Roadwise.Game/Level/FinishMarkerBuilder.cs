using System.Numerics;
using Roadwise.Engine;

namespace Roadwise.Game.Level;

/// <summary>
/// What makes the parking box stand out from far away: posts at its corners, a tall beam of light
/// rising from it and a "P" board floating over it, facing the way in and readable from behind.
/// The pieces go on the finish object, whose +z is the way the car drives into the box.
/// </summary>
public static class FinishMarkerBuilder
{
    public const string BeaconName = "Beacon";

    public const string BoardName = "ParkingBoard";

    public const float BEACON_HEIGHT = 16f;

    public const float BOARD_HEIGHT = 4.2f;

    public const float BOARD_SIZE = 2.2f;

    private const float PostHeight = 1.1f;

    private static readonly Material Beam = new("finish beam", new Color(1f, 0.78f, 0.1f, 0.45f)) { Unlit = true };
    private static readonly Material Post = new("finish post", new Color(1f, 0.82f, 0.12f)) { Emission = new Color(0.4f, 0.32f, 0.05f) };
    private static readonly Material Board = new("parking board", new Color(0.1f, 0.35f, 0.85f)) { Emission = new Color(0.05f, 0.12f, 0.3f) };
    private static readonly Material Letter = new("parking letter", Color.White) { Unlit = true };

    public static void Create(World world, GameObject finish, float width, float length)
    {
        var beam = Part(world, finish, BeaconName, MeshFactory.Cylinder(Math.Min(width, length) * 0.42f, BEACON_HEIGHT, 16, name: "finish beam", top: false, bottom: false), Beam);
        beam.Transform.LocalPosition = new Vector3(0f, BEACON_HEIGHT / 2f, 0f);

        var post = MeshFactory.Cylinder(0.09f, PostHeight, 10, name: "finish post", bottom: false);
        for (var i = 0; i < 4; i++)
        {
            var corner = Part(world, finish, "Post " + i, post, Post);
            corner.Transform.LocalPosition = new Vector3((i % 2 == 0 ? -1f : 1f) * width / 2f, PostHeight / 2f, (i < 2 ? -1f : 1f) * length / 2f);
        }

        var board = Part(world, finish, BoardName, MeshFactory.Box(new Vector3(BOARD_SIZE, BOARD_SIZE, 0.1f), "parking board"), Board);
        board.Transform.LocalPosition = new Vector3(0f, BOARD_HEIGHT, 0f);
        // The letter on both faces, so it reads the right way round from either side.
        var letter = LetterP();
        var front = Part(world, board, "P", letter, Letter);
        front.Transform.LocalPosition = new Vector3(0f, 0f, -0.06f);
        var back = Part(world, board, "P back", letter, Letter);
        back.Transform.LocalPosition = new Vector3(0f, 0f, 0.06f);
        back.Transform.LocalRotation = MathUtil.FromEulerDegrees(0f, 180f, 0f);
    }

    // A block "P" about 1.5 m tall on the board's face: the stem, the bowl's top, middle and right side.
    private static Mesh LetterP()
    {
        const float stroke = 0.28f;
        const float height = 1.5f;
        const float bowl = 0.8f;
        var x0 = -0.45f;
        var top = height / 2f;
        return MeshFactory.Combine("letter P",
            (MeshFactory.Box(new Vector3(stroke, height, 0.02f)), new Vector3(x0, 0f, 0f)),
            (MeshFactory.Box(new Vector3(bowl, stroke, 0.02f)), new Vector3(x0 + bowl / 2f - stroke / 2f, top - stroke / 2f, 0f)),
            (MeshFactory.Box(new Vector3(bowl, stroke, 0.02f)), new Vector3(x0 + bowl / 2f - stroke / 2f, top - 0.75f + stroke / 2f, 0f)),
            (MeshFactory.Box(new Vector3(stroke, 0.75f, 0.02f)), new Vector3(x0 + bowl - stroke, top - 0.375f, 0f)));
    }

    private static GameObject Part(World world, GameObject parent, string name, Mesh mesh, Material material)
    {
        var go = new GameObject(world, name);
        go.Transform.SetParent(parent.Transform, false);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return go;
    }
}
