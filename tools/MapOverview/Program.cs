/*
 * Loads the map scene and, unless told not to, all its level scenes into one world, steps it a few
 * frames and stops with exit code 1 if a load reports an error. The map is then read a second time
 * as plain data, for its bounds, sizes and traffic, while meshes, intersections, routes and
 * finishes are taken from the live world. Everything goes into a single TopView in paint order:
 * meshes, intersections, routes, then DrawTraffic on top. The picture is saved last, and the
 * figures go to the console.
 */
using System.Globalization;
using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Content;
using Roadwise.Game.Level;
using Roadwise.Game.Progression;
using Roadwise.Game.Scenes;

namespace Roadwise.Tools;

/// <summary>
/// Builds a map and all its levels headless, as the game would load them, and draws them from
/// above: everything the map renders, each intersection's trigger box with its gates (0 red,
/// 1 green, 2 blue, 3 yellow), every level's route, start arrow and parking box, and the traffic:
/// each lane path with arrows the way it is driven and its name, the pedestrians' walks, the
/// slow-down zones and where the map's vehicles start. It prints each path's length and where
/// along it each of its roads begins, which is what a vehicle's "at" counts.
/// Arguments: [--map city|country] [--no-routes] [out.png] [metres per pixel] [centre x,z and half size in metres to crop, e.g. 0,0,60].
/// </summary>
internal static class Program
{
    /// <summary>
    /// Indexed by gate number, so it needs an entry for each of the four gates Main loops over.
    /// </summary>
    private static readonly Color[] GateColors = [new(0.95f, 0.2f, 0.2f), new(0.2f, 0.9f, 0.3f), new(0.25f, 0.5f, 1f), new(1f, 0.9f, 0.1f)];

    private static readonly Color[] RouteColors =
    [
        new(1f, 1f, 1f), new(0f, 0.95f, 1f), new(1f, 0.45f, 0.9f), new(1f, 0.6f, 0.1f), new(0.6f, 1f, 0.2f), new(1f, 0.25f, 0.25f),
    ];

    public static int Main(string[] arguments)
    {
        var args = arguments.ToList();
        var mapName = "city";
        // The options are taken out of the list first, so that what remains can be read by
        // position: output, scale, crop.
        var at = args.IndexOf("--map");
        if (at >= 0 && at + 1 < args.Count)
        {
            mapName = args[at + 1];
            args.RemoveRange(at, 2);
        }
        var drawRoutes = !args.Remove("--no-routes");
        var output = args.Count > 0 ? args[0] : "map-overview.png";
        var scale = args.Count > 1 ? float.Parse(args[1], CultureInfo.InvariantCulture) : 0.5f;
        using var world = new World();
        world.Scenes.Catalog = new SceneCatalog();
        ContentScenes.Register(world.Scenes.Catalog, ContentCatalog.Current);
        // Additive loading lets the map and every level stand in the world together, so one
        // picture can show them all.
        var loads = new List<SceneLoadOperation> { world.Scenes.LoadAsync(mapName, SceneLoadMode.Additive) };
        // With --no-routes no level scene is loaded, so the route loop further down needs no check
        // of its own.
        var levels = drawRoutes ? ContentCatalog.Current.Levels(mapName) : [];
        var mapNumber = MapSelector.GetMapNumber(mapName);
        foreach (var level in levels)
        {
            loads.Add(world.Scenes.LoadAsync(MapSelector.GetLevelSceneName(mapNumber, level), SceneLoadMode.Additive));
        }
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The load results are looked at only after these frames. The clock times the steps alone,
        // not the LoadAsync calls above.
        for (var frame = 0; frame < 3; frame++)
        {
            world.Step(1f / 60f);
        }
        clock.Stop();
        foreach (var op in loads)
        {
            if (op.Error is not null)
            {
                Console.Error.WriteLine(op.Error);
                return 1;
            }
        }

        var map = MapReader.Load(mapName);
        var (min, max) = map.GroundBounds();
        // A margin of 40 m on every side of the ground; a crop replaces these bounds altogether.
        min -= new Vector3(40f, 0f, 40f);
        max += new Vector3(40f, 0f, 40f);
        if (args.Count > 2)
        {
            // Centre x, centre z and half size: "0,0,60" covers -60 to 60 on both axes, which at
            // 0.5 m per pixel is 240 by 240 pixels.
            var crop = args[2].Split(',').Select(s => float.Parse(s, CultureInfo.InvariantCulture)).ToArray();
            min = new Vector3(crop[0] - crop[2], 0f, crop[1] - crop[2]);
            max = new Vector3(crop[0] + crop[2], 0f, crop[1] + crop[2]);
        }
        var view = new TopView(min, max, scale);
        // Meshes have to come first: only they are tested against height, and whatever is drawn
        // later simply paints over them.
        foreach (var r in world.FindObjectsOfType<MeshRenderer>())
        {
            if (r.Enabled && r.Mesh is not null && r.Material is not null)
            {
                view.Mesh(r.Mesh, r.Transform.LocalToWorldMatrix, r.Material.Color);
            }
        }

        var hw = map.HalfWidth;
        var reach = map.JunctionReach;
        foreach (var info in world.FindObjectsOfType<IntersectionInfo>())
        {
            var t = info.Transform;
            // The reach is passed as both half sizes, so the box is twice the reach across. Red
            // marks an intersection with lights, pale yellow one without.
            Outline(view, t, reach, reach, info.lights ? new Color(1f, 0.3f, 0.3f) : new Color(1f, 1f, 0.4f));
            for (var g = 0; g < 4; g++)
            {
                // The same number picks the gate's object name and its colour. Each intersection
                // must have gates 0 to 3, or the next line fails on null.
                var gate = info.GameObject.FindChild(MapBuilder.GateName(g))!;
                view.Dot(gate.Transform.Position, GateColors[g], 3);
                // Three metres along the gate's forward axis, to show which way it faces.
                view.Line(gate.Transform.Position, gate.Transform.Position + gate.Transform.Forward * 3f, GateColors[g]);
            }
            view.Text(t.Position + new Vector3(reach + 1f, 0f, -reach - 1f), info.id, Color.White);
        }

        var routes = world.FindObjectsOfType<LevelRoute>();
        var starts = new List<GameObject>();
        // Starts are recognised by their object name, and only active objects are visited.
        world.VisitActive(go =>
        {
            if (go.Name == LevelBuilder.StartName)
            {
                starts.Add(go);
            }
        });
        var finishes = world.FindObjectsOfType<LevelFinish>();
        // Route, start and finish are matched by index alone, so the pairing relies on the three
        // lists coming in the same level order. The bounds checks below only keep a shorter list
        // from being overrun.
        for (var i = 0; i < routes.Length; i++)
        {
            // Six colours are reused in turn: route 6 has the colour of route 0.
            var color = RouteColors[i % RouteColors.Length];
            var points = routes[i].waypoints;
            for (var k = 0; k + 1 < points.Count; k++)
            {
                view.Line(points[k], points[k + 1], color, 1);
            }
            foreach (var p in points)
            {
                view.Dot(p, color, 2);
            }
            var label = routes[i].GameObject.Scene.Name;
            // The label hangs on the first waypoint, so a route must have at least one.
            view.Text(points[0] + new Vector3(2f, 0f, 6f), label, color);
            if (i < starts.Count)
            {
                var s = starts[i].Transform;
                view.Line(s.Position, s.Position + s.Forward * 6f, color, 2);
            }
            if (i < finishes.Length)
            {
                Outline(view, finishes[i].Transform, LevelData.FinishWidth / 2f, LevelData.FinishLength / 2f, color);
            }
        }
        DrawTraffic(view, map);
        view.Save(output);
        // Counts every enabled renderer; one without a mesh adds no vertices, and a mesh shared by
        // several renderers is counted for each.
        var drawn = world.FindObjectsOfType<MeshRenderer>().Count(r => r.Enabled);
        var vertices = world.FindObjectsOfType<MeshRenderer>().Where(r => r.Enabled).Sum(r => r.Mesh?.Vertices.Length ?? 0);
        Console.WriteLine($"{output}: {view.Width}x{view.Height} px, {scale} m per pixel");
        Console.WriteLine($"loaded the map and {levels.Count} levels in {clock.ElapsedMilliseconds} ms: {world.Physics.ColliderCount} colliders, {drawn} meshes drawn ({vertices} vertices)");
        return 0;
    }

    private static readonly Color[] PathColors =
    [
        new(1f, 0.55f, 0.2f), new(0.3f, 0.8f, 1f), new(0.9f, 0.4f, 1f), new(0.4f, 1f, 0.5f), new(1f, 0.85f, 0.3f), new(1f, 0.4f, 0.5f),
    ];

    /// <summary>
    /// Draws zones, paths, walks and vehicles in that order, later ones over earlier ones, and
    /// prints a line for each path and walk as it goes, with the totals at the end.
    /// </summary>
    private static void DrawTraffic(TopView view, MapData map)
    {
        var traffic = map.Traffic;
        foreach (var zone in traffic.SlowDowns)
        {
            var turn = MathUtil.FromEulerDegrees(0f, zone.Yaw, 0f);
            // hx and hz are the zone's half sizes turned by its yaw, so the four corners are the
            // centre plus or minus each.
            var hx = Vector3.Transform(new Vector3(zone.Size.X / 2f, 0f, 0f), turn);
            var hz = Vector3.Transform(new Vector3(0f, 0f, zone.Size.Z / 2f), turn);
            var c = zone.Centre;
            view.Line(c - hx - hz, c + hx - hz, new Color(0.9f, 0.5f, 0.1f));
            view.Line(c + hx - hz, c + hx + hz, new Color(0.9f, 0.5f, 0.1f));
            view.Line(c + hx + hz, c - hx + hz, new Color(0.9f, 0.5f, 0.1f));
            view.Line(c - hx + hz, c - hx - hz, new Color(0.9f, 0.5f, 0.1f));
        }
        for (var i = 0; i < traffic.Paths.Count; i++)
        {
            var path = traffic.Paths[i];
            var color = PathColors[i % PathColors.Length];
            var points = path.Driven;
            // A loop has as many segments as points, the last one joining back to point 0 through
            // the modulo below; an open path has one fewer.
            var count = path.Loop ? points.Count : points.Count - 1;
            for (var k = 0; k < count; k++)
            {
                var a = points[k];
                var b = points[(k + 1) % points.Count];
                view.Line(a, b, color);
                // Segments 3, 9, 15 and so on get an arrowhead, so a path of three segments or
                // fewer has none.
                if (k % 6 == 3)
                {
                    // An arrowhead the way the path is driven.
                    var d = Vector3.Normalize(b - a);
                    // The direction turned a quarter in the ground plane: driving along +Z gives
                    // +X. The head is 1.6 m long and 1.8 m across its base.
                    var side = new Vector3(d.Z, 0f, -d.X);
                    view.Line(b, b - d * 1.6f + side * 0.9f, color);
                    view.Line(b, b - d * 1.6f - side * 0.9f, color);
                }
            }
            // An eighth of the way by point count: point 5 of 40, or point 0 when there are fewer
            // than eight.
            view.Text(points[points.Count / 8] + new Vector3(1f, 0f, 1f), path.Id, color);
            var legs = new List<string>();
            foreach (var (from, to) in path.Legs)
            {
                var road = map.RoadBetween(from, to)!;
                // Where a road begins is a point set by the junction reach and half a lane width
                // from its first node, which DistanceAlong turns into metres along the path.
                legs.Add($"{from.Id}-{to.Id} at {path.DistanceAlong(road.PointFrom(from, map.JunctionReach, map.LaneWidth / 2f)):0}");
            }
            Console.WriteLine($"path {path.Id}: {path.Length:0} m, {path.Nodes.Count} nodes{(path.Inverted ? ", inverted" : "")}; {string.Join(", ", legs)}");
        }
        foreach (var walk in traffic.Walks)
        {
            var points = walk.Walked;
            // Only every second point is dotted, which keeps a walk distinct from the solid path
            // lines.
            for (var k = 0; k < points.Count; k += 2)
            {
                view.Dot(points[k], new Color(1f, 0.3f, 0.8f), 1);
            }
            Console.WriteLine($"walk {walk.Id}: {walk.Length:0} m round, crossings at {string.Join(" and ", walk.Crossings.Select(c => $"{c.Distance:0} m along {c.Road.Name}"))}");
        }
        foreach (var v in traffic.Vehicles)
        {
            // The vehicle's distance is turned into an index, so the dot sits on one of the path's
            // points.
            var at = v.Path.Driven[LaneGeometry.IndexAt(v.Path.Driven, v.At)];
            view.Dot(at, new Color(1f, 1f, 1f), 3);
        }
        Console.WriteLine($"{traffic.Paths.Count} paths, {traffic.Walks.Count} walks, {traffic.SlowDowns.Count} slow-down zones, {traffic.Vehicles.Count} vehicles, {traffic.Pedestrians.Count} pedestrians");
    }

    /// <summary>
    /// Takes half sizes, not full ones. The corners pass through the transform, so the box turns
    /// with its object, and they are listed going round, so joining each to the next, and the last
    /// to the first, gives the four sides.
    /// </summary>
    private static void Outline(TopView view, Transform t, float halfX, float halfZ, Color color)
    {
        var c = new[]
        {
            t.TransformPoint(new Vector3(-halfX, 0f, -halfZ)), t.TransformPoint(new Vector3(halfX, 0f, -halfZ)),
            t.TransformPoint(new Vector3(halfX, 0f, halfZ)), t.TransformPoint(new Vector3(-halfX, 0f, halfZ)),
        };
        for (var k = 0; k < 4; k++)
        {
            view.Line(c[k], c[(k + 1) % 4], color);
        }
    }
}
