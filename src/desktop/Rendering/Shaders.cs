/*
 * Holds the GLSL for the surface and shadow passes, and wraps compiled programs for the renderer.
 * ShaderSources.Load turns source text into a shader or null, and LitShader.Load builds on it,
 * adding the uniform locations that the renderer writes to each frame. The uniform names in the
 * GLSL and the strings in LitShader's constructor have to match, as do the ShadowMode values and
 * the shader's shadowMode tests. Whoever receives a shader must unload it.
 */
using CityDrive.Platform;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlShader = Raylib_cs.Shader;

namespace CityDrive.Desktop.Rendering;

/// <summary>The GLSL of the scene: the sun-lit surface shader and the depth-only shadow pass.</summary>
internal static class ShaderSources
{
    /// <summary>
    /// raylib finds the vertex attributes, mvp, matModel and matNormal by these names and fills
    /// them in DrawMesh, so renaming one cuts it off from its data. The position is passed on in
    /// world space, where lighting, fog and the shadow lookup work. The normal has w = 0, so
    /// translation does not touch it, and is normalised because scaling can change its length.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;

        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;

        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // shadowMode takes the values of ShadowMode: 0 no shadows, 1 one tap (hard edges), 2 a 3x3 filter (soft edges).
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;

        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;

        uniform sampler2D shadowMap;
        uniform mat4 lightVP;
        uniform int shadowMode;
        uniform float shadowTexel;
        uniform float shadowNormalOffset;
        uniform float shadowBias;

        out vec4 finalColor;

        float litTap(vec2 uv, float depth)
        {
            return depth > texture(shadowMap, uv).r ? 0.0 : 1.0;
        }

        float sunVisibility(vec3 n, float diffuse)
        {
            if (shadowMode == 0) return 1.0;
            // Sampling a little off the surface, along its normal, keeps lit faces free of acne.
            vec4 clip = lightVP * vec4(fragPosition + n * shadowNormalOffset, 1.0);
            vec3 s = clip.xyz / clip.w * 0.5 + 0.5;
            if (s.z >= 1.0) return 1.0;
            vec2 edge = abs(s.xy * 2.0 - 1.0);
            float border = max(edge.x, edge.y);
            if (border >= 1.0) return 1.0;
            // The more a face turns from the sun, the more its depth changes from one texel to the
            // next, and the filter reaches a texel further: the bias grows with the slope.
            float slope = min(sqrt(max(1.0 - diffuse * diffuse, 0.0)) / max(diffuse, 0.05), 6.0);
            float reach = shadowMode == 2 ? 1.5 : 0.5;
            float depth = s.z - shadowBias * (1.0 + reach * slope);
            float visible;
            if (shadowMode == 1)
            {
                visible = litTap(s.xy, depth);
            }
            else
            {
                visible = 0.0;
                for (int x = -1; x <= 1; x++)
                    for (int y = -1; y <= 1; y++)
                        visible += litTap(s.xy + vec2(x, y) * shadowTexel, depth);
                visible /= 9.0;
            }
            // Fade out toward the border of the shadowed area instead of ending in a hard line.
            return mix(visible, 1.0, smoothstep(0.85, 1.0, border));
        }

        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float diffuse = max(dot(n, lightDir), 0.0);
            float sun = diffuse > 0.0 ? sunVisibility(n, diffuse) : 0.0;
            vec3 toEye = normalize(viewPos - fragPosition);
            vec3 halfway = normalize(lightDir + toEye);
            float specular = pow(max(dot(n, halfway), 0.0), 48.0) * 0.18 * sun;
            // A little more ambient from the sky than from the ground.
            vec3 sky = ambient * (0.9 + 0.1 * n.y);
            vec3 color = albedo.rgb * (sky + lightColor * diffuse * sun) + lightColor * specular + emission * fragColor.rgb;
            float fog = clamp((distance(viewPos, fragPosition) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(color, fogColor, fog * fog), albedo.a);
        }
        """;

    /// <summary>
    /// Needs only the position. While the shadow map is being drawn, the active matrices are the
    /// sun's, so mvp places each vertex in the sun's view and not the camera's.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The shadow framebuffer has no colour texture, so this output goes nowhere. The depth that
    /// the lit shader later reads is written by the GPU from the vertex position.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    /// <summary>
    /// Compiles a shader. raylib quietly hands back its default shader when compiling or linking
    /// fails, so that is checked here and reported as an error instead.
    /// </summary>
    public static RlShader? Load(string vertex, string fragment, string name, Log log)
    {
        // On success the caller owns the shader and must unload it; on null there is nothing to
        // release.
        RlShader shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        // Letting the default shader through would hide the failure: it has no uniforms such as
        // lightDir, so their locations would be -1 and the values sent to them ignored.
        if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault()) return shader;
        log.Error($"The {name} shader did not compile or link; drawing without it.");
        return null;
    }
}

/// <summary>How the lit shader reads the shadow map; the values are the shader's own.</summary>
internal enum ShadowMode
{
    /// <summary>
    /// Also an index: SceneRenderer uses these values to pick slots in its shader arrays, so they
    /// must stay small and without gaps.
    /// </summary>
    Off = 0,
    /// <summary>
    /// One comparison per pixel, with a slope reach of 0.5. For a diffuse of 0.6 the slope is 0.8 /
    /// 0.6 = 1.33, so the depth bias is multiplied by 1 + 0.5 * 1.33 = 1.67.
    /// </summary>
    Hard = 1,
    /// <summary>
    /// Averages nine comparisons, so six lit taps give 0.67. The outer taps lie a texel further
    /// away, hence the reach of 1.5: the same diffuse of 0.6 multiplies the bias by 1 + 1.5 * 1.33
    /// = 3.
    /// </summary>
    Soft = 2,
}

/// <summary>The lit shader with its uniform locations looked up once.</summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// Private, so that instances come only from Load, with a program that compiled. A name the
    /// linked program does not use gives -1, and OpenGL ignores values set there, so a misspelt
    /// name shows up as a missing effect and not as an error.
    /// </summary>
    private LitShader(RlShader shader)
    {
        Shader = shader;
        Emission = Raylib.GetShaderLocation(shader, "emission");
        LightDirection = Raylib.GetShaderLocation(shader, "lightDir");
        LightColor = Raylib.GetShaderLocation(shader, "lightColor");
        Ambient = Raylib.GetShaderLocation(shader, "ambient");
        ViewPosition = Raylib.GetShaderLocation(shader, "viewPos");
        FogColor = Raylib.GetShaderLocation(shader, "fogColor");
        FogRange = Raylib.GetShaderLocation(shader, "fogRange");
        ShadowMap = Raylib.GetShaderLocation(shader, "shadowMap");
        LightViewProjection = Raylib.GetShaderLocation(shader, "lightVP");
        ShadowMode = Raylib.GetShaderLocation(shader, "shadowMode");
        ShadowTexel = Raylib.GetShaderLocation(shader, "shadowTexel");
        ShadowNormalOffset = Raylib.GetShaderLocation(shader, "shadowNormalOffset");
        ShadowBias = Raylib.GetShaderLocation(shader, "shadowBias");
    }

    /// <summary>
    /// Owned by this object. The locations below belong to this program alone and mean nothing for
    /// another shader.
    /// </summary>
    public RlShader Shader { get; }
    public int Emission { get; }
    public int LightDirection { get; }
    public int LightColor { get; }
    public int Ambient { get; }
    public int ViewPosition { get; }
    public int FogColor { get; }
    public int FogRange { get; }
    public int ShadowMap { get; }
    public int LightViewProjection { get; }
    public int ShadowMode { get; }
    public int ShadowTexel { get; }
    public int ShadowNormalOffset { get; }
    public int ShadowBias { get; }

    /// <summary>
    /// Null means the compile failed and has already been logged, so callers only need to choose a
    /// fallback.
    /// </summary>
    public static LitShader? Load(Log log)
    {
        RlShader? shader = ShaderSources.Load(ShaderSources.LitVertex, ShaderSources.LitFragment, "lit", log);
        return shader == null ? null : new LitShader(shader.Value);
    }

    /// <summary>
    /// Ends the use of Shader and all its locations; SceneRenderer calls it for each loaded slot
    /// when it is disposed itself.
    /// </summary>
    public void Dispose() => Raylib.UnloadShader(Shader);
}
