/*
 * Adds three scenes to a catalog under the names "city", "L0" and "empty". BuildMap makes the
 * surroundings: ground, road, pavements and houses. BuildLevel and BuildEmpty make a level
 * controller and a start point but no ground or road, so their positions must agree with the
 * map's. That shared layout is a road along Z, centred on x = 0 and 7 wide, which puts the middle
 * of the right lane at x = 1.75. None of the three makes a camera or a light.
 */
using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game;

namespace Roadwise;

/// <summary>
/// A stand-in for the city and its first level while the real map and levels are not in the build:
/// a straight street with houses on both sides, L0's start on the right lane, a parking box 70 m
/// ahead and a barrier beyond it; and the "empty" scene of free ride. Registered only when the
/// catalog has no "city" of its own.
/// </summary>
public static class StandInCity
{
    /// <summary>
    /// These materials are static and shared by the objects and builds that use them, so changing
    /// one at run time recolours everything drawn with it.
    /// </summary>
    private static readonly Material Grass = new("stand-in grass", new Color(0.34f, 0.52f, 0.26f));
    private static readonly Material Asphalt = new("stand-in asphalt", new Color(0.23f, 0.23f, 0.25f));
    private static readonly Material Pavement = new("stand-in pavement", new Color(0.62f, 0.61f, 0.58f));
    private static readonly Material Paint = new("stand-in paint", new Color(0.93f, 0.93f, 0.88f));
    private static readonly Material Bay = new("stand-in bay paint", new Color(1f, 0.82f, 0.15f));
    private static readonly Material Barrier = new("stand-in barrier", new Color(0.85f, 0.22f, 0.12f));
    private static readonly Material[] Houses =
    [
        new("stand-in house cream", new Color(0.86f, 0.80f, 0.66f)),
        new("stand-in house brick", new Color(0.66f, 0.36f, 0.28f)),
        new("stand-in house grey", new Color(0.58f, 0.62f, 0.66f)),
    ];

    /// <summary>
    /// Adds the names without checking whether the catalog has them already; that decision lies
    /// with the caller.
    /// </summary>
    public static void Register(SceneCatalog catalog)
    {
        EngineLog.Info("app", "no city in this build: driving the stand-in street");
        catalog.Add("city", BuildMap);
        catalog.Add("L0", BuildLevel);
        catalog.Add("empty", BuildEmpty);
    }

    private static void BuildMap(SceneBuilder b)
    {
        var map = b.Create("Map");
        var ground = b.Create("Ground", map);
        ground.Tag = "ground";
        // Half the collider's thickness below zero, so the drivable surface is at y = 0.
        ground.Transform.Position = new Vector3(0f, -0.5f, 60f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        Visual(b, map, "GroundVisual", new Vector3(0f, 0f, 60f), MeshFactory.Plane(400f, 400f, new Vector2(40f, 40f)), Grass);
        Visual(b, map, "Road", new Vector3(0f, 0.01f, 60f), MeshFactory.Plane(7f, 260f, new Vector2(1f, 30f)), Asphalt);
        // Dashes of 3 every 6 leave gaps of 3. The last is centred at z = 186, inside the road's
        // end at 190.
        for (var z = -60f; z < 190f; z += 6f)
        {
            Visual(b, map, "CentreLine", new Vector3(0f, 0.02f, z), MeshFactory.Plane(0.15f, 3f), Paint);
        }
        // Runs twice, for -1 (left) and 1 (right); multiplying x by side mirrors the street.
        for (var side = -1; side <= 1; side += 2)
        {
            // Four wide around 5.5, the pavement runs from the road's edge at 3.5 out to 7.5. It
            // is only drawn: Visual adds no collider.
            Visual(b, map, "Pavement", new Vector3(side * 5.5f, 0.06f, 60f), MeshFactory.Box(4f, 0.12f, 260f), Pavement);
            for (var i = 0; i < 12; i++)
            {
                // Gives whole heights from 6 to 15 that look irregular but are the same on each
                // build. For i = 3 the right side gets 6 + 27 % 10 = 13 and the left 6 + 21 % 10 =
                // 7.
                var height = 6f + (i * 7 + (side + 1) * 3) % 10;
                var house = b.Create("House", map);
                house.Tag = "obstacle";
                // Houses are 16 deep and stand 21 apart, leaving gaps of 5. Their fronts are at
                // 8.5, one metre behind the pavement.
                house.Transform.Position = new Vector3(side * 13.5f, height / 2f, -50f + i * 21f);
                house.AddComponent<BoxCollider>().Size = new Vector3(10f, height, 16f);
                var renderer = house.AddComponent<MeshRenderer>();
                renderer.Mesh = MeshFactory.Box(10f, height, 16f);
                // The 3 keeps the index from going negative: i = 0 on the left would give -1, but
                // gives 2. Houses facing each other get different colours.
                renderer.Material = Houses[(i + side + 3) % Houses.Length];
                renderer.IsStatic = true;
            }
        }
        // Must stay last, once the static renderers are under the map; pieces added afterwards
        // would miss the batch.
        StaticBatcher.Batch(map);
    }

    private static void BuildLevel(SceneBuilder b)
    {
        b.Create("LevelController").AddComponent<LevelController>();
        var start = b.Create("Start");
        start.Transform.Position = new Vector3(1.75f, 0f, 0f);

        // The parking box on the right lane, 70 m ahead.
        var finish = b.Create("Finish");
        finish.Transform.Position = new Vector3(1.75f, 1f, 70f);
        var trigger = finish.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // Spans z = 67 to 73 and, centred at y = 1, heights from 0 to 2.
        trigger.Size = new Vector3(3f, 2f, 6f);
        var area = finish.AddComponent<LevelFinish>();
        // The two markers are 3 long each and split the box at z = 70 into a near and a far half,
        // with no gap between them.
        area.colliderStart = Marker(b, finish, "FinishColliderStart", -1.5f);
        area.colliderEnd = Marker(b, finish, "FinishColliderEnd", 1.5f);
        foreach (var (offset, size) in new (Vector3, Vector2)[]
        {
            (new(-1.45f, 0f, 0f), new(0.12f, 6f)),
            (new(1.45f, 0f, 0f), new(0.12f, 6f)),
            (new(0f, 0f, 3f), new(3f, 0.12f)),
            (new(0f, 0f, -3f), new(3f, 0.12f)),
        })
        {
            // Visual takes world positions, so the box's centre is added here although the line is
            // a child of finish. The y of 0.03 lies above the road and its centre line.
            Visual(b, finish, "BayLine", new Vector3(1.75f, 0.03f, 70f) + offset, MeshFactory.Plane(size.X, size.Y), Bay);
        }

        // A barrier across the street beyond the box: drive past the box and the level is over.
        var barrier = b.Create("Barrier");
        barrier.Tag = "obstacle";
        barrier.Transform.Position = new Vector3(0f, 0.6f, 95f);
        // As wide as the road, so the barrier cannot be passed on the asphalt.
        barrier.AddComponent<BoxCollider>().Size = new Vector3(7f, 1.2f, 0.6f);
        var renderer = barrier.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshFactory.Box(7f, 1.2f, 0.6f);
        renderer.Material = Barrier;
    }

    private static void BuildEmpty(SceneBuilder b)
    {
        b.Create("LevelController").AddComponent<LevelController>();
        b.Create("Start").Transform.Position = new Vector3(1.75f, 0f, 0f);
    }

    /// <summary>
    /// Places a trigger at an offset along the finish's own Z axis and returns its component, which
    /// LevelFinish keeps as a reference.
    /// </summary>
    private static FinishCollider Marker(SceneBuilder b, GameObject finish, string name, float z)
    {
        var marker = b.Create(name, finish);
        marker.Transform.LocalPosition = new Vector3(0f, 0f, z);
        var box = marker.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(3f, 2f, 3f);
        return marker.AddComponent<FinishCollider>();
    }

    /// <summary>
    /// Makes a drawn object without a collider. The position is in world space even though the
    /// object has a parent, and the renderer is marked static, so do not use this for things that
    /// move.
    /// </summary>
    private static void Visual(SceneBuilder b, GameObject parent, string name, Vector3 position, Mesh mesh, Material material)
    {
        var go = b.Create(name, parent);
        go.Transform.Position = position;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        renderer.IsStatic = true;
    }
}
