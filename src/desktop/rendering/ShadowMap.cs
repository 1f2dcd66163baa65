using System.Numerics;
using CityDrive.Platform;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace CityDrive.Desktop.Rendering;

/// <summary>
/// The sun's depth picture of a square box of the world around the camera's view, which the lit
/// shader compares against to know what lies in shadow. It is made of two: the still casters
/// (the city), drawn into a picture of their own that is kept while the box stays put, and the
/// moving ones (vehicles), drawn every frame over a copy of it. The box moves in steps of several
/// metres rather than with every frame, so the still picture lasts for a stretch of driving.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    /// <summary>Side of the shadowed box, in metres.</summary>
    public const float BoxSize = 136f;

    /// <summary>How far the box moves at a time: it is at least this much less than half its side ahead of the focus.</summary>
    private const float Step = 16f;

    /// <summary>How far above the box (toward the sun) objects still cast into it: tall buildings, a low sun.</summary>
    private const float CasterReach = 100f;

    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const int DepthBufferBit = 0x100;

    private readonly DepthTarget _still;
    private readonly DepthTarget _full;

    private ShadowMap(DepthTarget still, DepthTarget full, int size, bool filtered)
    {
        _still = still;
        _full = full;
        Size = size;
        Filtered = filtered;
    }

    public int Size { get; }

    /// <summary>Whether the lit shader takes four lookups (a 3×3 tent, soft edges) or two (firmer edges).</summary>
    public bool Filtered { get; }

    /// <summary>The finished picture, still and moving casters together.</summary>
    public uint DepthTextureId => _full.Target.Depth.Id;

    public Matrix4x4 View { get; private set; }
    public Matrix4x4 Projection { get; private set; }
    public Matrix4x4 ViewProjection { get; private set; }
    public Frustum Bounds { get; private set; }

    /// <summary>Fingerprint of what the still picture holds now; 0 before the first pass.</summary>
    public ulong StillSignature { get; set; }

    /// <summary>Fingerprint of what the finished picture holds now; 0 before the first pass.</summary>
    public ulong Signature { get; set; }

    /// <summary>World size of one texel: how far surfaces are pushed off before they are compared.</summary>
    public float TexelWorldSize => BoxSize / Size;

    /// <summary>The depth a texel spans, in the map's 0..1 depth units.</summary>
    public float DepthPerTexel => TexelWorldSize / (BoxSize + CasterReach);

    /// <summary>Two depth-only framebuffers of that size, or null (with an error line) when the driver refuses them.</summary>
    public static ShadowMap? Create(int size, bool filtered, Log log)
    {
        if (!GlNative.CanCompareDepth)
        {
            log.Error("The system's OpenGL library cannot be reached to set up depth comparison; drawing without shadows.");
            return null;
        }
        DepthTarget? still = DepthTarget.Create(size, log);
        if (still == null) return null;
        DepthTarget? full = DepthTarget.Create(size, log);
        if (full == null)
        {
            still.Value.Dispose();
            return null;
        }
        // Every lookup blends the four nearest comparisons: one fetch for edges that ramp instead of stepping.
        GlNative.UseDepthComparison(full.Value.Target.Depth.Id, filtered: true);
        return new ShadowMap(still.Value, full.Value, size, filtered);
    }

    /// <summary>
    /// Aims the sun's view at <paramref name="focus"/>. The box moves in whole steps, each a
    /// whole number of texels, so shadow edges stay still while the camera moves instead of
    /// crawling, and the still picture stays valid until the next step.
    /// </summary>
    public void Fit(Vector3 sunDirection, Vector3 focus)
    {
        Vector3 up = MathF.Abs(sunDirection.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        Matrix4x4 view = Matrix4x4.CreateLookAt(Vector3.Zero, sunDirection, up);
        Vector3 center = Vector3.Transform(focus, view);
        float step = MathF.Round(Step / TexelWorldSize) * TexelWorldSize;
        float x = MathF.Round(center.X / step) * step;
        float y = MathF.Round(center.Y / step) * step;
        float z = MathF.Round(center.Z / step) * step;
        const float half = BoxSize / 2f;
        View = view;
        Projection = GlMatrices.Orthographic(x - half, x + half, y - half, y + half, -z - half - CasterReach, -z + half);
        ViewProjection = View * Projection;
        Bounds = Frustum.FromViewProjection(ViewProjection);
    }

    /// <summary>Starts drawing the still casters from the sun; draw them, then call <see cref="End"/>.</summary>
    public void BeginStill() => Begin(_still);

    /// <summary>
    /// Starts the finished picture: a copy of the still one, over which the moving casters are
    /// drawn; draw them, then call <see cref="End"/>.
    /// </summary>
    public void BeginFull()
    {
        Rlgl.BindFramebuffer(ReadFramebuffer, _still.Target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, _full.Target.Id);
        GlNative.BlitFramebuffer(0, 0, Size, Size, 0, 0, Size, Size, DepthBufferBit);
        Rlgl.DisableFramebuffer();
        Raylib.BeginTextureMode(_full.Target);
        GlMatrices.Begin3D(Projection, View);
    }

    /// <summary>
    /// Starts the finished picture from what it held last frame: the tiles the last frame's
    /// moving casters drew on are put back from the still picture, and this frame's moving
    /// casters are drawn over; draw them, then call <see cref="End"/>.
    /// </summary>
    public void BeginMoving(ShadowTiles tiles)
    {
        Rlgl.BindFramebuffer(ReadFramebuffer, _still.Target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, _full.Target.Id);
        int tile = Size / ShadowTiles.Across;
        foreach ((int row, int first, int count) in tiles.PreviousRuns())
        {
            int x0 = first * tile, y0 = row * tile, x1 = (first + count) * tile, y1 = (row + 1) * tile;
            // raylib hands its arguments to the GL copy as they are: corners, not sizes.
            GlNative.BlitFramebuffer(x0, y0, x1, y1, x0, y0, x1, y1, DepthBufferBit);
        }
        Rlgl.DisableFramebuffer();
        Raylib.BeginTextureMode(_full.Target);
        GlMatrices.Begin3D(Projection, View);
    }

    public void End()
    {
        GlMatrices.End3D();
        Raylib.EndTextureMode();
    }

    public void Dispose()
    {
        _still.Dispose();
        _full.Dispose();
    }

    private void Begin(DepthTarget target)
    {
        Raylib.BeginTextureMode(target.Target);
        Rlgl.ClearScreenBuffers();
        GlMatrices.Begin3D(Projection, View);
    }

    /// <summary>A framebuffer with only a depth texture.</summary>
    private readonly record struct DepthTarget(Raylib_cs.RenderTexture2D Target) : IDisposable
    {
        public static DepthTarget? Create(int size, Log log)
        {
            uint framebuffer = Rlgl.LoadFramebuffer();
            if (framebuffer == 0)
            {
                log.Error("Could not create the shadow framebuffer; drawing without shadows.");
                return null;
            }
            Rlgl.EnableFramebuffer(framebuffer);
            uint depth = Rlgl.LoadTextureDepth(size, size, false);
            // The box is some 240 m deep: 16 bits still part its depth every 4 mm, far finer than a texel's 7 cm.
            GlNative.UseShortDepth(depth, size);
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
            return new DepthTarget(new Raylib_cs.RenderTexture2D
            {
                Id = framebuffer,
                // BeginTextureMode takes the viewport from the colour texture's size; there is no colour texture.
                Texture = new Raylib_cs.Texture2D { Id = 0, Width = size, Height = size, Mipmaps = 1 },
                Depth = new Raylib_cs.Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1 },
            });
        }

        public void Dispose() => Rlgl.UnloadFramebuffer(Target.Id);
    }
}
