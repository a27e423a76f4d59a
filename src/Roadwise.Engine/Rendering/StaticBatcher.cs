using System.Numerics;

namespace Roadwise.Engine;

/// <summary>
/// Merges the static geometry of a map into one mesh per material (and layer), so a window draws
/// a whole town in a handful of calls. The originals keep their objects and colliders; only their
/// renderers are switched off.
/// </summary>
public static class StaticBatcher
{
    /// <summary>
    /// Merges every enabled static <see cref="MeshRenderer"/> under <paramref name="root"/> (itself
    /// included). The merged meshes hang under the root as children with no offset of their own,
    /// their vertices baked into the root's frame, so they follow the root like the originals did.
    /// Each merged mesh holds at most <paramref name="maxVerticesPerChunk"/> vertices; nearby pieces
    /// share a chunk, so culling still drops what is out of view. Returns the new renderers.
    /// </summary>
    public static IReadOnlyList<MeshRenderer> Batch(GameObject root, int maxVerticesPerChunk = MeshFactory.MaxVerticesPerMesh)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (maxVerticesPerChunk < 3)
        {
            throw new ArgumentOutOfRangeException(nameof(maxVerticesPerChunk), maxVerticesPerChunk, "a chunk holds at least one triangle");
        }
        Matrix4x4.Invert(root.Transform.LocalToWorldMatrix, out var worldToRoot);
        var groups = new Dictionary<(Material Material, int Layer), List<Part>>();
        var order = new List<(Material Material, int Layer)>();
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (!renderer.IsStatic || !renderer.Enabled || renderer.Mesh is null || renderer.Material is null || renderer.Mesh.Vertices.Length == 0)
            {
                continue;
            }
            var key = (renderer.Material, renderer.GameObject.Layer);
            if (!groups.TryGetValue(key, out var parts))
            {
                parts = new List<Part>();
                groups.Add(key, parts);
                order.Add(key);
            }
            var toRoot = renderer.Transform.LocalToWorldMatrix * worldToRoot;
            foreach (var piece in MeshFactory.Split(renderer.Mesh, maxVerticesPerChunk))
            {
                parts.Add(new Part(piece, toRoot, renderer, piece.Bounds.Transformed(toRoot).Center));
            }
        }

        var created = new List<MeshRenderer>();
        foreach (var key in order)
        {
            var parts = groups[key];
            SortByPlace(parts);
            var start = 0;
            var chunk = 0;
            while (start < parts.Count)
            {
                var end = start;
                var vertices = 0;
                while (end < parts.Count && (end == start || vertices + parts[end].Mesh.Vertices.Length <= maxVerticesPerChunk))
                {
                    vertices += parts[end].Mesh.Vertices.Length;
                    end++;
                }
                created.Add(MakeChunk(root, key.Material, key.Layer, parts, start, end, chunk++));
                start = end;
            }
            foreach (var part in parts)
            {
                part.Renderer.Enabled = false;
            }
        }
        return created;
    }

    private static MeshRenderer MakeChunk(GameObject root, Material material, int layer, List<Part> parts, int start, int end, int chunk)
    {
        var vertexCount = 0;
        var indexCount = 0;
        var colored = false;
        for (var p = start; p < end; p++)
        {
            vertexCount += parts[p].Mesh.Vertices.Length;
            indexCount += parts[p].Mesh.Indices.Length;
            colored |= parts[p].Mesh.Colors is not null;
        }
        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uv = new Vector2[vertexCount];
        var colors = colored ? new Color[vertexCount] : null;
        var indices = new int[indexCount];
        var v = 0;
        var i = 0;
        for (var p = start; p < end; p++)
        {
            MeshFactory.AppendTransformed(parts[p].Mesh, parts[p].ToRoot, vertices, normals, uv, colors, indices, ref v, ref i);
        }
        var name = $"static {material.Name} #{chunk}";
        var mesh = new Mesh(name);
        mesh.Set(vertices, normals, uv, indices, colors);

        var go = new GameObject(root.World, name) { Layer = layer };
        go.Transform.SetParent(root.Transform, false);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        renderer.IsStatic = true;
        return renderer;
    }

    /// <summary>Orders pieces along a Z-order curve over a coarse grid, so a chunk covers one area.</summary>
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
            keys[k] = Interleave((uint)(c.X * 65535f), (uint)(c.Z * 65535f));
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

    private readonly record struct Part(Mesh Mesh, Matrix4x4 ToRoot, MeshRenderer Renderer, Vector3 Centre);
}
