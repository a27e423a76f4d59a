/*
 * Grows the scenery round the motorway from one random sequence seeded by the map. Build passes
 * that sequence through the fields, then the hills, then the rest area, so an added, removed or
 * reordered draw changes what comes after it. Fields lays a jittered grid and asks IsClear,
 * directly or through Fits, before it plants or builds in a cell, while RestArea places its pieces
 * by distance along the road's line and sideways offset from it. Trees, hills and tables reuse the
 * meshes in one Shapes object. Hedges, trees, buildings and tables carry the obstacle tag and a
 * box collider.
 */
using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Content;

namespace Roadwise.Game.Scenes;

/// <summary>
/// The country the motorway runs through, grown from the map's seed: a patchwork of fields in
/// their crops with furrows, hedges along some of their edges, woods and single trees, a few
/// farms, low hills round the horizon and one inside the loop, and the rest area's services
/// building with its trees and picnic tables. Nothing stands on the road, its verges, the slip
/// roads or the rest area. The same file always grows the same country.
/// </summary>
public static class HighwayCountry
{
    /// <summary>Ground beyond the loop's waypoints on every side, metres: room for the hills.</summary>
    public const float Margin = 1800f;

    /// <summary>Clear ground kept beside the crash barriers and round the slip roads and the rest area.</summary>
    public const float RoadClearance = 12f;

    /// <summary>
    /// Pitch of the field grid in metres. A field takes 70 to 95 % of it on each side, so 119 to
    /// 161.5 m.
    /// </summary>
    private const float FieldCell = 170f;
    private const float FieldY = 0.006f;
    /// <summary>
    /// Must stay above FieldY: at equal heights the stripes and the field would lie in one plane
    /// and flicker.
    /// </summary>
    private const float FurrowY = 0.012f;

    /// <summary>
    /// The palette must hold each key looked up below: the three field kinds, hedge, trunk, leaves,
    /// wall, roof, hill, concrete and glass.
    /// </summary>
    internal static void Build(SceneBuilder b, GameObject root, HighwayMapData map, HighwayMapBuilder.Palette palette)
    {
        var random = new Random(map.Seed);
        var country = b.Create("Country", root);
        var shapes = new Shapes();
        var (min, max) = HighwayMapBuilder.Bounds(map);
        // Only the fields get bounds widened by 500 m; the hills work from the map's own bounds
        // and add their own distance.
        Fields(b, country, map, palette, shapes, random, min - new Vector3(500f), max + new Vector3(500f));
        Hills(b, country, map, palette, shapes, random, min, max);
        RestArea(b, country, map, palette, shapes, random);
    }

    /// <summary>Whether <paramref name="p"/> keeps <paramref name="margin"/> metres from the road, its slip roads and the rest area.</summary>
    public static bool IsClear(HighwayMapData map, Vector3 p, float margin)
    {
        // From here on the point is a distance along the line and a signed sideways offset, so the
        // tests are simple ranges even where the road bends.
        var (s, lateral) = map.Line.Project(p);
        // The absolute value keeps both sides of the road clear alike.
        if (MathF.Abs(lateral) < map.BarrierLateral + margin)
        {
            return false;
        }
        var half = HighwayMapBuilder.RampWidth / 2f;
        foreach (var j in map.Junctions)
        {
            // A slip road's band starts 150 m before From, where its centre stays at Offset; from
            // From to Join the centre follows CentreAt. The margin widens the band and moves its
            // start back.
            if (map.IsBetween(s, j.From - 150f - margin, j.Join) && MathF.Abs(lateral - (s < j.From ? j.Offset : j.CentreAt(s))) < half + margin)
            {
                return false;
            }
        }
        var rest = map.RestArea;
        // The rest area lies on the positive side only. The 60 m beyond the bays' centre line
        // keeps fields and woods out of the ground where RestArea puts its building and trees.
        return !(map.IsBetween(s, rest.Leave - margin, rest.Join + margin) && lateral > 0f && lateral < rest.BayLateral + 60f + margin);
    }

    private static void Fields(SceneBuilder b, GameObject parent, HighwayMapData map, HighwayMapBuilder.Palette palette, Shapes shapes, Random random, Vector3 min, Vector3 max)
    {
        var fields = b.Create("Fields", parent);
        var kinds = new[] { "field", "crop", "stubble" };
        for (var x = min.X; x < max.X; x += FieldCell)
        {
            for (var z = min.Z; z < max.Z; z += FieldCell)
            {
                // These draws, down to the roll, are made for each cell before any test, so they
                // cost the same number of random values whether or not the field fits.
                var centre = new Vector3(x + FieldCell / 2f + Jitter(random, 20f), 0f, z + FieldCell / 2f + Jitter(random, 20f));
                var size = new Vector2(FieldCell * (0.7f + 0.25f * (float)random.NextDouble()), FieldCell * (0.7f + 0.25f * (float)random.NextDouble()));
                var yaw = Jitter(random, 12f);
                // One roll settles the cell: 0 and 1 give a wood, 2 to 5 a field with a hedge, 6
                // to 8 a field alone, and 9 a field that may get a farm. Where no field fits, 0 to
                // 2 may give a small clump of trees.
                var roll = random.Next(10);
                // Fit the field beside the road, shrinking it once; what does not fit is meadow.
                if (!Fits(map, centre, size, yaw))
                {
                    size *= 0.5f;
                    if (!Fits(map, centre, size, yaw))
                    {
                        // The trees spread at most 14 m from the centre, so 25 m of clearance
                        // leaves 11 m to spare.
                        if (roll < 3 && IsClear(map, centre, 25f))
                        {
                            Trees(b, fields, shapes, palette, random, centre, 6 + random.Next(8), 14f);
                        }
                        continue;
                    }
                }
                // The radius of 0.4 of the shorter side keeps the trunks inside the rectangle that
                // Fits has tested, which reaches 0.5 from the centre.
                if (roll < 2)
                {
                    // Woodland where a field would be.
                    Trees(b, fields, shapes, palette, random, centre, 10 + random.Next(12), Math.Min(size.X, size.Y) * 0.4f);
                    continue;
                }
                var kind = kinds[random.Next(kinds.Length)];
                var field = HighwayMapBuilder.Placed(b, fields, "Field", new Vector3(centre.X, FieldY, centre.Z), yaw);
                HighwayMapBuilder.Part(b, field, MeshFactory.Plane(size.X, size.Y, name: "field"), palette[kind]);
                // Furrows borrow the other colour to show up: a crop gets field-coloured stripes,
                // stubble gets crop-coloured ones, and a plain field gets none.
                if (kind != "field")
                {
                    Furrows(b, field, size, palette[kind == "crop" ? "field" : "crop"]);
                }
                // Rolls 0 and 1 have already left the loop as woods, so this means 2 to 5.
                if (roll < 6)
                {
                    Hedge(b, fields, shapes, palette, centre, size, yaw, random.Next(4));
                }
                if (roll == 9 && IsClear(map, centre, 40f))
                {
                    Farm(b, fields, shapes, palette, random, centre + Rotate(new Vector3(size.X * 0.3f, 0f, size.Y * 0.3f), yaw), yaw);
                }
            }
        }
    }

    /// <summary>
    /// Tests nine points of the turned rectangle: its corners, the middles of its sides and its
    /// centre. One point too near the road rejects the whole field.
    /// </summary>
    private static bool Fits(HighwayMapData map, Vector3 centre, Vector2 size, float yaw)
    {
        for (var i = -1; i <= 1; i++)
        {
            for (var k = -1; k <= 1; k++)
            {
                if (!IsClear(map, centre + Rotate(new Vector3(i * size.X / 2f, 0f, k * size.Y / 2f), yaw), RoadClearance))
                {
                    return false;
                }
            }
        }
        return true;
    }

    private static void Furrows(SceneBuilder b, GameObject field, Vector2 size, Material colour)
    {
        // Stripes are 4 m shorter than the field, leaving 2 m bare at each end.
        var stripe = MeshFactory.Plane(0.7f, size.Y - 4f);
        var parts = new List<(Mesh, Vector3)>();
        // Starts 3 m inside one edge and stops 2 m short of the other. A field 119 m wide runs
        // from -56.5 to 56 and gets 26 stripes.
        for (var x = -size.X / 2f + 3f; x < size.X / 2f - 2f; x += 4.5f)
        {
            // The stripes are children of the field, which already stands at FieldY, so only the
            // difference is added here.
            parts.Add((stripe, new Vector3(x, FurrowY - FieldY, 0f)));
        }
        if (parts.Count > 0)
        {
            HighwayMapBuilder.Part(b, field, MeshFactory.Combine("furrows", [.. parts]), colour);
        }
    }

    /// <summary>A hedge along one side of a field (0 near, 1 right, 2 far, 3 left), with a tree or two in it.</summary>
    private static void Hedge(SceneBuilder b, GameObject parent, Shapes shapes, HighwayMapBuilder.Palette palette, Vector3 centre, Vector2 size, float yaw, int side)
    {
        // Even sides run along the field's X and odd ones along its Z; this picks the length and
        // the extra quarter turn.
        var along = side % 2 == 0;
        var offset = side switch
        {
            0 => new Vector3(0f, 0f, -size.Y / 2f),
            1 => new Vector3(size.X / 2f, 0f, 0f),
            2 => new Vector3(0f, 0f, size.Y / 2f),
            _ => new Vector3(-size.X / 2f, 0f, 0f),
        };
        var length = along ? size.X : size.Y;
        var hedge = HighwayMapBuilder.Placed(b, parent, "Hedge", centre + Rotate(offset, yaw), yaw + (along ? 0f : 90f));
        hedge.Tag = MapBuilder.ObstacleTag;
        var box = hedge.AddComponent<BoxCollider>();
        box.Size = new Vector3(length, 1.7f, 1.4f);
        box.Center = new Vector3(0f, 0.85f, 0f);
        HighwayMapBuilder.Part(b, hedge, MeshFactory.Combine("hedge", (MeshFactory.Box(length, 1.7f, 1.4f), new Vector3(0f, 0.85f, 0f))), palette["hedge"]);
        // Placed takes a world position even under a parent, hence the hedge's own position in the
        // sum. The tree stands 30 % of the length from the middle: 45 m along a 150 m hedge.
        var tree = HighwayMapBuilder.Placed(b, hedge, "Tree", hedge.Transform.Position + Rotate(new Vector3(length * 0.3f, 0f, 0f), yaw + (along ? 0f : 90f)), 0f);
        Tree(b, tree, shapes, palette, 1.3f);
    }

    private static void Trees(SceneBuilder b, GameObject parent, Shapes shapes, HighwayMapBuilder.Palette palette, Random random, Vector3 centre, int count, float radius)
    {
        var wood = b.Create("Wood", parent);
        for (var i = 0; i < count; i++)
        {
            var a = (float)random.NextDouble() * MathF.Tau;
            // The square root spreads trees evenly over the disc, since area grows with the square
            // of the radius; without it they would crowd the centre. A draw of 0.25 with radius 14
            // gives 7 m.
            var r = radius * MathF.Sqrt((float)random.NextDouble());
            var tree = HighwayMapBuilder.Placed(b, wood, "Tree", centre + new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r), 0f);
            Tree(b, tree, shapes, palette, 0.8f + 0.7f * (float)random.NextDouble());
        }
    }

    private static void Tree(SceneBuilder b, GameObject tree, Shapes shapes, HighwayMapBuilder.Palette palette, float scale)
    {
        tree.Tag = MapBuilder.ObstacleTag;
        // Scaling the object sizes the meshes and the collider together: at 1.3 the 4 m trunk and
        // its box are both 5.2 m tall.
        tree.Transform.LocalScale = new Vector3(scale);
        var trunk = tree.AddComponent<BoxCollider>();
        // Only the trunk is solid; the crown has no collider.
        trunk.Size = new Vector3(0.5f, 4f, 0.5f);
        trunk.Center = new Vector3(0f, 2f, 0f);
        HighwayMapBuilder.Part(b, tree, shapes.Trunk, palette["trunk"]);
        HighwayMapBuilder.Part(b, tree, shapes.Crown, palette["leaves"]);
    }

    private static void Farm(SceneBuilder b, GameObject parent, Shapes shapes, HighwayMapBuilder.Palette palette, Random random, Vector3 at, float yaw)
    {
        var farm = HighwayMapBuilder.Placed(b, parent, "Farm", at, yaw);
        // Offsets are in the farm's own axes. The first barn ends at x = 7, just where the second,
        // 22 m long and centred on 18, begins.
        foreach (var (offset, size) in new[] { (Vector3.Zero, new Vector3(14f, 6f, 9f)), (new Vector3(18f, 0f, 6f), new Vector3(22f, 8f, 12f)) })
        {
            var building = HighwayMapBuilder.Placed(b, farm, "Barn", at + Rotate(offset, yaw), yaw);
            building.Tag = MapBuilder.ObstacleTag;
            var box = building.AddComponent<BoxCollider>();
            box.Size = size;
            box.Center = new Vector3(0f, size.Y / 2f, 0f);
            HighwayMapBuilder.Part(b, building, MeshFactory.Combine("barn walls", (MeshFactory.Box(size), new Vector3(0f, size.Y / 2f, 0f))), palette["wall"]);
            // The roof is 0.45 of the wall height and is raised by half of that, so its base meets
            // the wall top: 6 m walls carry a 2.7 m roof centred at 7.35 m.
            var roof = MeshFactory.Combine("barn roof", (MeshFactory.Wedge(new Vector3(size.X + 0.6f, size.Y * 0.45f, size.Z + 0.6f)), Matrix4x4.CreateTranslation(0f, size.Y + size.Y * 0.225f, 0f)));
            HighwayMapBuilder.Part(b, building, roof, palette["roof"]);
        }
        Trees(b, farm, shapes, palette, random, at + Rotate(new Vector3(-14f, 0f, -10f), yaw), 4, 8f);
    }

    /// <summary>Low hills round the horizon, beyond the fields, and one inside the loop; seen, not reached.</summary>
    private static void Hills(SceneBuilder b, GameObject parent, HighwayMapData map, HighwayMapBuilder.Palette palette, Shapes shapes, Random random, Vector3 min, Vector3 max)
    {
        var hills = b.Create("Hills", parent);
        var centre = (min + max) / 2f;
        // Half the diagonal, so a circle of this radius encloses the map's bounds, corners
        // included.
        var reach = (max - min).Length() / 2f;
        for (var i = 0; i < 14; i++)
        {
            // Hills are about 25.7 degrees apart and shift by at most 8.6, less than half a step,
            // so they keep their order round the ring.
            var a = i / 14f * MathF.Tau + Jitter(random, 0.15f);
            var distance = reach + 250f + 450f * (float)random.NextDouble();
            var at = centre + new Vector3(MathF.Cos(a) * distance, 0f, MathF.Sin(a) * distance);
            Hill(b, hills, shapes, palette, at, 260f + 260f * (float)random.NextDouble(), 45f + 55f * (float)random.NextDouble());
        }
        // The loop's middle, if the road leaves room for a rise there.
        if (IsClear(map, centre, 450f))
        {
            // A radius of 380 m inside 450 m of clear ground leaves 70 m between the hill's foot
            // and the cleared limit.
            Hill(b, hills, shapes, palette, centre, 380f, 38f);
        }
    }

    private static void Hill(SceneBuilder b, GameObject parent, Shapes shapes, HighwayMapBuilder.Palette palette, Vector3 at, float radius, float height)
    {
        var hill = HighwayMapBuilder.Placed(b, parent, "Hill", at, 0f);
        // The shared sphere has radius 1 and is centred on the ground, so the scale is the hill's
        // radius and height, and the lower half stays buried.
        hill.Transform.LocalScale = new Vector3(radius, height, radius);
        HighwayMapBuilder.Part(b, hill, shapes.Hill, palette["hill"]);
    }

    /// <summary>The services building beyond the bays, a path to it, picnic tables and trees round it.</summary>
    private static void RestArea(SceneBuilder b, GameObject parent, HighwayMapData map, HighwayMapBuilder.Palette palette, Shapes shapes, Random random)
    {
        var rest = map.RestArea;
        var line = map.Line;
        var area = b.Create("Services", parent);
        // The back edge of the bays; the sideways offsets below are measured from it.
        var behind = rest.BayLateral + HighwayRestArea.BayDepth / 2f;
        var middle = (rest.From + rest.To) / 2f;
        HighwayMapBuilder.Part(b, area, CurveMeshes.Strip(line.Curve, rest.From + 10f, rest.To - 10f, behind, behind + 4f, 0.03f, "footpath"), palette["concrete"]);
        var size = new Vector3(14f, 5.5f, 34f);
        // Past the 4 m path and a 4 m gap, half the depth is added because the position is the
        // building's centre: 15 m behind the bays, with the front wall at 8 m.
        var building = HighwayMapBuilder.Placed(b, area, "ServicesBuilding", line.OffsetAt(middle, behind + 4f + 4f + size.X / 2f), line.YawAt(middle));
        building.Tag = MapBuilder.ObstacleTag;
        var box = building.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0f, size.Y / 2f, 0f);
        HighwayMapBuilder.Part(b, building, MeshFactory.Combine("services walls", (MeshFactory.Box(size), new Vector3(0f, size.Y / 2f, 0f))), palette["wall"]);
        HighwayMapBuilder.Part(b, building, MeshFactory.Combine("services roof", (MeshFactory.Box(size.X + 1.5f, 0.5f, size.Z + 1.5f), new Vector3(0f, size.Y + 0.25f, 0f))), palette["roof"]);
        // The glass box is 0.1 m wider than the walls, so it shows 5 cm proud on both long sides;
        // being 6 m shorter, it stays hidden inside the end walls.
        HighwayMapBuilder.Part(b, building, MeshFactory.Combine("services windows", (MeshFactory.Box(size.X + 0.1f, 2.2f, size.Z - 6f), new Vector3(0f, 2.4f, 0f))), palette["glass"]);
        for (var s = rest.From + 20f; s < rest.To - 20f; s += 26f)
        {
            // The building's back wall is 22 m behind the bays, so the nearer row, shifted by up
            // to 2 m, still clears it by 2 m.
            foreach (var lateral in new[] { behind + 26f, behind + 34f })
            {
                var spot = line.OffsetAt(s + Jitter(random, 6f), lateral + Jitter(random, 2f));
                var tree = HighwayMapBuilder.Placed(b, area, "Tree", spot, 0f);
                Tree(b, tree, shapes, palette, 0.9f + 0.5f * (float)random.NextDouble());
            }
        }
        foreach (var s in new[] { rest.From + 35f, rest.To - 45f })
        {
            var table = HighwayMapBuilder.Placed(b, area, "PicnicTable", line.OffsetAt(s, behind + 8f), line.YawAt(s));
            table.Tag = MapBuilder.ObstacleTag;
            var solid = table.AddComponent<BoxCollider>();
            solid.Size = new Vector3(1.8f, 0.8f, 1.6f);
            solid.Center = new Vector3(0f, 0.4f, 0f);
            HighwayMapBuilder.Part(b, table, shapes.Table, palette["trunk"]);
        }
    }

    private static Vector3 Rotate(Vector3 v, float yawDegrees) => Vector3.Transform(v, MathUtil.FromEulerDegrees(0f, yawDegrees, 0f));

    /// <summary>
    /// Maps one draw evenly onto -amount up to, but not including, +amount: a draw of 0.75 with
    /// amount 20 gives 10.
    /// </summary>
    private static float Jitter(Random random, float amount) => ((float)random.NextDouble() * 2f - 1f) * amount;

    /// <summary>Meshes every piece of a kind shares.</summary>
    private sealed class Shapes
    {
        public readonly Mesh Trunk = MeshFactory.Combine("trunk", (MeshFactory.Cylinder(0.22f, 4f, 7), new Vector3(0f, 2f, 0f)));
        /// <summary>
        /// The crown reaches from 2.8 to 8 m, overlapping the top of the 4 m trunk so that no gap
        /// shows between them.
        /// </summary>
        public readonly Mesh Crown = MeshFactory.Combine("crown", (MeshFactory.Sphere(2.6f, 8, 6), new Vector3(0f, 5.4f, 0f)));
        public readonly Mesh Hill = MeshFactory.Sphere(1f, 20, 10, "hill");
        public readonly Mesh Table = MeshFactory.Combine("picnic table",
            (MeshFactory.Box(1.8f, 0.08f, 0.8f), new Vector3(0f, 0.75f, 0f)),
            (MeshFactory.Box(1.8f, 0.06f, 0.3f), new Vector3(0f, 0.45f, 0.65f)),
            (MeshFactory.Box(1.8f, 0.06f, 0.3f), new Vector3(0f, 0.45f, -0.65f)),
            (MeshFactory.Box(0.1f, 0.75f, 1.4f), new Vector3(0.7f, 0.37f, 0f)),
            (MeshFactory.Box(0.1f, 0.75f, 1.4f), new Vector3(-0.7f, 0.37f, 0f)));
    }
}
