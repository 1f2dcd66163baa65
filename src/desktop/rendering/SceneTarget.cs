using CityDrive.Platform;
using Raylib = Raylib_cs.Raylib;
using RenderTexture = Raylib_cs.RenderTexture2D;
using RlShader = Raylib_cs.Shader;

namespace CityDrive.Desktop.Rendering;

/// <summary>
/// Where the 3D view is drawn before the interface goes over it. At full resolution without
/// edge smoothing that is the window itself; otherwise an offscreen picture at the quality
/// level's resolution, copied to the window through the edge-smoothing pass. Smoothing as a
/// pass over the finished picture costs one full-screen draw on any graphics card, where
/// multisampling quadruples the shading on software renderers, and it can be switched at once
/// when the quality level changes instead of at the next start.
/// </summary>
internal sealed class SceneTarget : IDisposable
{
    private readonly Log _log;
    private RlShader? _smoothing;
    private bool _smoothingTried;
    private int _texelLocation;
    private RenderTexture _picture;
    private bool _offscreen;
    private bool _smooth;
    private int _windowWidth;
    private int _windowHeight;

    public SceneTarget(Log log) => _log = log;

    /// <summary>Starts the 3D view of a frame: the caller clears and draws, then calls <see cref="End"/>.</summary>
    public void Begin(QualityLevel quality, int windowWidth, int windowHeight)
    {
        _windowWidth = windowWidth;
        _windowHeight = windowHeight;
        float scale = Math.Clamp(quality.ResolutionScale, 0.25f, 1f);
        _smooth = quality.AntiAliasing && Smoothing() != null;
        _offscreen = _smooth || scale < 0.999f;
        if (!_offscreen) return;
        int width = Math.Max(1, (int)MathF.Round(windowWidth * scale));
        int height = Math.Max(1, (int)MathF.Round(windowHeight * scale));
        if (_picture.Id == 0 || _picture.Texture.Width != width || _picture.Texture.Height != height)
        {
            if (_picture.Id != 0) Raylib.UnloadRenderTexture(_picture);
            _picture = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_picture.Texture, Raylib_cs.TextureFilter.Bilinear);
        }
        Raylib.BeginTextureMode(_picture);
    }

    /// <summary>Puts the finished 3D view in the window.</summary>
    public void End()
    {
        if (!_offscreen) return;
        Raylib.EndTextureMode();
        Raylib_cs.Texture2D texture = _picture.Texture;
        if (_smooth)
        {
            RlShader shader = _smoothing!.Value;
            Raylib.SetShaderValue(shader, _texelLocation, new System.Numerics.Vector2(1f / texture.Width, 1f / texture.Height), Raylib_cs.ShaderUniformDataType.Vec2);
            Raylib.BeginShaderMode(shader);
        }
        // Render textures are stored bottom row first: the source rectangle's negative height turns it upright.
        var source = new Raylib_cs.Rectangle(0, 0, texture.Width, -texture.Height);
        var destination = new Raylib_cs.Rectangle(0, 0, _windowWidth, _windowHeight);
        Raylib.DrawTexturePro(texture, source, destination, System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
        if (_smooth) Raylib.EndShaderMode();
    }

    /// <summary>The edge-smoothing shader, compiled the first time a level asks for it; null when it does not compile.</summary>
    private RlShader? Smoothing()
    {
        if (_smoothingTried) return _smoothing;
        _smoothingTried = true;
        _smoothing = ShaderSources.Load(EdgeSmoothingVertex, EdgeSmoothingFragment, "edge smoothing", _log);
        if (_smoothing != null) _texelLocation = Raylib.GetShaderLocation(_smoothing.Value, "texel");
        return _smoothing;
    }

    public void Dispose()
    {
        if (_picture.Id != 0) Raylib.UnloadRenderTexture(_picture);
        if (_smoothing != null) Raylib.UnloadShader(_smoothing.Value);
    }

    private const string EdgeSmoothingVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Finds where brightness jumps between neighbours, works out which way the edge runs from
    // the corner samples, and blends the pixel with two samples reaching along the edge. A
    // software renderer shades whole blocks of pixels together and skips nothing for a branch,
    // so every pixel pays for every read: the neighbours are read as whole texels (no filtering,
    // several times cheaper than a filtered read) and only the two reads along the edge filter.
    private const string EdgeSmoothingFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;

        ivec2 here;
        ivec2 last;

        float brightness(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        vec3 texelAt(int x, int y) { return texelFetch(texture0, clamp(here + ivec2(x, y), ivec2(0), last), 0).rgb; }
        vec3 at(vec2 offset) { return texture(texture0, fragTexCoord + offset * texel).rgb; }

        void main()
        {
            ivec2 size = textureSize(texture0, 0);
            last = size - 1;
            here = ivec2(fragTexCoord * vec2(size));
            vec3 centre = texelAt(0, 0);
            float c = brightness(centre);
            float n = brightness(texelAt(0, 1));
            float s = brightness(texelAt(0, -1));
            float e = brightness(texelAt(1, 0));
            float w = brightness(texelAt(-1, 0));
            float low = min(c, min(min(n, s), min(e, w)));
            float high = max(c, max(max(n, s), max(e, w)));
            if (high - low < max(0.04, high * 0.12))
            {
                finalColor = vec4(centre, 1.0);
                return;
            }
            float ne = brightness(texelAt(1, 1));
            float nw = brightness(texelAt(-1, 1));
            float se = brightness(texelAt(1, -1));
            float sw = brightness(texelAt(-1, -1));
            // The edge runs square to the brightness gradient: (-gy, gx).
            vec2 along = vec2((sw + se) - (nw + ne), (ne + se) - (nw + sw));
            float damping = max((ne + nw + se + sw) * 0.03125, 1.0 / 128.0);
            // Shallow edges get long reaches (up to four texels each way), steep ones short.
            along = clamp(along / (min(abs(along.x), abs(along.y)) + damping), -8.0, 8.0);
            vec3 reach = 0.5 * (at(along * -0.5) + at(along * 0.5));
            vec3 blended = 0.5 * (centre + reach);
            float b = brightness(blended);
            // Reaching too far crosses another edge: then only a little of the reach is taken.
            finalColor = vec4(b < low || b > high ? mix(centre, reach, 0.25) : blended, 1.0);
        }
        """;
}
