using System.Numerics;
using System.Runtime.InteropServices;

namespace Roadwise.Desktop;

/// <summary>
/// A mesh on the GPU: one interleaved vertex buffer and 16-bit index buffer per piece (a mesh over
/// 65,535 vertices is cut into pieces). Kept in <see cref="Mesh.HostData"/> and rebuilt when the
/// mesh's version moves on.
/// </summary>
internal sealed unsafe class GpuMesh
{
    private const int PlainStride = 32;
    private const int ColouredStride = 36;

    private readonly List<Piece> _pieces = new(1);

    // Vertex and index staging, reused: the driver copies them when a buffer is loaded.
    private static byte[] _vertexStaging = [];
    private static ushort[] _indexStaging = [];

    private GpuMesh(Mesh source)
    {
        Source = source;
        Version = source.Version;
    }

    /// <summary>The mesh this was uploaded from.</summary>
    public Mesh Source { get; }

    public int Version { get; }

    public int PieceCount => _pieces.Count;

    public int TriangleCount { get; private set; }

    /// <summary>The uploaded form of the mesh, uploading it on first use or after a change.</summary>
    public static GpuMesh For(Mesh mesh, List<GpuMesh> owned)
    {
        if (mesh.HostData is GpuMesh gpu && gpu.Version == mesh.Version)
        {
            return gpu;
        }
        if (mesh.HostData is GpuMesh stale)
        {
            stale.Unload();
            owned.Remove(stale);
        }
        gpu = new GpuMesh(mesh);
        foreach (var piece in MeshFactory.Split(mesh))
        {
            gpu.Upload(piece);
        }
        mesh.HostData = gpu;
        owned.Add(gpu);
        return gpu;
    }

    /// <summary>Draws every piece with whatever shader and uniforms are bound. Returns the draw calls made.</summary>
    public int Draw()
    {
        for (var i = 0; i < _pieces.Count; i++)
        {
            var p = _pieces[i];
            Rlgl.EnableVertexArray(p.Vao);
            Rlgl.DrawVertexArrayElements(0, p.IndexCount, null);
        }
        Rlgl.DisableVertexArray();
        return _pieces.Count;
    }

    /// <summary>
    /// Unloads every mesh of a list and takes the handles off their meshes: the next window has a
    /// context of its own, where these handles mean nothing (or another mesh).
    /// </summary>
    public static void Release(List<GpuMesh> owned)
    {
        foreach (var gpu in owned)
        {
            gpu.Unload();
            if (ReferenceEquals(gpu.Source.HostData, gpu))
            {
                gpu.Source.HostData = null;
            }
        }
        owned.Clear();
    }

    public void Unload()
    {
        foreach (var p in _pieces)
        {
            Rlgl.UnloadVertexBuffer(p.Vbo);
            Rlgl.UnloadVertexBuffer(p.Ebo);
            Rlgl.UnloadVertexArray(p.Vao);
        }
        _pieces.Clear();
    }

    private void Upload(Mesh mesh)
    {
        var count = mesh.Vertices.Length;
        if (count == 0 || mesh.Indices.Length == 0)
        {
            return;
        }
        var colors = mesh.Colors;
        // Without colours the attribute stays off and the shader reads its constant white.
        var stride = colors is null ? PlainStride : ColouredStride;
        var size = count * stride;
        if (_vertexStaging.Length < size)
        {
            _vertexStaging = new byte[Math.Max(size, _vertexStaging.Length * 2)];
        }
        var data = _vertexStaging;
        fixed (byte* bytes = data)
        {
            for (var i = 0; i < count; i++)
            {
                var v = (float*)(bytes + i * stride);
                var p = mesh.Vertices[i];
                var n = mesh.Normals[i];
                var t = mesh.Uv[i];
                v[0] = p.X;
                v[1] = p.Y;
                v[2] = p.Z;
                v[3] = n.X;
                v[4] = n.Y;
                v[5] = n.Z;
                v[6] = t.X;
                v[7] = t.Y;
                if (colors is null)
                {
                    continue;
                }
                var c = (byte*)(v + 8);
                var colour = colors[i];
                c[0] = ToByte(colour.R);
                c[1] = ToByte(colour.G);
                c[2] = ToByte(colour.B);
                c[3] = ToByte(colour.A);
            }
        }
        var indexCount = mesh.Indices.Length;
        if (_indexStaging.Length < indexCount)
        {
            _indexStaging = new ushort[Math.Max(indexCount, _indexStaging.Length * 2)];
        }
        var indices = _indexStaging;
        for (var i = 0; i < indexCount; i++)
        {
            indices[i] = (ushort)mesh.Indices[i];
        }

        var vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        uint vbo;
        fixed (byte* bytes = data)
        {
            vbo = Rlgl.LoadVertexBuffer(bytes, size, false);
        }
        Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(2, 3, Rlgl.FLOAT, false, stride, 12);
        Rlgl.EnableVertexAttribute(2);
        Rlgl.SetVertexAttribute(1, 2, Rlgl.FLOAT, false, stride, 24);
        Rlgl.EnableVertexAttribute(1);
        if (colors is not null)
        {
            Rlgl.SetVertexAttribute(3, 4, Rlgl.UNSIGNED_BYTE, true, stride, 32);
            Rlgl.EnableVertexAttribute(3);
        }
        else
        {
            Rlgl.DisableVertexAttribute(3);
        }
        uint ebo;
        fixed (ushort* idx = indices)
        {
            ebo = Rlgl.LoadVertexBufferElement(idx, indexCount * sizeof(ushort), false);
        }
        Rlgl.DisableVertexArray();
        _pieces.Add(new Piece(vao, vbo, ebo, indexCount));
        TriangleCount += indexCount / 3;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    [StructLayout(LayoutKind.Auto)]
    private readonly record struct Piece(uint Vao, uint Vbo, uint Ebo, int IndexCount);
}
