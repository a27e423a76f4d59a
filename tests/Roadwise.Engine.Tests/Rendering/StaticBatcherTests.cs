/*
 * These tests build a small hierarchy of box renderers under one root, run StaticBatcher.Batch on
 * it and inspect the merged renderers it returns. Add creates the pieces, which all share one box
 * mesh of 24 vertices, so vertex counts reveal how many pieces went into each merged mesh. The
 * cases vary what may keep pieces apart: material, ground cell, cull distance, layer and vertex
 * limit. They also check that merged pieces are switched off and that ineligible ones are left as
 * they were.
 */
using System.Numerics;
using Roadwise.Engine;

namespace Roadwise.Engine.Tests.Rendering;

public class StaticBatcherTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no test sees another's world or
    /// objects.
    /// </summary>
    private readonly World _world = new();
    private readonly Mesh _box = MeshFactory.Box(Vector3.One);
    private readonly Material _stone = new("stone", Color.Gray);
    private readonly Material _paint = new("paint", Color.Yellow);

    private MeshRenderer Add(GameObject parent, Vector3 position, Material material, bool isStatic = true, float scale = 1f)
    {
        var go = new GameObject(_world, "piece");
        // The position and scale set next are local to the parent, so a piece follows wherever the
        // root is placed or turned.
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = Vector3.One * scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = _box;
        r.Material = material;
        r.IsStatic = isStatic;
        return r;
    }

    [Fact]
    public void Plain_colours_share_a_mesh_with_baked_vertex_colours_and_the_originals_switch_off()
    {
        var root = new GameObject(_world, "map");
        var a = Add(root, new Vector3(10f, 0f, 0f), _stone, scale: 2f);
        var b = Add(root, new Vector3(1f, 0f, 5f), _stone);
        var line = Add(root, new Vector3(5f, 0f, 20f), _paint);
        // The emission is what sets this piece apart: stone and paint differ only in colour, which
        // vertices can carry, but the glowing piece must keep its own material.
        var glow = Add(root, new Vector3(20f, 0f, 20f), new Material("lamp", Color.White) { Emission = Color.Yellow });
        var car = Add(root, new Vector3(0f, 0f, 0f), _stone, isStatic: false);

        var merged = StaticBatcher.Batch(root);

        Assert.Equal(2, merged.Count);
        var plain = Assert.Single(merged, r => r.Material != glow.Material);
        Assert.Same(glow.Material, Assert.Single(merged, r => r.Material == glow.Material).Material);
        Assert.Equal(Color.White, plain.Material!.Color);
        // Two stone boxes and one painted box give 3 x 24 = 72 vertices, 48 gray and 24 yellow.
        Assert.Equal(72, plain.Mesh!.Vertices.Length);
        // The doubled box at x = 10 reaches 11 in X and -1 to 1 in Y, the box at x = 1 starts at
        // 0.5, and the painted one ends at z = 20.5. The car would have pulled the minimum X to
        // -0.5, so the bounds also show that it was left out.
        Assert.Equal(new Bounds(new Vector3(0.5f, -1f, -1f), new Vector3(11f, 1f, 20.5f)), plain.WorldBounds);
        var colours = plain.Mesh.Colors!;
        Assert.Equal(48, colours.Count(c => c == _stone.Color));
        Assert.Equal(24, colours.Count(c => c == _paint.Color));
        Assert.All(new[] { a, b, line, glow }, r => Assert.False(r.Enabled));
        Assert.True(car.Enabled);
        Assert.False(car.GameObject.IsDestroyed);
        Assert.All(merged, r => Assert.Same(root.Transform, r.Transform.Parent));
    }

    [Fact]
    public void Pieces_merge_per_cell_of_the_ground_so_views_can_drop_cells()
    {
        var root = new GameObject(_world, "map");
        Add(root, new Vector3(1f, 0f, 1f), _stone);
        Add(root, new Vector3(30f, 0f, 2f), _stone);
        Add(root, new Vector3(33f, 0f, 2f), _stone);
        // With cells of 32, x = 1 and x = 30 share a cell, x = 33 starts the next and z = 70 lies
        // two cells on. The piece at x = -1 needs rounding down to cell -1; truncation towards
        // zero would merge it with the first two and leave three meshes.
        Add(root, new Vector3(-1f, 0f, 1f), _stone);
        Add(root, new Vector3(1f, 0f, 70f), _stone);

        var merged = StaticBatcher.Batch(root, cellSize: 32f);

        Assert.Equal(4, merged.Count);
        Assert.Equal(new[] { 24, 24, 24, 48 }, merged.Select(r => r.Mesh!.Vertices.Length).Order());
        // The box at x = 33 starts at 32.5 and must stand alone. The box at x = 30 cannot satisfy
        // this, since it shares a mesh of 48 vertices.
        Assert.Contains(merged, r => r.WorldBounds.Min.X >= 29f && r.Mesh!.Vertices.Length == 24);
    }

    [Fact]
    public void Pieces_that_vanish_at_a_distance_keep_it_and_merge_apart_from_the_rest()
    {
        var root = new GameObject(_world, "map");
        Add(root, Vector3.Zero, _stone);
        Add(root, Vector3.UnitX * 2f, _stone).CullDistance = 120f;
        Add(root, Vector3.UnitX * 4f, _stone).CullDistance = 120f;

        var merged = StaticBatcher.Batch(root);

        // The piece with no distance set reports 0 and stays alone with 24 vertices, while the two
        // at 120 merge into 48. Sorting makes the check independent of the order of the result.
        Assert.Equal(new[] { (0f, 24), (120f, 48) }, merged.Select(r => (r.CullDistance, r.Mesh!.Vertices.Length)).Order());
    }

    [Fact]
    public void Baked_vertices_follow_a_moved_root()
    {
        var root = new GameObject(_world, "map");
        root.Transform.Position = new Vector3(100f, 0f, 0f);
        root.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        // A quarter turn about Y takes the local +Z offset of 10 to world +X, so the piece lands
        // at 100 + 10 = 110.
        var piece = Add(root, new Vector3(0f, 0f, 10f), _stone);
        var before = piece.WorldBounds;

        var merged = Assert.Single(StaticBatcher.Batch(root));

        Assert.Equal(before.Center, merged.WorldBounds.Center, new VectorTolerance(1e-3f));
        Assert.Equal(new Vector3(110f, 0f, 0f), merged.WorldBounds.Center, new VectorTolerance(1e-3f));
        root.Transform.Position += new Vector3(0f, 0f, 7f);
        // The switched-off piece still moves with the root and so serves as the reference.
        // Vertices must be baked relative to the root: baked in world space, they would receive
        // the root's transform a second time.
        Assert.Equal(piece.WorldBounds.Center, merged.WorldBounds.Center, new VectorTolerance(1e-3f));
    }

    [Theory]
    [InlineData(65535, 1)]
    [InlineData(24 * 10, 4)]
    [InlineData(24 * 10 + 23, 4)]
    [InlineData(24 * 40, 1)]
    public void Chunks_hold_at_most_the_vertex_limit(int limit, int expectedChunks)
    {
        var root = new GameObject(_world, "map");
        for (var i = 0; i < 40; i++)
        {
            Add(root, new Vector3(i % 8 * 3f, 0f, i / 8 * 3f), _stone);
        }

        var merged = StaticBatcher.Batch(root, limit);

        // The 40 boxes have 960 vertices. A limit of 240 holds ten boxes, hence four chunks; 263
        // gives the same, because 23 spare vertices cannot take a whole box. A limit of 960 is
        // filled exactly and still needs only one.
        Assert.Equal(expectedChunks, merged.Count);
        Assert.All(merged, r => Assert.InRange(r.Mesh!.Vertices.Length, 24, limit));
        Assert.Equal(40 * 24, merged.Sum(r => r.Mesh!.Vertices.Length));
    }

    [Fact]
    public void Layers_stay_apart_and_inactive_or_disabled_pieces_are_left_alone()
    {
        var root = new GameObject(_world, "map");
        Add(root, Vector3.Zero, _stone);
        var other = Add(root, Vector3.One, _stone);
        other.GameObject.Layer = 5;
        var hidden = Add(root, Vector3.UnitX * 3f, _stone);
        hidden.GameObject.SetActive(false);
        var off = Add(root, Vector3.UnitX * 6f, _stone);
        off.Enabled = false;

        var merged = StaticBatcher.Batch(root);

        // Only the first piece and the one on layer 5 qualify, and the layers keep them in
        // separate meshes of 24 vertices. A larger count would mean that the inactive or disabled
        // piece had been drawn back in.
        Assert.Equal(2, merged.Count);
        Assert.Contains(merged, r => r.GameObject.Layer == 5);
        Assert.All(merged, r => Assert.Equal(24, r.Mesh!.Vertices.Length));
        Assert.False(hidden.GameObject.ActiveSelf);
    }
}
