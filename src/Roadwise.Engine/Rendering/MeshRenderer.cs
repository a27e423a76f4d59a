namespace Roadwise.Engine;

/// <summary>Draws a mesh with a material at its object's placement.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }

    public Material? Material { get; set; }

    public bool Enabled { get; set; } = true;

    /// <summary>Static renderers can be merged per material when a map loads.</summary>
    public bool IsStatic { get; set; }

    /// <summary>
    /// Beyond this distance from the camera (to the nearest point of its bounds) the renderer is
    /// not drawn; 0 draws it at any distance. For small props, which shrink to a few pixels long
    /// before the far plane.
    /// </summary>
    public float CullDistance { get; set; }

    /// <summary>World box of the mesh at the object's current placement (for culling).</summary>
    public Bounds WorldBounds => Mesh is null ? default : Mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);
}
