using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Content;
using Roadwise.Game.Level;
using Roadwise.Game.Rules;
using Roadwise.Game.Traffic;

namespace Roadwise.Game.Scenes;

/// <summary>
/// Builds the motorway's map scene from its checked data: the two carriageways round the loop with
/// their central barrier, lanes, hard shoulders, markings and crash barriers, the lamp posts,
/// marker posts and gantries, the junctions' slip roads and the rest area, the countryside round
/// it (<see cref="HighwayCountry"/>), and, apart from the static road, the highway controller with
/// its waypoints, lane paths, wrong-way block and pool of traffic built once and parked out of
/// sight. All static geometry is merged per material once built.
/// </summary>
public static class HighwayMapBuilder
{
    public const string RootName = MapBuilder.RootName;

    /// <summary>Width of a slip road and of the rest area's road.</summary>
    public const float RampWidth = HighwayRestArea.RoadWidth;

    /// <summary>Where the exit's limit sign stands, metres after the slip road leaves the carriageway.</summary>
    public const float ExitSignAfter = 40f;

    private const float VergeY = 0.01f;
    private const float AsphaltY = MapBuilder.RoadSurfaceY;
    private const float PaintY = 0.04f;
    private const float LineWidth = 0.15f;
    private const float EdgeLineWidth = 0.25f;
    private const float DashLength = 6f;
    private const float DashGap = 12f;
    private const float BarrierHalf = 0.3f;
    private const float BarrierHeight = 0.85f;
    private const float BeamBottom = 0.45f;
    private const float BeamTop = 0.8f;
    private const float BeamPostSpacing = 4f;
    private const float LampSpacing = 60f;
    private const float MarkerPostSpacing = 100f;

    /// <summary>
    /// Longest piece of road one mesh covers, metres along the loop: the map's merging keeps the
    /// pieces in cells that a window can leave out when they are out of view.
    /// </summary>
    public const float ChunkLength = 64f;

    /// <summary>The stretch <paramref name="s0"/>..<paramref name="s1"/> cut into pieces no longer than <see cref="ChunkLength"/>.</summary>
    public static IEnumerable<(float From, float To)> Chunks(float s0, float s1)
    {
        var count = Math.Max(1, (int)MathF.Ceiling((s1 - s0) / ChunkLength - 1e-4f));
        for (var i = 0; i < count; i++)
        {
            yield return (s0 + (s1 - s0) * i / count, s0 + (s1 - s0) * (i + 1) / count);
        }
    }

    /// <summary>A scene builder for the catalog: loads content/maps/&lt;name&gt;.json when the scene loads.</summary>
    public static Action<SceneBuilder> Scene(string mapName) => b => Build(b, HighwayMapReader.Load(mapName));

    /// <summary>The model of every pool entry, in order; a name that is no traffic model is refused with the file and the field.</summary>
    public static List<(TrafficVehicleModel Model, int Paint)> PoolOf(HighwayMapData map)
    {
        var looks = new List<(TrafficVehicleModel, int)>();
        var problems = new List<string>();
        for (var i = 0; i < map.Pool.Count; i++)
        {
            var (name, count) = map.Pool[i];
            var model = TrafficVehicleModel.Named(name);
            if (model is null)
            {
                problems.Add($"{map.FileName}: pool[{i}].model '{name}' is not one of {string.Join(", ", TrafficVehicleModel.All.Select(m => m.Name))}");
                continue;
            }
            for (var k = 0; k < count; k++)
            {
                looks.Add((model, k));
            }
        }
        if (problems.Count > 0)
        {
            throw new InvalidDataException(string.Join("\n", problems));
        }
        return looks;
    }

    public static GameObject Build(SceneBuilder b, HighwayMapData map)
    {
        var pool = PoolOf(map);
        var palette = new Palette(map);
        var root = b.Create(RootName);
        b.Sun(new Vector3(48f, 140f, 0f), root);

        Ground(b, root, map, palette);
        var road = b.Create("Motorway", root);
        Surfaces(b, road, map, palette);
        Markings(b, road, map, palette);
        Barriers(b, road, map, palette);
        Furniture(b, road, map, palette);
        SlipRoads(b, road, map, palette);
        HighwayCountry.Build(b, root, map, palette);
        StaticBatcher.Batch(root);

        // Apart from the road: the pool's vehicles move, and a moving piece under the map's root
        // would have every barrier of it looked at again each step.
        var game = HighwayBuilder.Create(b.World, null, Waypoints(map), Lanes(map), pool, 2f * map.ShoulderEdge + 2f,
            new Material("motorway sky", map.SkyTop), map.SkyHorizon);
        if (b.World.Find(PlayerIndicator.MINIMAP_CAMERA) is { } minimap && minimap.GetComponent<HighwayMinimapSettings>() is null)
        {
            minimap.AddComponent<HighwayMinimapSettings>();
        }
        _ = game;
        return root;
    }

    /// <summary>The reference waypoints, each turned along the road.</summary>
    public static List<HighwayBuilder.Pose> Waypoints(HighwayMapData map)
    {
        var poses = new List<HighwayBuilder.Pose>(map.Waypoints.Count);
        for (var i = 0; i < map.Waypoints.Count; i++)
        {
            poses.Add(HighwayBuilder.Pose.Heading(map.Waypoints[i], map.Line.HeadingAt(map.WaypointAlong[i])));
        }
        return poses;
    }

    /// <summary>The lane paths, each node turned the way its lane is driven.</summary>
    public static List<HighwayBuilder.Lane> Lanes(HighwayMapData map)
    {
        var lanes = new List<HighwayBuilder.Lane>();
        foreach (var lane in map.Lanes)
        {
            var nodes = new List<HighwayBuilder.Pose>(lane.Nodes.Count);
            for (var i = 0; i < lane.Nodes.Count; i++)
            {
                var heading = map.Line.HeadingAt(map.WaypointAlong[i]);
                nodes.Add(HighwayBuilder.Pose.Heading(lane.Nodes[i], lane.Inverted ? -heading : heading));
            }
            lanes.Add(new HighwayBuilder.Lane(nodes, lane.Inverted));
        }
        return lanes;
    }

    private static void Ground(SceneBuilder b, GameObject root, HighwayMapData map, Palette palette)
    {
        var (min, max) = Bounds(map);
        var centre = (min + max) / 2f;
        var size = max - min + new Vector3(2f * HighwayCountry.Margin);
        var ground = b.Create("Ground", root);
        ground.Tag = MapBuilder.GroundTag;
        ground.Transform.Position = new Vector3(centre.X, -0.5f, centre.Z);
        ground.AddComponent<BoxCollider>().Size = new Vector3(size.X, 1f, size.Z);
        var grass = b.Create("Grass", ground);
        grass.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        MeshRenderer.AddTo(grass, MeshFactory.Plane(size.X, size.Z, new Vector2(size.X / 10f, size.Z / 10f)), palette["grass"], isStatic: true);
    }

    /// <summary>The box on the ground round the loop and everything beside it.</summary>
    public static (Vector3 Min, Vector3 Max) Bounds(HighwayMapData map)
    {
        var min = new Vector3(float.MaxValue, 0f, float.MaxValue);
        var max = new Vector3(float.MinValue, 0f, float.MinValue);
        foreach (var p in map.Waypoints)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }

    private static void Surfaces(SceneBuilder b, GameObject parent, HighwayMapData map, Palette palette)
    {
        var line = map.Line;
        var curve = line.Curve;
        var (inner, outer, shoulder, barrier) = (map.InnerEdge, map.OuterEdge, map.ShoulderEdge, map.BarrierLateral);
        foreach (var (s0, s1) in Chunks(0f, line.Length))
        {
            var piece = b.Create("Carriageways", parent);
            Part(b, piece, CurveMeshes.Strip(curve, s0, s1, -inner, inner, AsphaltY, "median"), palette["shoulder"]);
            Part(b, piece, CurveMeshes.Strip(curve, s0, s1, inner, outer, AsphaltY, "lanes"), palette["asphalt"]);
            Part(b, piece, CurveMeshes.Strip(curve, s0, s1, -outer, -inner, AsphaltY, "lanes"), palette["asphalt"]);
            Part(b, piece, CurveMeshes.Strip(curve, s0, s1, outer, shoulder, AsphaltY, "shoulder"), palette["shoulder"]);
            Part(b, piece, CurveMeshes.Strip(curve, s0, s1, -shoulder, -outer, AsphaltY, "shoulder"), palette["shoulder"]);
            Part(b, piece, CurveMeshes.Strip(curve, s0, s1, shoulder, barrier + 1.5f, VergeY, "verge"), palette["verge"]);
            Part(b, piece, CurveMeshes.Strip(curve, s0, s1, -barrier - 1.5f, -shoulder, VergeY, "verge"), palette["verge"]);
        }
    }

    private static void Markings(SceneBuilder b, GameObject parent, HighwayMapData map, Palette palette)
    {
        var line = map.Line;
        var curve = line.Curve;
        var paint = palette["paint"];
        var (inner, outer, shoulder) = (map.InnerEdge, map.OuterEdge, map.ShoulderEdge);
        var divider = inner + map.LaneWidth;
        // Where a slip road's lane runs beside the right lane, its edge line is broken.
        var broken = new List<(float From, float To)>();
        foreach (var j in map.Junctions)
        {
            broken.Add((j.Join, j.End));
        }
        var rest = map.RestArea;
        broken.Add((rest.Exit, rest.Leave));
        broken.Add((rest.Join, rest.End));
        foreach (var (s0, s1) in Chunks(0f, line.Length))
        {
            var piece = b.Create("Markings", parent);
            foreach (var side in new[] { 1f, -1f })
            {
                Line(b, piece, line, s0, s1, side * (inner + 0.3f), LineWidth, paint);
                // One pattern round the whole loop, whatever piece a dash falls in.
                var first = MathF.Ceiling(s0 / (DashLength + DashGap)) * (DashLength + DashGap);
                Part(b, piece, Dashed(curve, first, s1, side * divider, LineWidth, DashLength, DashGap, "lane line"), paint);
            }
            Line(b, piece, line, s0, s1, -outer, EdgeLineWidth, paint);
            // This side's outer edge line: solid, but broken beside a slip road's lane.
            var at = s0;
            foreach (var (from, to) in broken.Where(r => r.To > s0 && r.From < s1).OrderBy(r => r.From))
            {
                if (from > at)
                {
                    Line(b, piece, line, at, from, outer, EdgeLineWidth, paint);
                }
                var a = Math.Max(from, s0);
                var dashFrom = a + (3f + 3f - (a - from) % 6f) % 6f;
                Part(b, piece, Dashed(curve, dashFrom, Math.Min(to, s1), outer, 0.3f, 3f, 3f, "broken edge"), paint);
                at = Math.Min(to, s1);
            }
            if (at < s1)
            {
                Line(b, piece, line, at, s1, outer, EdgeLineWidth, paint);
            }
        }
        // Each slip road's lane: its own edge along the shoulder, and the taper that ends it or begins it.
        var edge = shoulder - 0.3f;
        foreach (var j in map.Junctions)
        {
            Line(b, parent, line, j.Join, j.End, edge, EdgeLineWidth, paint);
            Taper(b, parent, line, j.End, j.End + HighwaySlipRoad.TaperLength, edge, outer, paint);
        }
        Taper(b, parent, line, rest.Exit - HighwaySlipRoad.TaperLength, rest.Exit, outer, edge, paint);
        Line(b, parent, line, rest.Exit, rest.Leave, edge, EdgeLineWidth, paint);
        Line(b, parent, line, rest.Join, rest.End, edge, EdgeLineWidth, paint);
        Taper(b, parent, line, rest.End, rest.End + HighwaySlipRoad.TaperLength, edge, outer, paint);
    }

    private static void Line(SceneBuilder b, GameObject parent, LoopLine line, float s0, float s1, float lateral, float width, Material paint) =>
        Part(b, parent, CurveMeshes.Strip(line.Curve, s0, s1, lateral - width / 2f, lateral + width / 2f, PaintY, "line"), paint);

    private static void Taper(SceneBuilder b, GameObject parent, LoopLine line, float s0, float s1, float from, float to, Material paint)
    {
        float At(float s) => from + (to - from) * Math.Clamp((s - s0) / (s1 - s0), 0f, 1f);
        Part(b, parent, CurveMeshes.Strip(line.Curve, s0, s1, s => At(s) - EdgeLineWidth / 2f, s => At(s) + EdgeLineWidth / 2f, PaintY, "taper"), paint);
    }

    /// <summary>Dashes laid from <paramref name="from"/> on, <paramref name="dash"/> metres each and <paramref name="gap"/> apart, in one mesh.</summary>
    private static Mesh Dashed(RoadCurve curve, float from, float to, float lateral, float width, float dash, float gap, string name)
    {
        var spans = new List<(float, float)>();
        for (var a = from; a < to; a += dash + gap)
        {
            spans.Add((a, Math.Min(to, a + dash)));
        }
        return CurveMeshes.Strips(curve, spans, _ => lateral - width / 2f, _ => lateral + width / 2f, PaintY, name);
    }

    private static void Barriers(SceneBuilder b, GameObject parent, HighwayMapData map, Palette palette)
    {
        var line = map.Line;
        var curve = line.Curve;
        var barrier = map.BarrierLateral;
        var obstacles = b.Create("Barriers", parent);
        foreach (var (s0, s1) in Chunks(0f, line.Length))
        {
            var piece = b.Create("CentralBarrier", obstacles);
            Part(b, piece, CurveMeshes.Band(curve, s0, s1, -BarrierHalf, BarrierHalf, BarrierHeight, "central barrier"), palette["concrete"]);
            Solid(b, piece, CurveMeshes.Boxes(curve, s0, s1, -BarrierHalf, BarrierHalf, BarrierHeight, 32f));
        }
        // The other carriageway's crash barrier runs unbroken; this side's opens where a slip road comes through it.
        CrashBarrier(b, obstacles, map, -barrier, [(0f, line.Length)], palette);
        CrashBarrier(b, obstacles, map, barrier, Open(map, barrier), palette);
    }

    /// <summary>This side's crash barrier: the loop less the stretches where a slip road crosses its line.</summary>
    private static List<(float From, float To)> Open(HighwayMapData map, float barrier)
    {
        var gaps = new List<(float, float)>();
        var rest = map.RestArea;
        foreach (var (from, to, centre) in map.Junctions.Select(j => (j.From, j.Join, (Func<float, float>)j.CentreAt))
            .Append((rest.Leave, rest.From, rest.CentreAt)).Append((rest.To, rest.Join, rest.CentreAt)))
        {
            // Every metre where the slip road's width overlaps the barrier's line, and a little more.
            float? first = null, last = null;
            for (var s = from; s <= to; s += 1f)
            {
                var c = centre(s);
                if (c - RampWidth / 2f - 1f < barrier && c + RampWidth / 2f + 1f > barrier)
                {
                    first ??= s;
                    last = s;
                }
            }
            if (first is not null)
            {
                gaps.Add((first.Value - 2f, last!.Value + 2f));
            }
        }
        gaps.Sort();
        var runs = new List<(float, float)>();
        var at = 0f;
        foreach (var (from, to) in gaps)
        {
            runs.Add((at, from));
            at = to;
        }
        runs.Add((at, map.Line.Length));
        return runs;
    }

    private static void CrashBarrier(SceneBuilder b, GameObject parent, HighwayMapData map, float lateral, List<(float From, float To)> runs, Palette palette)
    {
        var line = map.Line;
        var curve = line.Curve;
        var steel = palette["steel"];
        var post = MeshFactory.Box(0.12f, BeamTop, 0.12f, "barrier post");
        var outward = MathF.Sign(lateral);
        foreach (var (from, to) in runs)
        {
            foreach (var (s0, s1) in Chunks(from, to))
            {
                var piece = b.Create("CrashBarrier", parent);
                Part(b, piece, CurveMeshes.Band(curve, s0, s1, lateral - 0.05f, lateral + 0.05f, BeamTop, "barrier beam", BeamBottom), steel);
                var posts = new List<(Mesh, Vector3)>();
                for (var s = MathF.Ceiling(s0 / BeamPostSpacing) * BeamPostSpacing; s < s1; s += BeamPostSpacing)
                {
                    var p = line.OffsetAt(s, lateral + outward * 0.12f);
                    posts.Add((post, new Vector3(p.X, BeamTop / 2f, p.Z)));
                }
                if (posts.Count > 0)
                {
                    Part(b, piece, MeshFactory.Combine("barrier posts", [.. posts]), steel);
                }
                Solid(b, piece, CurveMeshes.Boxes(curve, s0, s1, lateral - 0.12f, lateral + 0.12f, BeamTop, 32f));
            }
        }
    }

    private static void Furniture(SceneBuilder b, GameObject parent, HighwayMapData map, Palette palette)
    {
        var line = map.Line;
        var shapes = new Shapes(map);
        var lamps = b.Create("Lamps", parent);
        for (var s = LampSpacing / 2f; s < line.Length; s += LampSpacing)
        {
            var lamp = Placed(b, lamps, "Lamp", line.PointAt(s), line.YawAt(s));
            Part(b, lamp, shapes.LampPost, palette["steel"]);
            Part(b, lamp, shapes.LampHeads, palette["lamp"]);
        }
        var posts = b.Create("MarkerPosts", parent);
        for (var s = 0f; s < line.Length; s += MarkerPostSpacing)
        {
            foreach (var side in new[] { 1f, -1f })
            {
                var post = Placed(b, posts, "MarkerPost", line.OffsetAt(s, side * (map.ShoulderEdge + 0.75f)), line.YawAt(s) + (side > 0f ? 0f : 180f));
                Part(b, post, shapes.MarkerPost, palette["post"]);
                Part(b, post, shapes.Reflector, palette["cone"]);
            }
        }
        var gantries = b.Create("Gantries", parent);
        foreach (var s in map.Gantries)
        {
            var gantry = Placed(b, gantries, "Gantry", line.PointAt(s), line.YawAt(s));
            Part(b, gantry, shapes.GantryFrame, palette["steel"]);
            Part(b, gantry, shapes.GantryBoards, palette["sign"]);
            Part(b, gantry, shapes.GantryText, palette["sign text"]);
        }
        // The rest area announced a kilometre and half a kilometre before its exit, at the roadside.
        foreach (var before in new[] { 1000f, 500f })
        {
            var s = line.Wrap(map.RestArea.Exit - before);
            var board = Placed(b, gantries, "ServicesSign", line.OffsetAt(s, map.ShoulderEdge + 0.9f), line.YawAt(s));
            Part(b, board, shapes.RoadsideLegs, palette["steel"]);
            Part(b, board, shapes.RoadsideBoard, palette["sign"]);
            Part(b, board, shapes.RoadsideText, palette["sign text"]);
        }
    }

    private static void SlipRoads(SceneBuilder b, GameObject parent, HighwayMapData map, Palette palette)
    {
        var line = map.Line;
        var curve = line.Curve;
        var asphalt = palette["asphalt"];
        var paint = palette["paint"];
        var half = RampWidth / 2f;
        var ramps = b.Create("SlipRoads", parent);
        foreach (var j in map.Junctions)
        {
            // From a road along the fields, then easing onto the shoulder.
            float Centre(float s) => s < j.From ? j.Offset : j.CentreAt(s);
            foreach (var (s0, s1) in Chunks(j.From - 150f, j.Join))
            {
                var piece = b.Create("SlipRoad " + j.Name, ramps);
                Part(b, piece, CurveMeshes.Strip(curve, s0, s1, s => Centre(s) - half, s => Centre(s) + half, AsphaltY, "slip road"), asphalt);
                foreach (var side in new[] { -1f, 1f })
                {
                    Part(b, piece, CurveMeshes.Strip(curve, s0, s1, s => Centre(s) + side * (half - 0.35f) - 0.08f, s => Centre(s) + side * (half - 0.35f) + 0.08f, PaintY, "slip road edge"), paint);
                }
            }
        }
        var rest = map.RestArea;
        foreach (var (s0, s1) in Chunks(rest.Leave, rest.Join))
        {
            var piece = b.Create("RestAreaRoad", ramps);
            Part(b, piece, CurveMeshes.Strip(curve, s0, s1, s => rest.CentreAt(s) - half, s => rest.CentreAt(s) + half, AsphaltY, "rest area road"), asphalt);
            Part(b, piece, CurveMeshes.Strip(curve, s0, s1, s => rest.CentreAt(s) - half + 0.27f, s => rest.CentreAt(s) - half + 0.43f, PaintY, "rest area edge"), paint);
        }
        // The bays along the rest area's road, each marked off from the next.
        var bayInner = rest.Offset + half;
        var baysFrom = rest.BayAt(0) - HighwayRestArea.BayLength / 2f;
        var baysTo = rest.BayAt(rest.Bays - 1) + HighwayRestArea.BayLength / 2f;
        var bays = b.Create("Bays", ramps);
        Part(b, bays, CurveMeshes.Strip(curve, baysFrom - 10f, baysTo + 10f, bayInner, bayInner + HighwayRestArea.BayDepth, AsphaltY, "bays"), asphalt);
        Part(b, bays, CurveMeshes.Strip(curve, baysFrom, baysTo, bayInner + HighwayRestArea.BayDepth - 0.15f, bayInner + HighwayRestArea.BayDepth, PaintY, "bay line"), paint);
        for (var k = 0; k <= rest.Bays; k++)
        {
            var s = baysFrom + k * HighwayRestArea.BayLength;
            Part(b, bays, CurveMeshes.Strip(curve, s - 0.07f, s + 0.07f, bayInner, bayInner + HighwayRestArea.BayDepth, PaintY, "bay line"), paint);
        }
        // The limits on the way in: the exit's slip road, then the rest area.
        var signs = b.Create("RestAreaSigns", ramps);
        foreach (var (s, limit) in new[] { (rest.Leave + ExitSignAfter, HighwayRestArea.ExitLimit), (rest.From + 5f, HighwayRestArea.RoadLimit) })
        {
            var at = line.OffsetAt(s, rest.CentreAt(s));
            var ahead = line.OffsetAt(s + 2f, rest.CentreAt(s + 2f)) - at;
            SpeedLimitSignBuilder.Create(b.World, "SpeedLimit " + limit, at + new Vector3(0f, AsphaltY, 0f), MathUtil.YawDegrees(ahead), limit, RampWidth, signs);
        }
    }

    private static void Solid(SceneBuilder b, GameObject parent, List<(Vector3 Centre, float Yaw, Vector3 Size)> boxes)
    {
        foreach (var (centre, yaw, size) in boxes)
        {
            var go = b.Create("Collider", parent);
            go.Tag = MapBuilder.ObstacleTag;
            go.Transform.Position = centre;
            go.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
            go.AddComponent<BoxCollider>().Size = size;
        }
    }

    internal static GameObject Placed(SceneBuilder b, GameObject parent, string name, Vector3 position, float yaw)
    {
        var go = b.Create(name, parent);
        go.Transform.Position = position;
        go.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        return go;
    }

    internal static void Part(SceneBuilder b, GameObject parent, Mesh mesh, Material material) =>
        MeshRenderer.AddTo(b.Create(mesh.Name, parent), mesh, material, isStatic: true);

    /// <summary>The map's materials by name, made once per build so renderers share them.</summary>
    internal sealed class Palette
    {
        private readonly Dictionary<string, Material> _byName = new(StringComparer.Ordinal);

        public Palette(HighwayMapData map)
        {
            foreach (var (name, colour) in map.Materials)
            {
                _byName[name] = new Material(name, colour) { Unlit = name is "lamp" or "sign text" };
            }
        }

        public Material this[string name] => _byName[name];
    }

    /// <summary>Meshes every piece of a kind shares, in the piece's own frame (+z along the road, +x to its right).</summary>
    private sealed class Shapes
    {
        public readonly Mesh LampPost;
        public readonly Mesh LampHeads;
        public readonly Mesh MarkerPost = MeshFactory.Combine("marker post", (MeshFactory.Box(0.14f, 1.1f, 0.14f), new Vector3(0f, 0.55f, 0f)));
        public readonly Mesh Reflector = MeshFactory.Combine("marker reflector", (MeshFactory.Box(0.16f, 0.12f, 0.05f), new Vector3(0f, 0.92f, -0.07f)));
        public readonly Mesh GantryFrame;
        public readonly Mesh GantryBoards;
        public readonly Mesh GantryText;
        public readonly Mesh RoadsideLegs;
        public readonly Mesh RoadsideBoard;
        public readonly Mesh RoadsideText;

        public Shapes(HighwayMapData map)
        {
            // Two arms from one pole on the central reservation, one over each carriageway.
            const float height = 11f;
            var reach = map.InnerEdge + map.LaneWidth * 0.9f;
            LampPost = MeshFactory.Combine("motorway lamp",
                (MeshFactory.Cylinder(0.12f, height, 8), Matrix4x4.CreateTranslation(0f, height / 2f, 0f)),
                (MeshFactory.Box(2f * reach, 0.12f, 0.12f), Matrix4x4.CreateTranslation(0f, height - 0.1f, 0f)));
            var head = MeshFactory.Box(0.8f, 0.16f, 0.35f);
            LampHeads = MeshFactory.Combine("motorway lamp heads", (head, new Vector3(reach, height - 0.22f, 0f)), (head, new Vector3(-reach, height - 0.22f, 0f)));

            // Over this carriageway: a leg in the central reservation and one beyond the crash barrier.
            var outer = map.BarrierLateral + 0.9f;
            const float beamY = 6.6f;
            var span = outer - 0.9f;
            GantryFrame = MeshFactory.Combine("gantry",
                (MeshFactory.Cylinder(0.22f, beamY + 0.4f, 10), Matrix4x4.CreateTranslation(0.9f, (beamY + 0.4f) / 2f, 0f)),
                (MeshFactory.Cylinder(0.22f, beamY + 0.4f, 10), Matrix4x4.CreateTranslation(outer, (beamY + 0.4f) / 2f, 0f)),
                (MeshFactory.Box(span + 0.4f, 0.5f, 0.5f), Matrix4x4.CreateTranslation(0.9f + span / 2f, beamY, 0f)));
            var boards = new List<(Mesh, Vector3)>();
            var text = new List<(Mesh, Vector3)>();
            for (var lane = 0; lane < 2; lane++)
            {
                var x = map.LaneCentre(lane);
                boards.Add((MeshFactory.Box(map.LaneWidth - 0.3f, 2.4f, 0.12f), new Vector3(x, beamY - 1.3f, -0.35f)));
                // Lines of lettering and an arrow down to the lane, drawn as bars.
                text.Add((MeshFactory.Box(2.2f, 0.28f, 0.02f), new Vector3(x, beamY - 0.55f, -0.42f)));
                text.Add((MeshFactory.Box(1.6f, 0.28f, 0.02f), new Vector3(x - 0.3f, beamY - 1.05f, -0.42f)));
                text.Add((MeshFactory.Box(0.22f, 0.8f, 0.02f), new Vector3(x, beamY - 1.85f, -0.42f)));
                text.Add((MeshFactory.Box(0.7f, 0.2f, 0.02f), new Vector3(x, beamY - 2.2f, -0.42f)));
            }
            GantryBoards = MeshFactory.Combine("gantry boards", [.. boards]);
            GantryText = MeshFactory.Combine("gantry lettering", [.. text]);

            RoadsideLegs = MeshFactory.Combine("roadside sign legs",
                (MeshFactory.Cylinder(0.08f, 3.6f, 8), new Vector3(0.4f, 1.8f, 0f)),
                (MeshFactory.Cylinder(0.08f, 3.6f, 8), new Vector3(3.2f, 1.8f, 0f)));
            RoadsideBoard = MeshFactory.Combine("roadside sign", (MeshFactory.Box(3.6f, 2.2f, 0.1f), new Vector3(1.8f, 2.6f, -0.12f)));
            var letter = SpeedLimitSignBuilder.Lettering("P", 1.2f, 1f, "services P");
            RoadsideText = MeshFactory.Combine("roadside lettering",
                (letter, Matrix4x4.CreateTranslation(0.9f, 2.6f, -0.2f)),
                (MeshFactory.Box(1.4f, 0.22f, 0.02f), Matrix4x4.CreateTranslation(2.45f, 3.05f, -0.18f)),
                (MeshFactory.Box(1.1f, 0.22f, 0.02f), Matrix4x4.CreateTranslation(2.3f, 2.6f, -0.18f)),
                (MeshFactory.Box(1.4f, 0.22f, 0.02f), Matrix4x4.CreateTranslation(2.45f, 2.15f, -0.18f)));
        }
    }
}
