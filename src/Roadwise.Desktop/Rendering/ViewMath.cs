using System.Numerics;

namespace Roadwise.Desktop;

/// <summary>
/// View and projection matrices from the engine's left-handed view space (+X right, +Y up,
/// looking along +Z) straight into OpenGL clip space. OpenGL's normalised device space is
/// left-handed too, so nothing is mirrored on the way: what sits at +X lands on the right of the
/// screen and a face that looks counter-clockwise in the engine is counter-clockwise on screen,
/// which keeps OpenGL's default front face. All matrices are System.Numerics row-vector style
/// (point * matrix); the GPU gets them transposed.
/// </summary>
internal static class ViewMath
{
    public static Matrix4x4 View(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Quaternion.Normalize(rotation)));

    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fieldOfViewDegrees * MathUtil.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary><paramref name="halfHeight"/> is half the view's height in world units.</summary>
    public static Matrix4x4 Orthographic(float halfHeight, float aspect, float near, float far) =>
        new(
            1f / (halfHeight * aspect), 0, 0, 0,
            0, 1f / halfHeight, 0, 0,
            0, 0, 2f / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);

    public static Matrix4x4 Projection(Camera camera, float aspect) => camera.Orthographic
        ? Orthographic(camera.OrthographicSize, aspect, camera.NearClip, camera.FarClip)
        : Perspective(camera.FieldOfView, aspect, camera.NearClip, camera.FarClip);

    /// <summary>Where a world point lands in pixels (origin top left), or null behind the camera.</summary>
    public static Vector2? ToScreen(Matrix4x4 viewProjection, Vector3 world, float width, float height)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        if (clip.W <= 1e-6f)
        {
            return null;
        }
        return new Vector2((clip.X / clip.W * 0.5f + 0.5f) * width, (0.5f - clip.Y / clip.W * 0.5f) * height);
    }

    /// <summary>
    /// The screen row of the horizon for a sky gradient: the vanishing line of the ground plane,
    /// found by projecting the camera's level forward direction. Looking straight down it is above
    /// the picture, straight up below it.
    /// </summary>
    public static float HorizonRow(Matrix4x4 viewProjection, Vector3 forward, float height)
    {
        var level = new Vector3(forward.X, 0f, forward.Z);
        if (level.LengthSquared() < 1e-6f)
        {
            return forward.Y < 0f ? -1f : height + 1f;
        }
        var clip = Vector4.Transform(new Vector4(Vector3.Normalize(level), 0f), viewProjection);
        if (clip.W <= 1e-6f)
        {
            return forward.Y < 0f ? -1f : height + 1f;
        }
        return (0.5f - clip.Y / clip.W * 0.5f) * height;
    }
}
