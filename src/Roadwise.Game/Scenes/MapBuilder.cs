// Long on purpose: it lays out one map scene in the order the town is built (ground, roads and their
// markings, junctions, intersections and lights, the grown town, merging), each step short.
using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Content;
using Roadwise.Game.Rules;
using Semaphore = Roadwise.Game.Rules.Semaphore;

namespace Roadwise.Game.Scenes;

/// <summary>
/// Builds a map scene from its checked data: ground, roads with their markings, pavements on
/// low kerbs, the intersections' trigger volumes with their four gates, their lights where the
/// map asks for them, and the town grown by <see cref="MapLayout"/>. All static geometry is
/// merged per material once built.
/// </summary>
public static partial class MapBuilder
{
    public const string RootName = "Map";

    /// <summary>Tag of an intersection's trigger volume.</summary>
    public const string GateTag = "gate";

    /// <summary>Tag of what a car must not hit.</summary>
    public const string ObstacleTag = "obstacle";

    public const string GroundTag = "ground";

    /// <summary>Height of an intersection's trigger volume, enough for any car.</summary>
    public const float GateHeight = 4f;

    /// <summary>Grass beyond the outermost roads, metres.</summary>
    public const float GroundMargin = 80f;

    /// <summary>Height of the drawn asphalt: paint a level adds goes on top of it.</summary>
    public const float RoadSurfaceY = AsphaltY;

    // Heights of the flat layers above the ground, apart enough not to flicker at a distance.
    private const float AsphaltY = 0.02f;
    private const float PaintY = 0.04f;
    private const float PathY = 0.03f;

    // A light's pole: on the pavement this far from the kerb, level with the stop line before the junction.
    private const float LightKerbGap = 0.8f;
    private const float LightBack = 1f;

    private const float LineWidth = 0.12f;
    private const float EdgeLineInset = 0.3f;
    private const float DashLength = 3f;
    private const float DashGap = 6f;
    private const float KerbStoneWidth = 0.2f;


    /// <summary>The object holding the scene's one <see cref="SemaphoreMaterialsHolder"/>.</summary>
    public const string LightMaterialsName = "LightMaterials";

    /// <summary>Name of a gate child ("Gate0".."Gate3").</summary>
    public static string GateName(int gate) => "Gate" + gate;

    /// <summary>A scene builder for the catalog: loads content/maps/&lt;name&gt;.json when the scene loads.</summary>
    public static Action<SceneBuilder> Scene(string mapName) => b => Build(b, MapReader.Load(mapName));

    /// <summary>Builds the map into the scene being loaded; returns its root.</summary>
    public static GameObject Build(SceneBuilder b, MapData map)
    {
        var palette = new Palette(map);
        var root = b.Create(RootName);

        b.Sun(new Vector3(52f, 35f, 0f), root);

        BuildGround(b, root, map, palette);
        var junctions = b.Create("Junctions", root);
        foreach (var node in map.Nodes)
        {
            BuildJunction(b, junctions, map, node, palette);
        }
        var roads = b.Create("Roads", root);
        foreach (var road in map.Roads)
        {
            BuildRoad(b, roads, map, road, palette);
        }
        var materials = b.Create(LightMaterialsName, root).AddComponent<SemaphoreMaterialsHolder>();
        var intersections = b.Create("Intersections", root);
        foreach (var node in map.Nodes)
        {
            BuildIntersection(b, intersections, map, node, materials);
        }
        BuildSigns(b, root, map);
        BuildParks(b, root, map, palette);
        var stripes = new List<(Mesh, Matrix4x4)>();
        TrafficScene.BuildMap(b, root, map, stripes);
        if (stripes.Count > 0)
        {
            var crossings = b.Create("ZebraCrossings", root);
            crossings.Transform.Position = new Vector3(0f, PaintY, 0f);
            Render(crossings, MeshFactory.Combine("zebra crossings", stripes.ToArray()), palette["paint"]);
        }
        var town = b.Create("Town", root);
        var shapes = new PropShapes();
        foreach (var prop in MapLayout.Generate(map))
        {
            BuildProp(b, town, prop, map, palette, shapes);
        }
        BuildCountryside(b, root, map, palette, shapes);
        StaticBatcher.Batch(root);
        return root;
    }

    private static void BuildGround(SceneBuilder b, GameObject root, MapData map, Palette palette)
    {
        var (centre, size) = GroundArea(map);
        var ground = b.Create("Ground", root);
        ground.Tag = GroundTag;
        ground.Transform.Position = new Vector3(centre.X, -0.5f, centre.Z);
        ground.AddComponent<BoxCollider>().Size = new Vector3(size.X, 1f, size.Z);
        var grass = b.Create("Grass", ground);
        grass.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        Render(grass, MeshFactory.Plane(size.X, size.Z, new Vector2(size.X / 10f, size.Z / 10f)), palette["grass"]);

        // A hedge round the edge keeps cars on the map.
        var hedge = MeshFactory.Box(Vector3.One, "hedge", top: true, bottom: false);
        const float height = 1.4f;
        const float thickness = 1.2f;
        var sides = new (Vector3 Offset, Vector3 Size)[]
        {
            (new Vector3(0f, 0f, size.Z / 2f), new Vector3(size.X, height, thickness)),
            (new Vector3(0f, 0f, -size.Z / 2f), new Vector3(size.X, height, thickness)),
            (new Vector3(size.X / 2f, 0f, 0f), new Vector3(thickness, height, size.Z)),
            (new Vector3(-size.X / 2f, 0f, 0f), new Vector3(thickness, height, size.Z)),
        };
        foreach (var (offset, extent) in sides)
        {
            var side = b.Create("Hedge", root);
            side.Tag = ObstacleTag;
            side.Transform.Position = new Vector3(centre.X, height / 2f, centre.Z) + offset;
            side.Transform.LocalScale = extent;
            side.AddComponent<BoxCollider>();
            Render(side, hedge, palette["hedge"]);
        }
    }

    /// <summary>
    /// The junction box as a trigger tagged "gate", turned like the intersection, with its four
    /// gates on the sides their numbers name, each facing out towards the traffic it lets in, and
    /// its <see cref="Intersection"/>: run by lights, or open from every side where it has none.
    /// </summary>
    private static void BuildIntersection(SceneBuilder b, GameObject parent, MapData map, RoadNode node, SemaphoreMaterialsHolder materials)
    {
        var reach = map.JunctionReach;
        var go = b.Create(MapData.IntersectionObjectName(node.Id), parent);
        go.Tag = GateTag;
        go.Transform.Position = node.Position;
        go.Transform.LocalRotation = node.Orientation;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0f, GateHeight / 2f, 0f);
        box.Size = new Vector3(2f * reach, GateHeight, 2f * reach);
        go.AddComponent(new IntersectionInfo { id = node.Id, lights = node.Lights });
        var sides = new (Vector3 Position, float Yaw)[]
        {
            (new Vector3(0f, 0f, -reach), 180f),
            (new Vector3(-reach, 0f, 0f), 270f),
            (new Vector3(0f, 0f, reach), 0f),
            (new Vector3(reach, 0f, 0f), 90f),
        };
        for (var gate = 0; gate < 4; gate++)
        {
            var g = b.Create(GateName(gate), go);
            g.Transform.LocalPosition = sides[gate].Position;
            g.Transform.LocalEulerAngles = new Vector3(0f, sides[gate].Yaw, 0f);
        }
        // Added after the gates, so it takes them as its approaches when it wakes.
        var intersection = go.AddComponent<Intersection>();
        if (node.Lights)
        {
            IntersectionBuilder.AddLights(go, materials);
            // The lights stand off the trigger box, and ours reaches round the kerb's corners to
            // the building line; on the pavement by the stop line is where a driver looks.
            for (var gate = 0; gate < 4; gate++)
            {
                var light = intersection.gates[gate]?.GetComponentInChildren<Semaphore>();
                if (light is null)
                {
                    continue;
                }
                // On the incoming driver's right, which seen from the junction is the road's left.
                var road = node.RoadAtGate(gate);
                light.Transform.Position = road is null
                    ? node.Position + node.GateDirection(gate) * (reach + LightBack) + RoadCurve.RightOf(-node.GateDirection(gate)) * (map.HalfWidth + LightKerbGap)
                    : road.PointFrom(node, map.ArmStart(road, node) + LightBack, -(map.HalfWidth + LightKerbGap));
            }
        }
        else
        {
            // Nothing rewrites the flags here: left false, every entry would read as running a red light.
            Array.Fill(intersection.GATE, true);
        }
    }

    private static void BuildParks(SceneBuilder b, GameObject root, MapData map, Palette palette)
    {
        foreach (var park in map.Parks)
        {
            var go = b.Create("Park", root);
            go.Transform.Position = park.Center + new Vector3(0f, PathY, 0f);
            var alongX = b.Create("Path", go);
            Render(alongX, MeshFactory.Plane(park.Width, MapLayout.ParkPathWidth), palette["pavement"]);
            var alongZ = b.Create("Path", go);
            alongZ.Transform.LocalPosition = new Vector3(0f, 0.002f, 0f);
            Render(alongZ, MeshFactory.Plane(MapLayout.ParkPathWidth, park.Depth), palette["pavement"]);
        }
    }

    private static void BuildProp(SceneBuilder b, GameObject parent, PlacedProp prop, MapData map, Palette palette, PropShapes shapes)
    {
        var go = b.Create(prop.Kind.ToString(), parent);
        go.Tag = ObstacleTag;
        go.Transform.Position = prop.Position;
        go.Transform.EulerAngles = new Vector3(0f, prop.Yaw, 0f);
        switch (prop.Kind)
        {
            case PropKind.Building:
                Building(b, go, prop, map, palette);
                break;
            case PropKind.Tree:
                Solid(go, new Vector3(0.4f, 3f, 0.4f));
                Part(b, go, shapes.Trunk, palette["trunk"], new Vector3(0f, 1.5f, 0f), TreeDetailDistance);
                Part(b, go, shapes.Crown, palette["leaves"], new Vector3(0f, 4.2f, 0f), TreeDetailDistance);
                Part(b, go, shapes.FarTrunk, palette["trunk"], new Vector3(0f, 1.5f, 0f), 0f, TreeDetailDistance);
                Part(b, go, shapes.FarCrown, palette["leaves"], new Vector3(0f, 4.2f, 0f), 0f, TreeDetailDistance);
                break;
            case PropKind.Lamp:
                Solid(go, new Vector3(0.3f, 5.5f, 0.3f));
                Part(b, go, shapes.Lamp, palette["metal"], Vector3.Zero, LampCullDistance);
                break;
            case PropKind.Bench:
                Solid(go, new Vector3(1.7f, 0.9f, 0.6f));
                Part(b, go, shapes.Bench, palette["wood"], Vector3.Zero, BenchCullDistance);
                break;
            case PropKind.Bin:
                Solid(go, new Vector3(0.5f, 0.9f, 0.5f));
                Part(b, go, shapes.Bin, palette["bin"], new Vector3(0f, 0.45f, 0f), BinCullDistance);
                break;
            case PropKind.Conifer:
                Solid(go, new Vector3(0.5f, 3f, 0.5f));
                Part(b, go, shapes.Trunk, palette["trunk"], new Vector3(0f, 1.5f, 0f));
                Part(b, go, shapes.Cone(prop.Variant), palette["hedge"], new Vector3(0f, 1.6f, 0f));
                break;
            case PropKind.Post:
                Solid(go, new Vector3(0.14f, 1f, 0.14f));
                Part(b, go, shapes.Post, palette["paint"], new Vector3(0f, 0.5f, 0f));
                Part(b, go, shapes.PostBand, palette["metal"], new Vector3(0f, 0.8f, 0f));
                break;
            case PropKind.Fountain:
                Solid(go, new Vector3(6f, 0.7f, 6f));
                Part(b, go, shapes.Basin, palette["stone"], new Vector3(0f, 0.35f, 0f));
                Part(b, go, shapes.Water, palette["water"], new Vector3(0f, 0.62f, 0f));
                Part(b, go, shapes.Column, palette["stone"], new Vector3(0f, 1.2f, 0f));
                break;
        }
    }

    /// <summary>A box building with a roof slab and a band of windows round every floor (or a village house, <see cref="House"/>).</summary>
    private static void Building(SceneBuilder b, GameObject go, PlacedProp prop, MapData map, Palette palette)
    {
        var size = prop.Size;
        Solid(go, size);
        if (map.Buildings!.PitchedRoofs)
        {
            House(b, go, size, map.Buildings.FloorHeight, palette.Building(prop.Variant), palette);
            return;
        }
        // Made outside in: the window bands and the roof cover parts of the walls, and in the merged
        // mesh what comes first is drawn first, so the walls behind them are never shaded.
        var floorHeight = map.Buildings!.FloorHeight;
        var floors = (int)MathF.Round((size.Y - 0.6f) / floorHeight);
        if (floors > 0)
        {
            // Only the band's sides show: its top and bottom are a 4 cm ledge against the wall.
            var band = MeshFactory.Box(new Vector3(size.X + 0.08f, floorHeight * 0.42f, size.Z + 0.08f), "box", top: false, bottom: false);
            var bands = new (Mesh, Vector3)[floors];
            for (var f = 0; f < floors; f++)
            {
                bands[f] = (band, new Vector3(0f, f * floorHeight + floorHeight * 0.55f, 0f));
            }
            Part(b, go, MeshFactory.Combine("windows", bands), palette["glass"], Vector3.Zero);
        }
        Part(b, go, MeshFactory.Box(new Vector3(size.X - 0.6f, 0.5f, size.Z - 0.6f), "roof", top: true, bottom: false), palette["roof"], new Vector3(0f, size.Y + 0.25f, 0f));
        Part(b, go, MeshFactory.Box(size, "building", top: true, bottom: false), palette.Building(prop.Variant), new Vector3(0f, size.Y / 2f, 0f));
    }

    private static void Solid(GameObject go, Vector3 size)
    {
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0f, size.Y / 2f, 0f);
    }

    private static void Part(SceneBuilder b, GameObject parent, Mesh mesh, Material material, Vector3 at, float cullDistance = 0f, float minDistance = 0f)
    {
        var go = b.Create(mesh.Name, parent);
        go.Transform.LocalPosition = at;
        var renderer = Render(go, mesh, material);
        renderer.CullDistance = cullDistance;
        renderer.MinDistance = minDistance;
    }

    // Past these distances a prop is a couple of pixels across (a lamp's pole, a bin) and is left out.
    private const float LampCullDistance = 150f;
    private const float BinCullDistance = 150f;
    private const float BenchCullDistance = 220f;

    // Beyond this a tree is some twenty pixels across and its simpler shape stands in for it.
    private const float TreeDetailDistance = 90f;

    private static MeshRenderer Render(GameObject go, Mesh mesh, Material material)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.IsStatic = true;
        return r;
    }

    /// <summary>The map's materials by name, made once per build so renderers share them.</summary>
    private sealed class Palette
    {
        private readonly Dictionary<string, Material> _byName = new(StringComparer.Ordinal);
        private readonly Material[] _buildings;

        public Palette(MapData map)
        {
            foreach (var (name, colour) in map.Materials)
            {
                _byName[name] = new Material(name, colour);
            }
            var colours = map.Buildings?.Colors ?? [];
            _buildings = new Material[colours.Count];
            for (var i = 0; i < colours.Count; i++)
            {
                _buildings[i] = new Material("building " + i, colours[i]);
            }
        }

        public Material this[string name] => _byName[name];

        /// <summary>The red of warning signs.</summary>
        public Material Red { get; } = new("sign red", new Color(0.78f, 0.1f, 0.1f));

        /// <summary>A material darker (factor below 1) or lighter than a named one, made once per shade.</summary>
        public Material Shade(string name, float factor)
        {
            var key = $"{name} x{factor:0.00}";
            if (!_byName.TryGetValue(key, out var shade))
            {
                var c = _byName[name].Color;
                shade = new Material(key, new Color(Math.Clamp(c.R * factor, 0f, 1f), Math.Clamp(c.G * factor, 0f, 1f), Math.Clamp(c.B * factor, 0f, 1f), c.A));
                _byName[key] = shade;
            }
            return shade;
        }

        public Material Building(int variant) => _buildings[variant % _buildings.Length];
    }

    /// <summary>Meshes every prop of a kind shares.</summary>
    private sealed class PropShapes
    {
        // The trunk's top is inside the crown and its foot on the ground.
        public readonly Mesh Trunk = MeshFactory.Cylinder(0.16f, 3f, 8, name: "trunk", top: false, bottom: false);
        public readonly Mesh Crown = MeshFactory.Sphere(1.7f, 8, 6, "crown");
        public readonly Mesh FarTrunk = MeshFactory.Cylinder(0.16f, 3f, 4, name: "far trunk", top: false, bottom: false);
        public readonly Mesh FarCrown = MeshFactory.Sphere(1.7f, 6, 4, "far crown");
        public readonly Mesh Bin = MeshFactory.Cylinder(0.25f, 0.9f, 10, name: "bin", bottom: false);
        public readonly Mesh Basin = MeshFactory.Cylinder(3f, 0.7f, 20, name: "basin");
        public readonly Mesh Water = MeshFactory.Cylinder(2.7f, 0.1f, 20, name: "water");
        public readonly Mesh Column = MeshFactory.Cylinder(0.35f, 2.4f, 10, name: "column");
        public readonly Mesh Post = MeshFactory.Box(0.12f, 1f, 0.12f, "post");
        public readonly Mesh PostBand = MeshFactory.Box(0.13f, 0.14f, 0.13f, "post band");
        private readonly Mesh[] _cones = [Shapes.Cone(1.5f, 5.5f, 8, "cone"), Shapes.Cone(1.8f, 7f, 8, "cone"), Shapes.Cone(1.3f, 4.5f, 8, "cone")];

        public Mesh Cone(int variant) => _cones[variant % _cones.Length];

        public readonly Mesh Lamp = MeshFactory.Combine("lamp",
            (MeshFactory.Cylinder(0.09f, 5.5f, 8, bottom: false), Matrix4x4.CreateTranslation(0f, 2.75f, 0f)),
            (MeshFactory.Box(0.1f, 0.1f, 1.3f), Matrix4x4.CreateTranslation(0f, 5.45f, 0.6f)),
            (MeshFactory.Box(0.35f, 0.18f, 0.6f), Matrix4x4.CreateTranslation(0f, 5.35f, 1.15f)));

        // The seat faces local -Z, the back rest is on +Z.
        public readonly Mesh Bench = MeshFactory.Combine("bench",
            (MeshFactory.Box(1.6f, 0.08f, 0.45f), Matrix4x4.CreateTranslation(0f, 0.45f, -0.05f)),
            (MeshFactory.Box(1.6f, 0.4f, 0.06f), Matrix4x4.CreateTranslation(0f, 0.72f, 0.2f)),
            (MeshFactory.Box(0.08f, 0.45f, 0.45f), Matrix4x4.CreateTranslation(-0.7f, 0.22f, -0.05f)),
            (MeshFactory.Box(0.08f, 0.45f, 0.45f), Matrix4x4.CreateTranslation(0.7f, 0.22f, -0.05f)));
    }
}
