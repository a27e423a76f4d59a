using System.Numerics;

namespace Roadwise.Desktop;

/// <summary>
/// Where the window's cameras draw, for the antialiasing in force: straight into the window, into a
/// multisampled frame buffer resolved into it, or into a picture the edge filter then lays over it.
/// The window itself never asks for multisampling, so the choice is made once the renderer is known
/// and costs nothing when it is off. <see cref="Antialiasing.Auto"/> picks multisampling on a
/// graphics card and the edge filter on a software renderer.
/// </summary>
internal sealed unsafe class FrameTarget : IDisposable
{
    private const int Samples = 4;

    // A small FXAA: the brightness of the four diagonal neighbours gives the direction of an edge,
    // two and four taps along it are averaged, and the wider average is kept unless it strays out
    // of the neighbourhood's range (then it crossed into another surface and the narrow one wins).
    // The five reads every pixel makes are plain texel fetches at its own place in the picture
    // (window and picture share their origin); only pixels on an edge go on to filtered reads.
    private const string FilterSource = """
        #version 330
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;

        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

        void main()
        {
            ivec2 p = ivec2(gl_FragCoord.xy);
            vec3 m = texelFetch(texture0, p, 0).rgb;
            float lnw = luma(texelFetch(texture0, p + ivec2(-1, 1), 0).rgb);
            float lne = luma(texelFetch(texture0, p + ivec2(1, 1), 0).rgb);
            float lsw = luma(texelFetch(texture0, p + ivec2(-1, -1), 0).rgb);
            float lse = luma(texelFetch(texture0, p + ivec2(1, -1), 0).rgb);
            float lm = luma(m);
            float lmin = min(lm, min(min(lnw, lne), min(lsw, lse)));
            float lmax = max(lm, max(max(lnw, lne), max(lsw, lse)));
            if (lmax - lmin < max(0.0312, lmax * 0.125))
            {
                finalColor = vec4(m, 1.0);
                return;
            }
            vec2 dir = vec2(-((lnw + lne) - (lsw + lse)), (lnw + lsw) - (lne + lse));
            float reduce = max((lnw + lne + lsw + lse) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, -8.0, 8.0) * texel;
            vec2 uv = gl_FragCoord.xy * texel;
            vec3 a = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb
                          + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb
                                     + texture(texture0, uv + dir * 0.5).rgb);
            float lb = luma(b);
            finalColor = vec4((lb < lmin || lb > lmax) ? a : b, 1.0);
        }
        """;

    private readonly Antialiasing _requested;
    private Shader? _filter;
    private int _texelLocation;
    private RenderTexture2D? _picture;
    private uint _framebuffer;
    private uint _colour;
    private uint _depth;
    private int _width;
    private int _height;

    public FrameTarget(Antialiasing requested)
    {
        _requested = requested;
    }

    /// <summary>What is in force, once the window is open (a mode the driver refuses falls back to Off).</summary>
    public Antialiasing Active { get; private set; } = Antialiasing.Off;

    /// <summary>
    /// Whether the interface is drawn into the target too. Multisampling smooths the panels' round
    /// corners; the edge filter would smear text, whose glyphs come smoothed already, so the
    /// interface goes over the filtered picture.
    /// </summary>
    public bool TakesInterface => Active != Antialiasing.EdgeFilter;

    /// <summary>The renderer's name as the driver gives it, once the window is open.</summary>
    public string? Renderer { get; private set; }

    /// <summary>Reads the renderer and settles the mode; the window must be open.</summary>
    public void Open()
    {
        Renderer = GlExtras.Renderer();
        Active = _requested == Antialiasing.Auto
            ? GlExtras.IsSoftware(Renderer) ? Antialiasing.EdgeFilter : Antialiasing.Msaa
            : _requested;
        if (Active == Antialiasing.EdgeFilter)
        {
            var shader = Raylib.LoadShaderFromMemory(null, FilterSource);
            if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            {
                Fallback("the edge filter did not compile");
                return;
            }
            _filter = shader;
            _texelLocation = Raylib.GetShaderLocation(shader, "texel");
        }
    }

    /// <summary>Sends what the cameras draw next to this frame's target.</summary>
    public void Begin(int width, int height)
    {
        if (Active == Antialiasing.Off || width <= 0 || height <= 0)
        {
            return;
        }
        if (width != _width || height != _height)
        {
            Resize(width, height);
        }
        Rlgl.DrawRenderBatchActive();
        if (Active == Antialiasing.Msaa)
        {
            Rlgl.EnableFramebuffer(_framebuffer);
        }
        else if (_picture is { } picture)
        {
            Raylib.BeginTextureMode(picture);
        }
    }

    /// <summary>Puts the frame into the window: resolved, or through the edge filter.</summary>
    public void End()
    {
        if (Active == Antialiasing.Off || _width <= 0)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        if (Active == Antialiasing.Msaa)
        {
            GlExtras.BlitColour(_framebuffer, 0, _width, _height);
            return;
        }
        if (_picture is not { } picture || _filter is not { } filter)
        {
            return;
        }
        Raylib.EndTextureMode();
        var texel = new Vector2(1f / _width, 1f / _height);
        Raylib.SetShaderValue(filter, _texelLocation, texel, ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(filter);
        // Frame buffers store rows bottom up: a negative height flips the picture back.
        Raylib.DrawTextureRec(picture.Texture, new Rectangle(0, 0, _width, -_height), Vector2.Zero, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        Release();
        if (_filter is { } filter)
        {
            Raylib.UnloadShader(filter);
            _filter = null;
        }
    }

    private void Resize(int width, int height)
    {
        Release();
        _width = width;
        _height = height;
        if (Active == Antialiasing.Msaa)
        {
            _framebuffer = Rlgl.LoadFramebuffer();
            if (_framebuffer == 0 || !GlExtras.AttachMultisampled(_framebuffer, Samples, width, height, out _colour, out _depth))
            {
                Fallback("the driver gave no multisampled frame buffer");
            }
        }
        else if (Active == Antialiasing.EdgeFilter)
        {
            var picture = Raylib.LoadRenderTexture(width, height);
            if (picture.Id == 0)
            {
                Fallback("the driver gave no frame buffer for the edge filter");
                return;
            }
            // The filter samples between pixels.
            Raylib.SetTextureFilter(picture.Texture, TextureFilter.Bilinear);
            _picture = picture;
        }
    }

    private void Release()
    {
        if (_framebuffer != 0)
        {
            GlExtras.DeleteRenderbuffers(_colour, _depth);
            Rlgl.UnloadFramebuffer(_framebuffer);
            _framebuffer = 0;
        }
        if (_picture is { } picture)
        {
            Raylib.UnloadRenderTexture(picture);
            _picture = null;
        }
        _width = 0;
        _height = 0;
    }

    private void Fallback(string why)
    {
        EngineLog.Warning("window", $"{Active} antialiasing is not available ({why}); drawing without");
        Release();
        Active = Antialiasing.Off;
    }
}
