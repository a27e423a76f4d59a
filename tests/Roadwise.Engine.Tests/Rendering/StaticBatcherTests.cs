using System.Numerics;
using Roadwise.Engine;

namespace Roadwise.Engine.Tests.Rendering;

public class StaticBatcherTests
{
    private readonly World _world = new();
    private readonly Mesh _box = MeshFactory.Box(Vector3.One);
    private readonly Material _stone = new("stone", Color.Gray);
    private readonly Material _paint = new("paint", Color.Yellow);

    private MeshRenderer Add(GameObject parent, Vector3 position, Material material, bool isStatic = true, float scale = 1f)
    {
        var go = new GameObject(_world, "piece");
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
    public void Merges_per_material_in_world_space_and_switches_the_originals_off()
    {
        var root = new GameObject(_world, "map");
        var a = Add(root, new Vector3(10f, 0f, 0f), _stone, scale: 2f);
        var b = Add(root, new Vector3(-10f, 0f, 5f), _stone);
        var line = Add(root, new Vector3(0f, 0f, 20f), _paint);
        var car = Add(root, new Vector3(0f, 0f, 0f), _stone, isStatic: false);

        var merged = StaticBatcher.Batch(root);

        Assert.Equal(2, merged.Count);
        var stone = Assert.Single(merged, r => r.Material == _stone);
        var paint = Assert.Single(merged, r => r.Material == _paint);
        Assert.Equal(48, stone.Mesh!.Vertices.Length);
        Assert.Equal(24, paint.Mesh!.Vertices.Length);
        Assert.Equal(new Bounds(new Vector3(-10.5f, -1f, -1f), new Vector3(11f, 1f, 5.5f)), stone.WorldBounds);
        Assert.Equal(new Bounds(new Vector3(-0.5f, -0.5f, 19.5f), new Vector3(0.5f, 0.5f, 20.5f)), paint.WorldBounds);
        Assert.All(new[] { a, b, line }, r => Assert.False(r.Enabled));
        Assert.True(car.Enabled);
        Assert.False(car.GameObject.IsDestroyed);
        Assert.All(merged, r => Assert.Same(root.Transform, r.Transform.Parent));
    }

    [Fact]
    public void Baked_vertices_follow_a_moved_root()
    {
        var root = new GameObject(_world, "map");
        root.Transform.Position = new Vector3(100f, 0f, 0f);
        root.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        var piece = Add(root, new Vector3(0f, 0f, 10f), _stone);
        var before = piece.WorldBounds;

        var merged = Assert.Single(StaticBatcher.Batch(root));

        Assert.Equal(before.Center, merged.WorldBounds.Center, new VectorTolerance(1e-3f));
        Assert.Equal(new Vector3(110f, 0f, 0f), merged.WorldBounds.Center, new VectorTolerance(1e-3f));
        root.Transform.Position += new Vector3(0f, 0f, 7f);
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

        Assert.Equal(2, merged.Count);
        Assert.Contains(merged, r => r.GameObject.Layer == 5);
        Assert.All(merged, r => Assert.Equal(24, r.Mesh!.Vertices.Length));
        Assert.False(hidden.GameObject.ActiveSelf);
    }
}
