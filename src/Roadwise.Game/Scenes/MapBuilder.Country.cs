using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Content;

namespace Roadwise.Game.Scenes;

/// <summary>
/// The countryside of a map: fields with their furrows, ponds, rivers with a walled bridge where a
/// road crosses, railways on their ballast with level crossings and their warning crosses, paved
/// squares, farms, churches, the hedges and trees <see cref="CountryLayout"/> grows along the
/// country roads, and low hills beyond the map's edge.
/// </summary>
public static partial class MapBuilder
{
    // Heights of the flat layers between the grass (0) and the asphalt.
    private const float FieldY = 0.006f;
    private const float BankY = 0.007f;
    private const float WaterY = 0.009f;
    private const float DriveY = 0.011f;
    private const float BallastY = 0.013f;

    private const float FurrowSpacing = 2.4f;
    private const float ParapetHeight = 0.95f;
    private const float SleeperSpacing = 0.75f;
    private const float RailGauge = 1.5f;

    /// <summary>The middle and size of the ground: everything laid out plus a margin of grass.</summary>
    private static (Vector3 Centre, Vector3 Size) GroundArea(MapData map)
    {
        var (min, max) = map.GroundBounds();
        return ((min + max) / 2f, (max - min + new Vector3(2f * GroundMargin)) with { Y = 0f });
    }

    private static void BuildCountryside(SceneBuilder b, GameObject root, MapData map, Palette palette, PropShapes shapes)
    {
        var country = map.Countryside;
        if (map.Roads.All(r => r.Pavements) && country.Fields.Count + country.Woods.Count + country.Farms.Count == 0)
        {
            return;
        }
        var go = b.Create("Countryside", root);
        var (centre, size) = GroundArea(map);
        var inside = new GroundArea(centre, size.X, size.Z, 0f);
        foreach (var field in country.Fields)
        {
            Field(b, go, field, palette);
        }
        foreach (var pond in country.Ponds)
        {
            Part(b, go, Shapes.Disc(pond.Radius + 2f, 32, "bank"), palette["bank"], pond.Centre + new Vector3(0f, BankY, 0f));
            Part(b, go, Shapes.Disc(pond.Radius, 32, "pond"), palette["water"], pond.Centre + new Vector3(0f, WaterY, 0f));
        }
        foreach (var square in country.Squares)
        {
            var paving = b.Create("Square", go);
            paving.Transform.Position = square.Centre + new Vector3(0f, map.KerbHeight / 2f, 0f);
            paving.Transform.EulerAngles = new Vector3(0f, square.Yaw, 0f);
            var slab = new Vector3(square.Width, map.KerbHeight, square.Depth);
            paving.AddComponent<BoxCollider>().Size = slab;
            Render(paving, MeshFactory.Box(slab, "square"), palette["pavement"]);
        }
        foreach (var river in country.Rivers)
        {
            River(b, go, map, river, inside, palette);
        }
        foreach (var railway in country.Railways)
        {
            Railway(b, go, map, railway, inside, palette);
        }
        foreach (var farm in country.Farms)
        {
            Farm(b, go, map, farm, palette);
        }
        foreach (var church in country.Churches)
        {
            Church(b, go, church, palette);
        }
        var layout = CountryLayout.Generate(map);
        foreach (var run in layout.Hedges)
        {
            Hedge(b, go, map, run, palette);
        }
        foreach (var drive in layout.Drives)
        {
            var line = RoadCurve.Straight(drive.From, drive.To);
            Part(b, go, CurveMeshes.Strip(line, 0f, line.Length, -CountryLayout.DriveWidth / 2f, CountryLayout.DriveWidth / 2f, DriveY, "drive"), palette["ballast"], Vector3.Zero);
        }
        var props = b.Create("Trees", go);
        foreach (var prop in layout.Props)
        {
            BuildProp(b, props, prop, map, palette, shapes);
        }
        Hills(b, go, centre, size, map.Seed, palette);
    }

    /// <summary>A field in its crop's colour, ploughed in rows of a slightly darker shade.</summary>
    private static void Field(SceneBuilder b, GameObject parent, GroundArea field, Palette palette)
    {
        var go = b.Create("Field", parent);
        go.Transform.Position = field.Centre + new Vector3(0f, FieldY, 0f);
        go.Transform.EulerAngles = new Vector3(0f, field.Yaw, 0f);
        Render(go, MeshFactory.Plane(field.Width, field.Depth), palette[field.Material]);
        var rows = new List<(Mesh, Vector3)>();
        var row = MeshFactory.Plane(FurrowSpacing * 0.45f, field.Depth - 2f);
        for (var x = -field.Width / 2f + FurrowSpacing; x < field.Width / 2f - 0.5f; x += FurrowSpacing)
        {
            rows.Add((row, new Vector3(x, 0.001f, 0f)));
        }
        if (rows.Count > 0)
        {
            Part(b, go, MeshFactory.Combine("furrows", rows.ToArray()), palette.Shade(field.Material, 0.88f), Vector3.Zero);
        }
    }

    /// <summary>Water between two banks, within the ground; where a road crosses, a parapet wall each side of the bridge.</summary>
    private static void River(SceneBuilder b, GameObject parent, MapData map, MapLine river, GroundArea inside, Palette palette)
    {
        var (from, to) = Within(river.Line, inside);
        var half = river.Width / 2f;
        var go = b.Create("River", parent);
        Part(b, go, CurveMeshes.Strip(river.Line, from, to, -half, half, WaterY, "river"), palette["water"], Vector3.Zero);
        Part(b, go, CurveMeshes.Strip(river.Line, from, to, -half - 2f, -half, BankY, "bank"), palette["bank"], Vector3.Zero);
        Part(b, go, CurveMeshes.Strip(river.Line, from, to, half, half + 2f, BankY, "bank"), palette["bank"], Vector3.Zero);
        foreach (var c in map.Countryside.Crossings.Where(c => c.Line == river))
        {
            var bridge = b.Create("Bridge " + c.Road.Name, go);
            var hw = map.HalfWidth;
            foreach (var (inner, outer) in new[] { (hw + 0.25f, hw + 0.65f), (-hw - 0.65f, -hw - 0.25f) })
            {
                Walls(b, bridge, c.Road.Line, c.Along - c.HalfLength, c.Along + c.HalfLength, inner, outer, ParapetHeight, palette["stone"], "Parapet");
            }
        }
    }

    /// <summary>
    /// Ballast, sleepers and two rails within the ground; across a road the rails lie flush in the
    /// asphalt, and on each approach a warning cross stands on the driver's right.
    /// </summary>
    private static void Railway(SceneBuilder b, GameObject parent, MapData map, MapLine railway, GroundArea inside, Palette palette)
    {
        var line = railway.Line;
        var (from, to) = Within(line, inside);
        var crossings = map.Countryside.Crossings.Where(c => c.Line == railway).ToList();
        // The track's own stretches, broken where it runs over a road.
        var gaps = crossings.Select(c =>
        {
            var sin = MathF.Max(0.2f, MathF.Abs(RoadCurve.SignedAngle(c.Road.Line.HeadingAt(c.Along), line.HeadingAt(c.LineAlong)) is var a ? MathF.Sin(a) : 1f));
            var half = (map.HalfWidth + 0.5f) / sin;
            return (From: c.LineAlong - half, To: c.LineAlong + half);
        }).OrderBy(g => g.From).ToList();
        var runs = new List<(float From, float To)>();
        var at = from;
        foreach (var (gapFrom, gapTo) in gaps)
        {
            if (gapFrom > at)
            {
                runs.Add((at, gapFrom));
            }
            at = Math.Max(at, gapTo);
        }
        if (to > at)
        {
            runs.Add((at, to));
        }
        var go = b.Create("Railway", parent);
        var half = CountrysideReader.TrackHalfWidth;
        var sleeper = MeshFactory.Box(2.5f, 0.1f, 0.24f);
        foreach (var (a, z) in runs)
        {
            Part(b, go, CurveMeshes.Strip(line, a, z, -half, half, BallastY, "ballast"), palette["ballast"], Vector3.Zero);
            var sleepers = new List<(Mesh, Matrix4x4)>();
            for (var s = a + SleeperSpacing / 2f; s < z; s += SleeperSpacing)
            {
                var p = line.PointAt(s);
                sleepers.Add((sleeper, Matrix4x4.CreateRotationY(line.YawAt(s) * MathUtil.Deg2Rad) * Matrix4x4.CreateTranslation(p.X, BallastY + 0.05f, p.Z)));
            }
            foreach (var chunk in sleepers.Chunk(2000))
            {
                Part(b, go, MeshFactory.Combine("sleepers", chunk), palette["sleeper"], Vector3.Zero);
            }
            foreach (var rail in new[] { -RailGauge / 2f, RailGauge / 2f })
            {
                Part(b, go, CurveMeshes.Band(line, a, z, rail - 0.04f, rail + 0.04f, BallastY + 0.2f, "rail", BallastY + 0.1f), palette["rail"], Vector3.Zero);
            }
        }
        foreach (var (gapFrom, gapTo) in gaps)
        {
            foreach (var rail in new[] { -RailGauge / 2f, RailGauge / 2f })
            {
                Part(b, go, CurveMeshes.Strip(line, gapFrom, gapTo, rail - 0.04f, rail + 0.04f, PaintY + 0.002f, "rail"), palette["rail"], Vector3.Zero);
            }
        }
        foreach (var c in crossings)
        {
            foreach (var (end, along) in new[] { (c.Road.A, c.Along - c.HalfLength - 3f), (c.Road.B, c.Road.Length - c.Along - c.HalfLength - 3f) })
            {
                var p = c.Road.PointFrom(end, along, map.HalfWidth + 1.3f);
                WarningCross(b, go, p, c.Road.YawFrom(end, along), palette);
            }
        }
    }

    /// <summary>The white cross with its red edge on a post that warns of a level crossing, facing traffic heading <paramref name="yaw"/>.</summary>
    private static void WarningCross(SceneBuilder b, GameObject parent, Vector3 at, float yaw, Palette palette)
    {
        var go = b.Create("LevelCrossingSign", parent);
        go.Tag = ObstacleTag;
        go.Transform.Position = at;
        go.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        Solid(go, new Vector3(0.14f, 2.6f, 0.14f));
        Part(b, go, MeshFactory.Cylinder(0.05f, 2.6f, 8, name: "post"), palette["metal"], new Vector3(0f, 1.3f, 0f));
        foreach (var tilt in new[] { 40f, -40f })
        {
            var turn = Matrix4x4.CreateRotationZ(tilt * MathUtil.Deg2Rad) * Matrix4x4.CreateTranslation(0f, 2.35f, -0.08f);
            Part(b, go, MeshFactory.Combine("cross", (MeshFactory.Box(1.3f, 0.24f, 0.03f), turn)), palette.Red, Vector3.Zero);
            var face = Matrix4x4.CreateRotationZ(tilt * MathUtil.Deg2Rad) * Matrix4x4.CreateTranslation(0f, 2.35f, -0.1f);
            Part(b, go, MeshFactory.Combine("cross", (MeshFactory.Box(1.16f, 0.12f, 0.02f), face)), palette["paint"], Vector3.Zero);
        }
    }

    /// <summary>A yard of gravel with a farmhouse, a barn and a silo, its front towards the site's heading.</summary>
    private static void Farm(SceneBuilder b, GameObject parent, MapData map, Site farm, Palette palette)
    {
        var go = b.Create("Farm", parent);
        go.Transform.Position = farm.Position;
        go.Transform.EulerAngles = new Vector3(0f, farm.Yaw, 0f);
        var half = CountrysideReader.FarmHalfSize;
        Part(b, go, MeshFactory.Plane(half.X * 2f, half.Y * 2f), palette["ballast"], new Vector3(0f, DriveY, 0f));
        var walls = map.Buildings is { Colors.Count: > 0 } ? palette.Building(1) : palette["stone"];
        Block(b, go, "Farmhouse", new Vector3(-11f, 0f, 6f), new Vector3(11f, 6f, 8f), walls, palette, roof: 3.5f);
        Block(b, go, "Barn", new Vector3(7f, 0f, -6f), new Vector3(22f, 7f, 12f), palette["barn"], palette, roof: 4f);
        var silo = b.Create("Silo", go);
        silo.Tag = ObstacleTag;
        silo.Transform.LocalPosition = new Vector3(16f, 0f, 9f);
        Solid(silo, new Vector3(5f, 12f, 5f));
        Part(b, silo, MeshFactory.Cylinder(2.5f, 12f, 16, name: "silo"), palette["metal"], new Vector3(0f, 6f, 0f));
        Part(b, silo, Shapes.Cone(2.7f, 2f, 16, "silo top"), palette["metal"], new Vector3(0f, 12f, 0f));
    }

    /// <summary>A church: its nave along the site's heading, a tower with a spire at the front.</summary>
    private static void Church(SceneBuilder b, GameObject parent, Site church, Palette palette)
    {
        var go = b.Create("Church", parent);
        go.Transform.Position = church.Position;
        go.Transform.EulerAngles = new Vector3(0f, church.Yaw + 90f, 0f);
        // Turned a quarter, the nave's ridge (along its local X) runs front to back.
        Block(b, go, "Nave", new Vector3(-3f, 0f, 0f), new Vector3(22f, 8f, 10f), palette["stone"], palette, roof: 5f);
        var tower = b.Create("Tower", go);
        tower.Tag = ObstacleTag;
        tower.Transform.LocalPosition = new Vector3(10f, 0f, 0f);
        Solid(tower, new Vector3(6f, 18f, 6f));
        Part(b, tower, MeshFactory.Box(6f, 18f, 6f, "tower"), palette["stone"], new Vector3(0f, 9f, 0f));
        Part(b, tower, Shapes.Pyramid(6.4f, 9f, "spire"), palette["roof"], new Vector3(0f, 18f, 0f));
        Part(b, tower, MeshFactory.Box(1.2f, 2.2f, 6.1f, "belfry"), palette["glass"], new Vector3(0f, 14.5f, 0f));
        Part(b, tower, MeshFactory.Box(6.1f, 2.2f, 1.2f, "belfry"), palette["glass"], new Vector3(0f, 14.5f, 0f));
    }

    /// <summary>A solid block of walls <paramref name="size"/> standing at <paramref name="at"/>, under a gable roof along its width.</summary>
    private static void Block(SceneBuilder b, GameObject parent, string name, Vector3 at, Vector3 size, Material walls, Palette palette, float roof)
    {
        var go = b.Create(name, parent);
        go.Tag = ObstacleTag;
        go.Transform.LocalPosition = at;
        Solid(go, size);
        Part(b, go, MeshFactory.Box(size, name), walls, new Vector3(0f, size.Y / 2f, 0f));
        var (slopes, gables) = Shapes.GableRoof(size.X, size.Z, roof, 0.4f);
        Part(b, go, slopes, palette["roof"], new Vector3(0f, size.Y, 0f));
        Part(b, go, gables, walls, new Vector3(0f, size.Y, 0f));
    }

    /// <summary>A village house: walls, a pitched roof along the street, windows floor by floor front and back, a door to the street.</summary>
    private static void House(SceneBuilder b, GameObject go, Vector3 size, float floorHeight, Material walls, Palette palette)
    {
        Part(b, go, MeshFactory.Box(size, "house"), walls, new Vector3(0f, size.Y / 2f, 0f));
        var roof = MathF.Min(size.Z * 0.45f, 4.5f);
        var (slopes, gables) = Shapes.GableRoof(size.X, size.Z, roof, 0.35f);
        Part(b, go, slopes, palette["roof"], new Vector3(0f, size.Y, 0f));
        Part(b, go, gables, walls, new Vector3(0f, size.Y, 0f));
        var floors = Math.Max(1, (int)MathF.Round((size.Y - 0.6f) / floorHeight));
        var across = Math.Max(1, (int)(size.X / 3f));
        var pane = MeshFactory.Box(1.1f, 1.2f, 0.08f);
        var windows = new List<(Mesh, Vector3)>();
        for (var f = 0; f < floors; f++)
        {
            for (var i = 0; i < across; i++)
            {
                var x = -size.X / 2f + size.X * (i + 0.5f) / across;
                var y = f * floorHeight + floorHeight * 0.55f;
                // The street side is the house's -Z; the ground floor's middle there is the door.
                if (!(f == 0 && i == across / 2))
                {
                    windows.Add((pane, new Vector3(x, y, -size.Z / 2f - 0.03f)));
                }
                windows.Add((pane, new Vector3(x, y, size.Z / 2f + 0.03f)));
            }
        }
        Part(b, go, MeshFactory.Combine("windows", windows.ToArray()), palette["glass"], Vector3.Zero);
        var doorX = -size.X / 2f + size.X * (across / 2 + 0.5f) / across;
        Part(b, go, MeshFactory.Box(1f, 2.1f, 0.08f, "door"), palette["wood"], new Vector3(doorX, 1.05f, -size.Z / 2f - 0.03f));
    }

    /// <summary>A hedge along one side of a road: solid, so a car that leaves the road stops against it.</summary>
    private static void Hedge(SceneBuilder b, GameObject parent, MapData map, CountryLayout.HedgeRun run, Palette palette)
    {
        var lateral = run.Side * (map.HalfWidth + CountryLayout.HedgeOffset);
        var half = CountryLayout.HedgeThickness / 2f;
        Walls(b, parent, run.Road.Line, run.From, run.To, lateral - half, lateral + half, CountryLayout.HedgeHeight, palette["hedge"], "Hedge");
    }

    /// <summary>A wall-like band along a line, with the colliders of an obstacle.</summary>
    private static void Walls(SceneBuilder b, GameObject parent, RoadCurve line, float from, float to, float inner, float outer, float height, Material material, string name)
    {
        var go = b.Create(name, parent);
        Render(go, CurveMeshes.Band(line, from, to, inner, outer, height, name.ToLowerInvariant()), material);
        foreach (var (centre, yaw, size) in CurveMeshes.Boxes(line, from, to, inner, outer, height, maxLength: 40f))
        {
            var piece = b.Create(name + "Collider", go);
            piece.Tag = ObstacleTag;
            piece.Transform.Position = centre;
            piece.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
            piece.AddComponent<BoxCollider>().Size = size;
        }
    }

    /// <summary>Low rounded hills just beyond the edge of the ground, seen over the hedges.</summary>
    private static void Hills(SceneBuilder b, GameObject parent, Vector3 centre, Vector3 size, int seed, Palette palette)
    {
        var random = new Random(seed + 2);
        var go = b.Create("Hills", parent);
        var hill = MeshFactory.Sphere(1f, 20, 10, "hill");
        var (hx, hz) = (size.X / 2f, size.Z / 2f);
        var perimeter = 4f * (hx + hz);
        for (var d = 0f; d < perimeter; d += 150f + 120f * (float)random.NextDouble())
        {
            // Round the rectangle's edge, then out beyond it.
            var (x, z, outX, outZ) = d < 2f * hx ? (-hx + d, hz, 0f, 1f)
                : d < 2f * hx + 2f * hz ? (hx, hz - (d - 2f * hx), 1f, 0f)
                : d < 4f * hx + 2f * hz ? (hx - (d - 2f * hx - 2f * hz), -hz, 0f, -1f)
                : (-hx, -hz + (d - 4f * hx - 2f * hz), -1f, 0f);
            var radius = 110f + 110f * (float)random.NextDouble();
            var at = centre + new Vector3(x + outX * (radius * 0.7f + 30f), 0f, z + outZ * (radius * 0.7f + 30f));
            var part = b.Create("Hill", go);
            part.Transform.Position = at;
            part.Transform.LocalScale = new Vector3(radius, 18f + 40f * (float)random.NextDouble(), radius * (0.7f + 0.5f * (float)random.NextDouble()));
            Render(part, hill, palette.Shade("grass", 0.82f + 0.15f * (float)random.NextDouble()));
        }
    }

    /// <summary>The stretch of a line that lies inside an area (a line runs from one edge of the map to another).</summary>
    private static (float From, float To) Within(RoadCurve line, GroundArea area)
    {
        var from = 0f;
        while (from < line.Length && !area.Contains(line.PointAt(from)))
        {
            from += 1f;
        }
        var to = line.Length;
        while (to > from && !area.Contains(line.PointAt(to)))
        {
            to -= 1f;
        }
        return (from, to);
    }
}
