using System.Numerics;

namespace Roadwise.Desktop;

/// <summary>
/// Our one shader for scene geometry: a directional light over an ambient term, emission, an
/// unlit switch, texture tiling and scrolling, and linear fog by view depth. Attribute names match
/// raylib's defaults so its loader binds them to locations 0..3.
/// </summary>
internal sealed unsafe class SceneShader : IDisposable
{
    // Light and fog are worked out per vertex: faces of boxes and wedges are flat, so the light
    // is exact there, and a software rasteriser (llvmpipe on build machines) spends its time per
    // pixel. Fog follows the view depth: the depth interpolates exactly across any triangle (the
    // fog factor, clamped, would not), so a 200 m ground quad still fogs right near and far.
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        uniform vec4 colDiffuse;
        uniform float unlit;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec4 viewPlane;

        out vec2 fragUv;
        out vec4 fragShade;
        out float fragDepth;

        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec4 base = colDiffuse * vertexColor;
            vec3 light = vec3(1.0);
            if (unlit < 0.5)
            {
                vec3 normal = normalize(mat3(matNormal) * vertexNormal);
                // Wrapped a little past the terminator so faces turned away are not flat ambient.
                float diffuse = clamp(dot(normal, -lightDirection) * 0.85 + 0.15, 0.0, 1.0);
                light = ambient + lightColor * diffuse;
            }
            fragShade = vec4(base.rgb * light, base.a);
            fragUv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragDepth = dot(world.xyz, viewPlane.xyz) + viewPlane.w;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragUv;
        in vec4 fragShade;
        in float fragDepth;

        uniform sampler2D texture0;
        uniform float textured;
        uniform vec3 emission;
        uniform vec3 fogColor;
        uniform vec3 fogRange;

        out vec4 finalColor;

        void main()
        {
            vec4 surface = fragShade;
            if (textured > 0.5)
            {
                surface *= texture(texture0, fragUv);
            }
            float fog = fogRange.z * clamp((fragDepth - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(surface.rgb + emission, fogColor, fog), surface.a);
        }
        """;

    private readonly Shader _shader;
    private readonly int _mvp;
    private readonly int _model;
    private readonly int _normal;
    private readonly int _uvTransform;
    private readonly int _diffuse;
    private readonly int _texture;
    private readonly int _emission;
    private readonly int _unlit;
    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _ambient;
    private readonly int _viewPlane;
    private readonly int _textured;
    private readonly int _fogColor;
    private readonly int _fogRange;

    public SceneShader()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("the scene shader did not compile (GLSL 330 is needed)");
        }
        _mvp = Location("mvp");
        _model = Location("matModel");
        _normal = Location("matNormal");
        _uvTransform = Location("uvTransform");
        _diffuse = Location("colDiffuse");
        _texture = Location("texture0");
        _emission = Location("emission");
        _unlit = Location("unlit");
        _lightDirection = Location("lightDirection");
        _lightColor = Location("lightColor");
        _ambient = Location("ambient");
        _viewPlane = Location("viewPlane");
        _textured = Location("textured");
        _fogColor = Location("fogColor");
        _fogRange = Location("fogRange");
    }

    public void Begin()
    {
        Rlgl.EnableShader(_shader.Id);
        var slot = 0;
        Rlgl.SetUniform(_texture, &slot, (int)ShaderUniformDataType.Int, 1);
    }

    public static void End() => Rlgl.DisableShader();

    /// <summary>The scene's light and fog; fog depth is measured along the camera's forward from its eye.</summary>
    public void SetScene(Vector3 lightDirection, Vector3 lightColor, Color ambient, Vector3 eye, Vector3 forward, RenderSettings settings, bool cameraFog = true)
    {
        Vec3(_lightDirection, lightDirection);
        Vec3(_lightColor, lightColor);
        Vec3(_ambient, new Vector3(ambient.R, ambient.G, ambient.B));
        var plane = new Vector4(forward, -Vector3.Dot(forward, eye));
        Rlgl.SetUniform(_viewPlane, &plane, (int)ShaderUniformDataType.Vec4, 1);
        var fog = settings.FogColor;
        Vec3(_fogColor, new Vector3(fog.R, fog.G, fog.B));
        Vec3(_fogRange, new Vector3(settings.FogStart, settings.FogEnd, settings.Fog && cameraFog ? 1f : 0f));
    }

    public void SetMaterial(Material material, Vector4 uvTransform, bool textured)
    {
        var hasTexture = textured ? 1f : 0f;
        Rlgl.SetUniform(_textured, &hasTexture, (int)ShaderUniformDataType.Float, 1);
        var c = material.Color;
        var colour = new Vector4(c.R, c.G, c.B, c.A);
        Rlgl.SetUniform(_diffuse, &colour, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.SetUniform(_uvTransform, &uvTransform, (int)ShaderUniformDataType.Vec4, 1);
        var e = material.Emission;
        Vec3(_emission, new Vector3(e.R, e.G, e.B));
        var unlit = material.Unlit ? 1f : 0f;
        Rlgl.SetUniform(_unlit, &unlit, (int)ShaderUniformDataType.Float, 1);
    }

    /// <summary>Per draw: the object's matrix and the full transform, both row-vector style.</summary>
    public void SetObject(Matrix4x4 model, Matrix4x4 modelViewProjection)
    {
        Rlgl.SetUniformMatrix(_mvp, Matrix4x4.Transpose(modelViewProjection));
        Rlgl.SetUniformMatrix(_model, Matrix4x4.Transpose(model));
        // Normals take the inverse transpose; transposed once more for the GPU, that is the inverse.
        Matrix4x4.Invert(model, out var inverse);
        Rlgl.SetUniformMatrix(_normal, inverse);
    }

    public void Dispose() => Raylib.UnloadShader(_shader);

    private int Location(string name) => Raylib.GetShaderLocation(_shader, name);

    private static void Vec3(int location, Vector3 value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);
}
