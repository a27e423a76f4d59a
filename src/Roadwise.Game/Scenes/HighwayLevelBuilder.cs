using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Common;
using Roadwise.Game.Content;
using Roadwise.Game.Level;
using Roadwise.Game.Rules;
using Roadwise.Game.Traffic;

namespace Roadwise.Game.Scenes;

/// <summary>
/// Builds a motorway level scene (or the map's free-ride scene) from its checked data, on top of
/// the map scene: the <see cref="LevelController"/>, the "Start" marker with the GAME_START
/// marker round it, the traffic's density on the map's highway controller, and for a level the
/// checkpoints under their arches, the speed-limit signs, the road works with their cones, the
/// GAME_OVER marker past the exit, the finish in its bay and the cars parked in the others.
/// </summary>
public static class HighwayLevelBuilder
{
    public const string GameStartName = "GameStart";

    public const string GameOverName = "GameOver";

    /// <summary>Depth of a checkpoint's trigger along the road.</summary>
    public const float CheckpointDepth = 3f;

    /// <summary>Cones stand this far apart along the works, and this far inside the hard shoulder's edge line.</summary>
    public const float ConeSpacing = 9f;

    public const float ConeInset = 0.45f;

    private static readonly Mesh Cone = MeshFactory.Combine("cone",
        (MeshFactory.Cylinder(0.16f, 0.75f, 8), new Vector3(0f, 0.375f, 0f)),
        (MeshFactory.Box(0.45f, 0.05f, 0.45f), new Vector3(0f, 0.025f, 0f)));

    // Banners read the same in sun and shade; shared by every arch.
    private static readonly Material[] Banner =
    [
        new Material("checkpoint white", Color.White) { Unlit = true },
        new Material("checkpoint dark", new Color(0.08f, 0.08f, 0.1f)) { Unlit = true },
    ];

    private static readonly Material ArchSteel = new("arch steel", new Color(0.6f, 0.62f, 0.65f));

    public static Action<SceneBuilder> Scene(string mapName, string levelName) => b =>
    {
        var map = HighwayMapReader.Load(mapName);
        Build(b, HighwayLevelReader.Load(map, levelName));
    };

    public static GameObject Build(SceneBuilder b, HighwayLevelData level)
    {
        var map = level.Map;
        var root = b.Create(LevelBuilder.RootName);
        root.AddComponent<LevelController>();
        root.AddComponent(new HighwayRoute { level = level });
        var start = b.Create(LevelBuilder.StartName);
        start.Transform.SetPositionAndRotation(level.StartPosition, level.StartRotation);
        HighwayBuilder.Marker(b.World, root, GameStartName, HighwayGameMarker.Type.GAME_START,
            new HighwayBuilder.Pose(level.StartPosition, level.StartRotation), new Vector3(10f, HighwayBuilder.MarkerHeight, 16f));

        if (b.World.FindObjectOfType<HighwayTrafficController>() is { } traffic)
        {
            traffic.maxActiveVehicles = level.MaxActive;
            traffic.minGenTimeDelta = level.GapMin;
            traffic.maxGenTimeDelta = level.GapMax;
        }
        else
        {
            // The map scene loads first; a level on its own still drives, without traffic.
            Log.w($"{level.FileName}: the motorway's traffic is not loaded, the level drives without it");
        }
        if (level.IsFreeRide)
        {
            return root;
        }

        var across = map.ShoulderEdge + 1f - map.InnerEdge;
        var middle = (map.InnerEdge + map.ShoulderEdge + 1f) / 2f;
        var pieces = b.Create("Motorway", root);
        for (var i = 0; i < level.Checkpoints.Count; i++)
        {
            var s = level.Checkpoints[i];
            HighwayBuilder.Checkpoint(b.World, pieces, "Checkpoint " + i, Pose(map, s, middle), new Vector3(across, HighwayBuilder.MarkerHeight, CheckpointDepth));
            Arch(b, pieces, map, s);
        }
        for (var i = 0; i < level.SpeedLimits.Count; i++)
        {
            var (s, limit) = level.SpeedLimits[i];
            var at = map.Line.OffsetAt(s, (map.InnerEdge + map.ShoulderEdge) / 2f) + new Vector3(0f, MapBuilder.RoadSurfaceY, 0f);
            SpeedLimitSignBuilder.Create(b.World, "SpeedLimit " + i, at, map.Line.YawAt(s), limit, map.ShoulderEdge - map.InnerEdge, pieces);
        }
        var worksColours = (Cone: new Material("cone", map.Materials["cone"]), Works: new Material("works", map.Materials["works"]));
        foreach (var (from, to) in level.Works)
        {
            Works(b, pieces, map, from, to, worksColours);
        }
        HighwayBuilder.Marker(b.World, pieces, GameOverName, HighwayGameMarker.Type.GAME_OVER, Pose(map, level.GameOverAt, middle),
            new Vector3(across, HighwayBuilder.MarkerHeight, 4f));
        LevelBuilder.BuildFinish(b, level.FinishPosition, level.FinishRotation);
        var parked = b.Create(LevelBuilder.ParkedCarsName, root);
        foreach (var (bay, look) in level.ParkedCars)
        {
            var s = map.RestArea.BayAt(bay);
            ParkedCarBuilder.Create(b.World, "ParkedCar " + bay, map.Line.OffsetAt(s, map.RestArea.BayLateral), map.Line.YawAt(s), look, parked);
        }
        StaticBatcher.Batch(pieces);
        return root;
    }

    private static HighwayBuilder.Pose Pose(HighwayMapData map, float s, float lateral) =>
        new(map.Line.OffsetAt(s, lateral), MathUtil.FromEulerDegrees(0f, map.Line.YawAt(s), 0f));

    /// <summary>A chequered banner over the carriageway on two posts, one in the central reservation and one beyond the crash barrier.</summary>
    private static void Arch(SceneBuilder b, GameObject parent, HighwayMapData map, float s)
    {
        var (left, right) = (0.9f, map.BarrierLateral + 0.8f);
        var arch = HighwayMapBuilder.Placed(b, parent, "Arch", map.Line.PointAt(s), map.Line.YawAt(s));
        var post = MeshFactory.Cylinder(0.14f, 5.6f, 8);
        HighwayMapBuilder.Part(b, arch, MeshFactory.Combine("arch posts", (post, new Vector3(left, 2.8f, 0f)), (post, new Vector3(right, 2.8f, 0f))), ArchSteel);
        const int squares = 16;
        var width = (right - left) / squares;
        for (var colour = 0; colour < 2; colour++)
        {
            var parts = new List<(Mesh, Vector3)>();
            for (var i = 0; i < squares; i++)
            {
                for (var row = 0; row < 2; row++)
                {
                    if ((i + row) % 2 == colour)
                    {
                        parts.Add((MeshFactory.Box(width, 0.45f, 0.08f), new Vector3(left + width * (i + 0.5f), 5.05f + row * 0.45f, 0f)));
                    }
                }
            }
            HighwayMapBuilder.Part(b, arch, MeshFactory.Combine("checkpoint banner", [.. parts]), Banner[colour]);
        }
    }

    /// <summary>The hard shoulder coned off, the cones drawn in from the shoulder's edge at the start, and a works lorry on it.</summary>
    private static void Works(SceneBuilder b, GameObject parent, HighwayMapData map, float from, float to, (Material Cone, Material Works) colours)
    {
        var works = b.Create("Works", parent);
        var cone = colours.Cone;
        var line = map.Line;
        var length = map.Ahead(from, to);
        var inside = map.OuterEdge + ConeInset;
        const float lead = 45f;
        for (var d = 0f; d <= length; d += ConeSpacing)
        {
            var lateral = d < lead ? map.ShoulderEdge - 0.4f + (inside - map.ShoulderEdge + 0.4f) * d / lead : inside;
            var at = line.OffsetAt(from + d, lateral);
            var go = HighwayMapBuilder.Placed(b, works, "Cone", at, line.YawAt(from + d));
            go.Tag = MapBuilder.ObstacleTag;
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.4f, 0.75f, 0.4f);
            box.Center = new Vector3(0f, 0.375f, 0f);
            HighwayMapBuilder.Part(b, go, Cone, cone);
        }
        var s = from + length / 2f;
        var lorry = HighwayMapBuilder.Placed(b, works, "WorksLorry", line.OffsetAt(s, (inside + map.ShoulderEdge) / 2f + 0.2f), line.YawAt(s));
        lorry.Tag = MapBuilder.ObstacleTag;
        var size = new Vector3(2.4f, 3f, 7.5f);
        var body = lorry.AddComponent<BoxCollider>();
        body.Size = size;
        body.Center = new Vector3(0f, size.Y / 2f, 0f);
        HighwayMapBuilder.Part(b, lorry, MeshFactory.Combine("works lorry", (MeshFactory.Box(size), new Vector3(0f, size.Y / 2f + 0.3f, 0f))), colours.Works);
        // A warning board on the verge ahead of the works.
        var board = HighwayMapBuilder.Placed(b, works, "WorksSign", line.OffsetAt(from - 150f, map.ShoulderEdge + 0.9f), line.YawAt(from - 150f));
        HighwayMapBuilder.Part(b, board, MeshFactory.Combine("works sign", (MeshFactory.Cylinder(0.06f, 2.2f, 8), Matrix4x4.CreateTranslation(0f, 1.1f, 0f)),
            (MeshFactory.Box(1.2f, 1.2f, 0.05f), Matrix4x4.CreateRotationZ(MathF.PI / 4f) * Matrix4x4.CreateTranslation(0f, 2.4f, -0.06f))), colours.Works);
    }
}
