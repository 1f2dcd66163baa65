using CityDrive.Platform;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlShader = Raylib_cs.Shader;

namespace CityDrive.Desktop.Rendering;

/// <summary>The GLSL of the scene: the sun-lit surface shader and the depth-only shadow pass.</summary>
internal static class ShaderSources
{
    // SHADOW_MODE takes the values of ShadowMode. Each mode is its own program rather than a
    // branch on a uniform: a software renderer shades pixels in groups and pays for every branch
    // some pixel of the group takes, so one shader with all three modes costs all three.
    // Every surface is drawn instanced: each copy brings its world matrix and its material's
    // colour as vertex attributes, so one draw serves every copy of a mesh.
    public const string LitVertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 8) in mat4 instanceModel;
        layout(location = 12) in vec4 instanceTint;

        uniform mat4 viewProjection;
        uniform mat4 lightVP;
        uniform float shadowNormalOffset;

        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        // The same at every vertex of a copy: not interpolated, which spares the renderer four
        // values to set up for every triangle and work out at every pixel.
        flat out vec4 fragTint;
        out vec3 fragShadow;

        void main()
        {
            vec4 world = instanceModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            // The cofactor matrix turns normals as the inverse transpose does, up to a scale the
            // normalisation removes; its sign follows a mirroring scale.
            mat3 m = mat3(instanceModel);
            mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            fragNormal = normalize(cofactor * vertexNormal) * sign(dot(m[0], cofactor[0]));
            fragColor = vertexColor;
            fragTint = instanceTint;
        #if SHADOW_MODE != 0
            // Where the surface sits in the sun's depth picture, a little off it along its normal
            // so lit faces stay free of acne. The sun's view is orthographic, so this interpolates
            // exactly and each pixel is spared a matrix product.
            fragShadow = (lightVP * vec4(fragPosition + fragNormal * shadowNormalOffset, 1.0)).xyz * 0.5 + 0.5;
        #else
            fragShadow = vec3(0.0);
        #endif
            gl_Position = viewProjection * world;
        }
        """;

    public const string LitFragment = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        flat in vec4 fragTint;
        in vec3 fragShadow;

        uniform sampler2D texture0;
        uniform vec3 emission;

        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;

        uniform sampler2DShadow shadowMap;
        uniform float shadowTexel;
        uniform float shadowBias;

        out vec4 finalColor;

        float sunVisibility(float diffuse)
        {
        #if SHADOW_MODE == 0
            return 1.0;
        #else
            // The more a face turns from the sun, the more its depth changes from one texel to the
            // next, and the filter reaches a texel further: the bias grows with the slope.
            float slope = min(sqrt(max(1.0 - diffuse * diffuse, 0.0)) / max(diffuse, 0.05), 6.0);
        #if SHADOW_MODE == 1
            // Two blended lookups half a texel apart across the diagonal: edges ramp over about
            // two texels in every direction instead of showing each texel's step.
            float depth = fragShadow.z - shadowBias * (1.0 + 0.75 * slope);
            float h = 0.5 * shadowTexel;
            float visible = 0.5 * (
                texture(shadowMap, vec3(fragShadow.xy + vec2(-h, h), depth)) +
                texture(shadowMap, vec3(fragShadow.xy + vec2(h, -h), depth)));
        #else
            // Four filtered lookups half a texel apart: each compares and blends four texels, so
            // together they make a 3x3 tent filter.
            float depth = fragShadow.z - shadowBias * (1.0 + slope);
            float h = 0.5 * shadowTexel;
            float visible = 0.25 * (
                texture(shadowMap, vec3(fragShadow.xy + vec2(-h, -h), depth)) +
                texture(shadowMap, vec3(fragShadow.xy + vec2(h, -h), depth)) +
                texture(shadowMap, vec3(fragShadow.xy + vec2(-h, h), depth)) +
                texture(shadowMap, vec3(fragShadow.xy + vec2(h, h), depth)));
        #endif
            // Fade out toward the border of the shadowed area instead of ending in a hard line;
            // beyond it, and past the far end of the sun's box, everything is lit.
            vec2 edge = abs(fragShadow.xy * 2.0 - 1.0);
            float fade = smoothstep(0.85, 1.0, max(edge.x, edge.y));
            return fragShadow.z >= 1.0 ? 1.0 : mix(visible, 1.0, fade);
        #endif
        }

        // Bright surfaces (a white floor in full sun) ease into white instead of clipping, so
        // they keep their shading; everything darker than the knee is left as it is. A rational
        // shoulder: as smooth at the knee as an exponential one, for one division a pixel.
        vec3 toneMap(vec3 c)
        {
            const float knee = 0.78;
            const float room = 1.0 - knee;
            vec3 over = max(c - knee, 0.0);
            return min(c, vec3(knee)) + over * room / (over + room);
        }

        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * fragTint * fragColor;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float diffuse = max(dot(n, lightDir), 0.0);
            float sun = diffuse > 0.0 ? sunVisibility(diffuse) : 0.0;
            vec3 toEye = normalize(viewPos - fragPosition);
            vec3 halfway = normalize(lightDir + toEye);
            float specular = pow(max(dot(n, halfway), 0.0), 48.0) * 0.18 * sun;
            // A little more ambient from the sky than from the ground.
            vec3 sky = ambient * (0.9 + 0.1 * n.y);
            vec3 color = albedo.rgb * (sky + lightColor * diffuse * sun) + lightColor * specular + emission * fragColor.rgb;
            float fog = clamp((distance(viewPos, fragPosition) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(toneMap(color), fogColor, fog * fog), albedo.a);
        }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 8) in mat4 instanceModel;
        uniform mat4 viewProjection;
        void main()
        {
            gl_Position = viewProjection * (instanceModel * vec4(vertexPosition, 1.0));
        }
        """;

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
        RlShader shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault()) return shader;
        log.Error($"The {name} shader did not compile or link; drawing without it.");
        return null;
    }
}

/// <summary>How the lit shader reads the shadow map: none, two blended lookups (firm edges), four (soft edges).</summary>
internal enum ShadowMode
{
    Off = 0,
    Hard = 1,
    Soft = 2,
}

/// <summary>One variant of the lit shader, with its uniform locations looked up once.</summary>
internal sealed class LitShader : IDisposable
{
    private LitShader(RlShader shader)
    {
        Shader = shader;
        ViewProjection = Raylib.GetShaderLocation(shader, "viewProjection");
        Emission = Raylib.GetShaderLocation(shader, "emission");
        LightDirection = Raylib.GetShaderLocation(shader, "lightDir");
        LightColor = Raylib.GetShaderLocation(shader, "lightColor");
        Ambient = Raylib.GetShaderLocation(shader, "ambient");
        ViewPosition = Raylib.GetShaderLocation(shader, "viewPos");
        FogColor = Raylib.GetShaderLocation(shader, "fogColor");
        FogRange = Raylib.GetShaderLocation(shader, "fogRange");
        ShadowMap = Raylib.GetShaderLocation(shader, "shadowMap");
        LightViewProjection = Raylib.GetShaderLocation(shader, "lightVP");
        ShadowTexel = Raylib.GetShaderLocation(shader, "shadowTexel");
        ShadowNormalOffset = Raylib.GetShaderLocation(shader, "shadowNormalOffset");
        ShadowBias = Raylib.GetShaderLocation(shader, "shadowBias");
    }

    public RlShader Shader { get; }
    public int ViewProjection { get; }
    public int Emission { get; }
    public int LightDirection { get; }
    public int LightColor { get; }
    public int Ambient { get; }
    public int ViewPosition { get; }
    public int FogColor { get; }
    public int FogRange { get; }
    public int ShadowMap { get; }
    public int LightViewProjection { get; }
    public int ShadowTexel { get; }
    public int ShadowNormalOffset { get; }
    public int ShadowBias { get; }

    public static LitShader? Load(ShadowMode mode, Log log)
    {
        string header = $"#version 330\n#define SHADOW_MODE {(int)mode}\n";
        RlShader? shader = ShaderSources.Load(header + ShaderSources.LitVertex, header + ShaderSources.LitFragment, $"lit ({mode} shadows)", log);
        return shader == null ? null : new LitShader(shader.Value);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
