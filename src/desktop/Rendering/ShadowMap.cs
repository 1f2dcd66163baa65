using System.Numerics;
using CityDrive.Platform;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace CityDrive.Desktop.Rendering;

/// <summary>
/// The sun's depth picture of a square box of the world around the camera's view, which the lit
/// shader compares against to know what lies in shadow.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    /// <summary>Side of the shadowed box, in metres.</summary>
    public const float BoxSize = 120f;

    /// <summary>How far above the box (toward the sun) objects still cast into it: tall buildings, a low sun.</summary>
    private const float CasterReach = 100f;

    private readonly Raylib_cs.RenderTexture2D _target;

    private ShadowMap(Raylib_cs.RenderTexture2D target, int size, bool filtered)
    {
        _target = target;
        Size = size;
        Filtered = filtered;
    }

    public int Size { get; }

    /// <summary>Whether lookups blend the four nearest comparisons (soft edges) or take the nearest (hard).</summary>
    public bool Filtered { get; }
    public uint DepthTextureId => _target.Depth.Id;
    public Matrix4x4 View { get; private set; }
    public Matrix4x4 Projection { get; private set; }
    public Matrix4x4 ViewProjection { get; private set; }
    public Frustum Bounds { get; private set; }

    /// <summary>Fingerprint of what the depth picture holds now; 0 before the first pass.</summary>
    public ulong Signature { get; set; }

    /// <summary>World size of one texel: how far surfaces are pushed off before they are compared.</summary>
    public float TexelWorldSize => BoxSize / Size;

    /// <summary>The depth a texel spans, in the map's 0..1 depth units.</summary>
    public float DepthPerTexel => TexelWorldSize / (BoxSize + CasterReach);

    /// <summary>A depth-only framebuffer of that size, or null (with an error line) when the driver refuses it.</summary>
    public static ShadowMap? Create(int size, bool filtered, Log log)
    {
        if (!GlNative.CanCompareDepth)
        {
            log.Error("The system's OpenGL library cannot be reached to set up depth comparison; drawing without shadows.");
            return null;
        }
        uint framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0)
        {
            log.Error("Could not create the shadow framebuffer; drawing without shadows.");
            return null;
        }
        Rlgl.EnableFramebuffer(framebuffer);
        uint depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(framebuffer, depth, Raylib_cs.FramebufferAttachType.Depth, Raylib_cs.FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            // Unloading a framebuffer deletes its depth texture too.
            Rlgl.UnloadFramebuffer(framebuffer);
            log.Error($"The {size}x{size} shadow framebuffer is incomplete; drawing without shadows.");
            return null;
        }
        var target = new Raylib_cs.RenderTexture2D
        {
            Id = framebuffer,
            // BeginTextureMode takes the viewport from the colour texture's size; there is no colour texture.
            Texture = new Raylib_cs.Texture2D { Id = 0, Width = size, Height = size, Mipmaps = 1 },
            Depth = new Raylib_cs.Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1 },
        };
        GlNative.UseDepthComparison(depth, filtered);
        return new ShadowMap(target, size, filtered);
    }

    /// <summary>
    /// Aims the sun's view at <paramref name="focus"/>. The box moves in whole texels, so shadow
    /// edges stay still while the camera moves instead of crawling.
    /// </summary>
    public void Fit(Vector3 sunDirection, Vector3 focus)
    {
        Vector3 up = MathF.Abs(sunDirection.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        Matrix4x4 view = Matrix4x4.CreateLookAt(Vector3.Zero, sunDirection, up);
        Vector3 center = Vector3.Transform(focus, view);
        float texel = TexelWorldSize;
        float x = MathF.Round(center.X / texel) * texel;
        float y = MathF.Round(center.Y / texel) * texel;
        const float half = BoxSize / 2f;
        View = view;
        Projection = GlMatrices.Orthographic(x - half, x + half, y - half, y + half, -center.Z - half - CasterReach, -center.Z + half);
        ViewProjection = View * Projection;
        Bounds = Frustum.FromViewProjection(ViewProjection);
    }

    /// <summary>Starts drawing depth from the sun; draw the casters, then call <see cref="End"/>.</summary>
    public void Begin()
    {
        Raylib.BeginTextureMode(_target);
        Rlgl.ClearScreenBuffers();
        GlMatrices.Begin3D(Projection, View);
    }

    public void End()
    {
        GlMatrices.End3D();
        Raylib.EndTextureMode();
    }

    public void Dispose() => Rlgl.UnloadFramebuffer(_target.Id);
}
