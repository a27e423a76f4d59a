using System.Numerics;

namespace Roadwise.Engine;

/// <summary>
/// Merges the static geometry of a map into a few meshes per square cell of the ground, so a
/// window draws a whole town in a handful of calls and drops the cells it cannot see. Surfaces
/// that differ only in colour (lit, opaque, untextured, not glowing) share one merged mesh, their
/// colours baked into the vertices; every other material keeps meshes of its own. The originals
/// keep their objects and colliders; only their renderers are switched off.
/// </summary>
public static class StaticBatcher
{
    /// <summary>Side of a cell, metres: about a third of a city block, so a view down a street keeps few cells behind or beside it.</summary>
    public const float DefaultCellSize = 32f;

    /// <summary>
    /// Merges every enabled static <see cref="MeshRenderer"/> under <paramref name="root"/> (itself
    /// included). The merged meshes hang under the root as children with no offset of their own,
    /// their vertices baked into the root's frame, so they follow the root like the originals did.
    /// A piece goes to the cell of its centre (cells are square in the root's X and Z, aligned on
    /// multiples of <paramref name="cellSize"/>); each merged mesh holds at most
    /// <paramref name="maxVerticesPerChunk"/> vertices. Colours of baked surfaces are read now:
    /// changing such a material later does not reach the merged mesh. Returns the new renderers.
    /// </summary>
    public static IReadOnlyList<MeshRenderer> Batch(GameObject root, int maxVerticesPerChunk = MeshFactory.MaxVerticesPerMesh, float cellSize = DefaultCellSize)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (maxVerticesPerChunk < 3)
        {
            throw new ArgumentOutOfRangeException(nameof(maxVerticesPerChunk), maxVerticesPerChunk, "a chunk holds at least one triangle");
        }
        if (!(cellSize > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "cells need a positive size");
        }
        Matrix4x4.Invert(root.Transform.LocalToWorldMatrix, out var worldToRoot);
        var baked = new Material("static", Color.White);
        var groups = new Dictionary<GroupKey, List<Part>>();
        var order = new List<GroupKey>();
        var originals = new List<MeshRenderer>();
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (!renderer.IsStatic || !renderer.Enabled || renderer.Mesh is null || renderer.FarMesh is not null || renderer.Material is not { } material || renderer.Mesh.Vertices.Length == 0)
            {
                continue;
            }
            originals.Add(renderer);
            var toRoot = renderer.Transform.LocalToWorldMatrix * worldToRoot;
            var bakes = Bakes(material);
            foreach (var piece in MeshFactory.Split(renderer.Mesh, maxVerticesPerChunk))
            {
                var centre = piece.Bounds.Transformed(toRoot).Center;
                var key = new GroupKey(bakes ? baked : material, renderer.GameObject.Layer, renderer.MinDistance, renderer.CullDistance,
                    (int)MathF.Floor(centre.X / cellSize), (int)MathF.Floor(centre.Z / cellSize));
                if (!groups.TryGetValue(key, out var parts))
                {
                    parts = new List<Part>();
                    groups.Add(key, parts);
                    order.Add(key);
                }
                parts.Add(new Part(piece, toRoot, bakes ? material.Color : Color.White, centre));
            }
        }

        var chunks = new List<Chunk>();
        foreach (var key in order)
        {
            var parts = groups[key];
            SortByPlace(parts);
            var start = 0;
            var number = 0;
            while (start < parts.Count)
            {
                var end = start;
                var vertices = 0;
                while (end < parts.Count && (end == start || vertices + parts[end].Mesh.Vertices.Length <= maxVerticesPerChunk))
                {
                    vertices += parts[end].Mesh.Vertices.Length;
                    end++;
                }
                chunks.Add(new Chunk(key, ReferenceEquals(key.Material, baked), parts, start, end, number++));
                start = end;
            }
        }
        // Merging is plain arithmetic on arrays of its own: the cores share it, which matters when a
        // level opens. The objects are made afterwards, in order, on this thread.
        var meshes = new Mesh[chunks.Count];
        Parallel.For(0, chunks.Count, i => meshes[i] = Merge(chunks[i]));
        var created = new List<MeshRenderer>(chunks.Count);
        for (var i = 0; i < chunks.Count; i++)
        {
            created.Add(Place(root, chunks[i].Key, meshes[i]));
        }
        foreach (var renderer in originals)
        {
            renderer.Enabled = false;
            renderer.Merged = true;
        }
        return created;
    }

    /// <summary>Whether a material's look is its colour alone, so its surfaces can share a merged mesh with baked colours.</summary>
    public static bool Bakes(Material material) =>
        material.Texture is null && !material.Unlit && !material.Transparent && material.Emission == Color.Black;

    private static Mesh Merge(Chunk chunk)
    {
        var (key, baked, parts, start, end, number) = chunk;
        return MeshFactory.Merge($"static {key.Material.Name} {key.CellX},{key.CellZ} #{number}", end - start,
            p => (parts[start + p].Mesh, parts[start + p].ToRoot, parts[start + p].Tint), baked);
    }

    private static MeshRenderer Place(GameObject root, GroupKey key, Mesh mesh)
    {
        var go = new GameObject(root.World, mesh.Name) { Layer = key.Layer };
        go.Transform.SetParent(root.Transform, false);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = key.Material;
        renderer.IsStatic = true;
        renderer.MinDistance = key.MinDistance;
        renderer.CullDistance = key.CullDistance;
        return renderer;
    }

    /// <summary>Orders pieces along a Z-order curve over a coarse grid, so a chunk covers one area; pieces at one spot keep their order.</summary>
    private static void SortByPlace(List<Part> parts)
    {
        if (parts.Count < 2)
        {
            return;
        }
        var min = parts[0].Centre;
        var max = parts[0].Centre;
        foreach (var p in parts)
        {
            min = Vector3.Min(min, p.Centre);
            max = Vector3.Max(max, p.Centre);
        }
        var span = Vector3.Max(max - min, new Vector3(1e-3f));
        var keys = new ulong[parts.Count];
        for (var k = 0; k < parts.Count; k++)
        {
            var c = (parts[k].Centre - min) / span;
            // The piece's place in the list breaks ties, so pieces at one spot keep the order they came in.
            keys[k] = (Interleave((uint)(c.X * 65535f), (uint)(c.Z * 65535f)) << 32) | (uint)k;
        }
        var indices = new int[parts.Count];
        for (var k = 0; k < indices.Length; k++)
        {
            indices[k] = k;
        }
        Array.Sort(keys, indices);
        var sorted = new Part[parts.Count];
        for (var k = 0; k < indices.Length; k++)
        {
            sorted[k] = parts[indices[k]];
        }
        parts.Clear();
        parts.AddRange(sorted);
    }

    private static ulong Interleave(uint x, uint z)
    {
        ulong result = 0;
        for (var bit = 0; bit < 16; bit++)
        {
            result |= ((ulong)((x >> bit) & 1) << (2 * bit)) | ((ulong)((z >> bit) & 1) << (2 * bit + 1));
        }
        return result;
    }

    private readonly record struct Chunk(GroupKey Key, bool Baked, List<Part> Parts, int Start, int End, int Number);

    private readonly record struct GroupKey(Material Material, int Layer, float MinDistance, float CullDistance, int CellX, int CellZ);

    private readonly record struct Part(Mesh Mesh, Matrix4x4 ToRoot, Color Tint, Vector3 Centre);
}
