namespace Roadwise.Engine;

/// <summary>Draws a mesh with a material at its object's placement.</summary>
public sealed class MeshRenderer : Component
{
    /// <summary>Gives <paramref name="go"/> a renderer of the mesh in the material; static for what never moves.</summary>
    public static MeshRenderer AddTo(GameObject go, Mesh mesh, Material material, bool isStatic = false)
    {
        ArgumentNullException.ThrowIfNull(go);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        renderer.IsStatic = isStatic;
        return renderer;
    }

    public Mesh? Mesh { get; set; }

    public Material? Material { get; set; }

    public bool Enabled { get; set; } = true;

    /// <summary>Static renderers can be merged per material when a map loads.</summary>
    public bool IsStatic { get; set; }

    /// <summary>
    /// Drawn as part of a merged mesh (<see cref="StaticBatcher"/>), and switched off: a window
    /// does not load its own mesh ahead, only if it is ever switched on and drawn.
    /// </summary>
    public bool Merged { get; internal set; }

    /// <summary>
    /// Beyond this distance from the camera (to the centre of its bounds) the renderer is not
    /// drawn; 0 draws it at any distance. For small props, which shrink to a few pixels long
    /// before the far plane, and for the detailed shape of a prop that has a simpler one far away.
    /// </summary>
    public float CullDistance { get; set; }

    /// <summary>
    /// Nearer than this (to the centre of its bounds) the renderer is not drawn: the simpler
    /// stand-in of a prop, whose detailed shape has this as its <see cref="CullDistance"/>.
    /// </summary>
    public float MinDistance { get; set; }

    /// <summary>
    /// A simpler shape drawn instead of <see cref="Mesh"/> beyond <see cref="FarDistance"/> (to
    /// the centre of the bounds of <see cref="Mesh"/>): for a part that moves, where a stand-in of
    /// its own would be one more object to move each frame. Static renderers keep to one mesh (the
    /// batcher merges <see cref="Mesh"/> and leaves those that have a far one as they are).
    /// </summary>
    public Mesh? FarMesh { get; set; }

    /// <summary>Where <see cref="FarMesh"/> takes over, metres.</summary>
    public float FarDistance { get; set; }

    /// <summary>The shape to draw this far away, given as the squared distance.</summary>
    public Mesh? MeshAt(float distanceSquared) =>
        FarMesh is not null && distanceSquared > FarDistance * FarDistance ? FarMesh : Mesh;

    /// <summary>World box of the mesh at the object's current placement (for culling).</summary>
    public Bounds WorldBounds => Mesh is null ? default : Mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);
}
