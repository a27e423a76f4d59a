using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Common;
using Roadwise.Game.Content;
using Roadwise.Game.Level;
using Roadwise.Game.Rules;
using Roadwise.Game.Traffic;

namespace Roadwise.Game.Scenes;

/// <summary>
/// Builds a level scene (or a map's free-ride scene) from its checked data. The scene is loaded
/// on top of its map scene and holds what the run looks for: the <see cref="LevelController"/>,
/// the "Start" marker, and for a level the route, the finish area with its parking box, the
/// instruction arrows, stop signs, speed-limit signs and parked cars. The route's instructions go
/// onto the map's intersections themselves, where the intersection rules look for them; the
/// whole game scene is reloaded between runs, so they never outlive their level.
/// </summary>
public static class LevelBuilder
{
    public const string RootName = "Level";

    public const string StartName = "Start";

    public const string FinishName = "Finish";

    /// <summary>The half of the box a car drives into first, and the far half.</summary>
    public const string FinishStartName = "FinishStart";

    public const string FinishEndName = "FinishEnd";

    /// <summary>Height of the finish trigger.</summary>
    public const float FinishHeight = 2f;

    /// <summary>How far before an intersection's trigger the instruction arrow starts, on the approach lane.</summary>
    public const float MarkerLead = 12f;

    public const string MarkersName = "Instructions";

    public const string StopsName = "Stops";

    public const string SpeedLimitsName = "SpeedLimits";

    public const string ParkedCarsName = "ParkedCars";

    private const float BoxLineWidth = 0.22f;
    private const float BoxPaintY = 0.045f;

    /// <summary>The way to the finish: the route's line on the minimap, the chevrons and signs at each step.</summary>
    public const string NavigationName = "Navigation";

    /// <summary>The chevrons along an approach: how many, how far apart, and how far before the junction the last one stands.</summary>
    public const int CHEVRON_COUNT = 5;

    public const float CHEVRON_SPACING = 9f;

    public const float CHEVRON_LEAD = 6f;

    /// <summary>The floating arrow sign over an approach is the instruction board this many times over: readable from 60 m.</summary>
    public const float SIGN_SCALE = 1.8f;

    // Bright and a little glowing, so the box shows from far off and in the shade of buildings.
    private static readonly Material BoxPaint = new("parking box", new Color(1f, 0.84f, 0.1f)) { Emission = new Color(0.45f, 0.36f, 0.04f) };
    private static readonly Material BoxFill = new("parking fill", new Color(1f, 0.8f, 0.1f, 0.35f)) { Unlit = true };

    /// <summary>
    /// A scene builder for the catalog: when the scene loads it reads the map and the level file
    /// ("L3", or <see cref="ContentCatalog.FreeRideName"/> for the free-ride scene).
    /// </summary>
    public static Action<SceneBuilder> Scene(string mapName, string levelName) => b =>
    {
        var map = MapReader.Load(mapName);
        var level = LevelReader.Load(map, levelName);
        if (level.IsFreeRide)
        {
            BuildFreeRide(b, level);
        }
        else
        {
            Build(b, level);
        }
    };

    /// <summary>
    /// A scene builder for a level file anywhere on disk, played in place of one of the map's own
    /// (a level being written, or one the level generator drew). Read and checked when the scene
    /// loads, like the content's; its faults name the file as given.
    /// </summary>
    public static Action<SceneBuilder> FileScene(string mapName, string path) => b =>
    {
        var map = MapReader.Load(mapName);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{path}: cannot be read ({ex.Message})", ex);
        }
        Build(b, LevelReader.Parse(text, path, map, freeRide: false));
    };

    /// <summary>A career level: controller and route on the root, the start marker, the finish area.</summary>
    public static GameObject Build(SceneBuilder b, LevelData level)
    {
        if (level.IsFreeRide)
        {
            throw new ArgumentException($"{level.FileName} is a free-ride file, not a level", nameof(level));
        }
        var root = BuildFreeRide(b, level);
        var route = root.AddComponent(new LevelRoute { level = level });
        foreach (var step in level.Steps)
        {
            route.steps.Add(new RouteStep { intersection = step.intersection, turn = step.turn });
        }
        route.waypoints.AddRange(level.Route.Waypoints);
        var finish = BuildFinish(b, level.FinishPosition!.Value, level.FinishRotation);
        BuildInstructions(b, root, level);
        BuildPieces(b, root, level);
        BuildNavigation(b, level);
        // Signs, parked cars and the box's paint never move: drawn with the map's cells, not a call each.
        StaticBatcher.Batch(root);
        StaticBatcher.Batch(finish);
        return root;
    }

    /// <summary>
    /// Per step, the <see cref="Instruction"/> on the map's intersection and its arrow painted on the
    /// lane the route comes in by, linked through the entry gate so the instruction shows it.
    /// </summary>
    private static void BuildInstructions(SceneBuilder b, GameObject root, LevelData level)
    {
        var map = level.Map;
        var markers = b.Create(MarkersName, root);
        for (var i = 0; i < level.Steps.Count; i++)
        {
            var node = level.Route.Passes[i];
            var entry = level.Route.EntryGates[i];
            var crossing = b.World.Find(MapData.IntersectionObjectName(node.Id));
            var gate = crossing?.Transform.Find(MapBuilder.GateName(entry))?.GameObject;
            if (crossing is null || gate is null)
            {
                // The map scene loads first; a level on its own still drives, without instructions.
                Log.w($"{level.FileName}: intersection {node.Id} is not loaded, its instruction is left out");
                continue;
            }
            // On the lane coming in, MarkerLead before the junction's reach, facing the way the traffic goes.
            var road = node.RoadAtGate(entry)!;
            var lead = map.ArmStart(road, node) + MarkerLead;
            var heading = -road.HeadingFrom(node, lead);
            var at = road.PointFrom(node, lead, -map.LaneWidth / 2f) + new Vector3(0f, MapBuilder.RoadSurfaceY, 0f);
            var marker = InstructionMarkerBuilder.Create(b.World, "Marker " + node.Id, at, MathUtil.YawDegrees(heading), markers, InstructionMarkerBuilder.Style.ROAD);
            var link = gate.GetComponent<IntersectionGate>() ?? gate.AddComponent<IntersectionGate>();
            link.instructionMarker = marker;
            crossing.AddComponent(new Instruction
            {
                direction = (Intersection.Direction)(int)level.Steps[i].turn,
                gate = (Intersection.Gate)entry,
            });
        }
    }

    /// <summary>
    /// What shows the driver the way, from the level's route: its line on the minimap and, on the
    /// lane into each step's junction, a row of chevrons at the roadside pointing the way to go and
    /// an arrow sign floating over the lane at the junction's edge. A row stays on its own road:
    /// on a short road it has fewer chevrons.
    /// </summary>
    private static void BuildNavigation(SceneBuilder b, LevelData level)
    {
        var map = level.Map;
        var navigation = b.Create(NavigationName);
        MinimapBuilder.Route(b.World, "RouteLine", level.Route.Waypoints, navigation);
        for (var i = 0; i < level.Steps.Count; i++)
        {
            var node = level.Route.Passes[i];
            var entry = level.Route.EntryGates[i];
            var outward = node.GateDirection(entry);
            var heading = -outward;
            var right = new Vector3(heading.Z, 0f, -heading.X);
            var yaw = MathUtil.YawDegrees(heading);
            var turn = level.Steps[i].turn;

            var road = node.RoadAtGate(entry);
            var room = (road?.Length ?? 0f) - 2f * map.JunctionReach - CHEVRON_LEAD;
            var count = Math.Min(CHEVRON_COUNT, 1 + (int)MathF.Floor(room / CHEVRON_SPACING));
            if (count > 0)
            {
                // Just off the kerb, beside the right-hand lane; the first chevron farthest out.
                var nearest = node.Position + outward * (map.JunctionReach + CHEVRON_LEAD) + right * (map.LaneWidth + 0.8f);
                var first = nearest + outward * ((count - 1) * CHEVRON_SPACING);
                var pointing = turn switch
                {
                    RouteTurn.LEFT => DirectionMarkersBuilder.Pointing.LEFT,
                    RouteTurn.RIGHT => DirectionMarkersBuilder.Pointing.RIGHT,
                    _ => DirectionMarkersBuilder.Pointing.FORWARD,
                };
                DirectionMarkersBuilder.Create(b.World, "Chevrons " + node.Id, first with { Y = map.KerbHeight }, yaw, pointing, count, CHEVRON_SPACING, navigation);
            }

            var sign = InstructionMarkerBuilder.Create(b.World, "Sign " + node.Id,
                node.Position + outward * map.JunctionReach + right * (map.LaneWidth / 2f), yaw, navigation, InstructionMarkerBuilder.Style.SIGN);
            sign.Transform.LocalScale = new Vector3(SIGN_SCALE);
            sign.Show((Intersection.Direction)(int)turn);
        }
    }

    private static void BuildPieces(SceneBuilder b, GameObject root, LevelData level)
    {
        var lift = new Vector3(0f, MapBuilder.RoadSurfaceY, 0f);
        var stops = b.Create(StopsName, root);
        for (var i = 0; i < level.Stops.Count; i++)
        {
            var s = level.Stops[i];
            StopSignBuilder.Create(b.World, "Stop " + i, s.Position + lift, s.Yaw, level.Map.LaneWidth, stops);
        }
        var limits = b.Create(SpeedLimitsName, root);
        for (var i = 0; i < level.SpeedLimits.Count; i++)
        {
            var s = level.SpeedLimits[i];
            SpeedLimitSignBuilder.Create(b.World, "SpeedLimit " + i, s.Position + lift, s.Yaw, s.Limit, level.Map.LaneWidth, limits);
        }
        var parked = b.Create(ParkedCarsName, root);
        for (var i = 0; i < level.ParkedCars.Count; i++)
        {
            var c = level.ParkedCars[i];
            // On the ground itself, where the wheels of every car stand.
            ParkedCarBuilder.Create(b.World, "ParkedCar " + i, c.Position, c.Yaw, c.Shape, parked);
        }
    }


    /// <summary>What every level and free-ride scene holds: the controller and the start marker.</summary>
    public static GameObject BuildFreeRide(SceneBuilder b, LevelData level)
    {
        var root = b.Create(RootName);
        root.AddComponent<LevelController>();
        var start = b.Create(StartName);
        start.Transform.SetPositionAndRotation(level.StartPosition, level.StartRotation);
        TrafficScene.BuildLevel(b, root, level);
        return root;
    }

    /// <summary>
    /// The finish trigger (tagged by its <see cref="LevelFinish"/>) over the painted box, with
    /// the two <see cref="FinishCollider"/> halves: the one nearer the way in, and the far one.
    /// </summary>
    internal static GameObject BuildFinish(SceneBuilder b, Vector3 position, Quaternion rotation)
    {
        const float w = LevelData.FinishWidth;
        const float l = LevelData.FinishLength;
        // Traffic pulling up behind the parked car must not be taken for what entered the box last.
        var finish = b.Create(FinishName);
        finish.Layer = TrafficLayers.TRAFFIC_FREE;
        finish.Transform.SetPositionAndRotation(position, rotation);
        var trigger = finish.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0f, FinishHeight / 2f, 0f);
        trigger.Size = new Vector3(w, FinishHeight, l);

        var start = Half(b, finish, FinishStartName, -l / 4f);
        var end = Half(b, finish, FinishEndName, l / 4f);
        finish.AddComponent(new LevelFinish { colliderStart = start, colliderEnd = end });

        var paint = b.Create("ParkingBox", finish);
        paint.Transform.LocalPosition = new Vector3(0f, BoxPaintY, 0f);
        var side = MeshFactory.Plane(BoxLineWidth, l);
        var across = MeshFactory.Plane(w + BoxLineWidth, BoxLineWidth);
        var lines = MeshFactory.Combine("parking box",
            (side, new Vector3(-w / 2f, 0f, 0f)),
            (side, new Vector3(w / 2f, 0f, 0f)),
            (across, new Vector3(0f, 0f, -l / 2f)),
            (across, new Vector3(0f, 0f, l / 2f)));
        MeshRenderer.AddTo(paint, lines, BoxPaint, isStatic: true);
        var fill = b.Create("ParkingFill", finish);
        fill.Transform.LocalPosition = new Vector3(0f, BoxPaintY - 0.002f, 0f);
        MeshRenderer.AddTo(fill, MeshFactory.Plane(w - BoxLineWidth, l - BoxLineWidth), BoxFill, isStatic: true);
        FinishMarkerBuilder.Create(b.World, finish, w, l);
        return finish;
    }

    private static FinishCollider Half(SceneBuilder b, GameObject finish, string name, float z)
    {
        var go = b.Create(name, finish);
        go.Layer = TrafficLayers.TRAFFIC_FREE;
        go.Transform.LocalPosition = new Vector3(0f, 0f, z);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0f, FinishHeight / 2f, 0f);
        box.Size = new Vector3(LevelData.FinishWidth, FinishHeight, LevelData.FinishLength / 2f);
        return go.AddComponent<FinishCollider>();
    }
}
