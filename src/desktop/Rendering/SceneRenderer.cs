/*
 * Turns the world's component lists into one drawn frame. Draw picks the camera and sun, and
 * Collect fills _items with culled, world-placed meshes that both the shadow pass and the surface
 * pass then read, so it must run first. The shadow pass redraws its depth map only when the
 * fingerprint of its casters changes, and its result selects the lit shader. DrawSurfaces then
 * sorts the visible items and draws them through one shared material, whose shader and maps are
 * rewritten as it goes. Failed shaders and shadow maps are remembered, and the frame falls back to
 * simpler drawing.
 */
using System.Numerics;
using CityDrive.Platform;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlMaterial = Raylib_cs.Material;
using RlTexture = Raylib_cs.Texture2D;

namespace CityDrive.Desktop.Rendering;

/// <summary>
/// Draws the 3D scene: every enabled renderer on a live object, seen from the first active camera
/// and lit by the first active sun, with the sun's shadows when the graphics settings ask for them.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    // Texture unit of the shadow map, well above the material maps raylib binds per draw.
    private const int ShadowTextureSlot = 10;

    /// <summary>
    /// Stands in for renderers without a shared material, so DrawItem.Material is set for every
    /// collected item.
    /// </summary>
    private static readonly Material FallbackMaterial = new("Default", new Color(0.7f, 0.7f, 0.7f));

    private readonly Log _log;
    private readonly TextureCache _textures;
    private readonly MeshCache _meshes;
    private readonly SceneTarget _target;
    /// <summary>
    /// Indexed by the numeric value of ShadowMode, 0 to 2, so a new mode needs a longer array here
    /// and in _litFailed.
    /// </summary>
    private readonly LitShader?[] _lit = new LitShader?[3];
    /// <summary>
    /// Remembers a failed load, so that a broken shader is not compiled again and its error logged
    /// again every frame.
    /// </summary>
    private readonly bool[] _litFailed = new bool[3];
    private readonly Raylib_cs.Shader? _depthShader;
    /// <summary>
    /// Shared by all surfaces: DrawSurfaces sets its shader once a frame and DrawSurface overwrites
    /// its albedo map before each mesh, so it holds whatever was drawn last.
    /// </summary>
    private RlMaterial _surface;
    private readonly RlMaterial _depth;
    private readonly Raylib_cs.Shader _flatShader;
    private readonly RlTexture _white;
    /// <summary>
    /// Refilled by Collect each frame. DrawOrder refers to entries by index, so the list must not
    /// change between sorting and drawing.
    /// </summary>
    private readonly List<DrawItem> _items = new();
    private readonly List<DrawOrder> _opaque = new();
    private readonly List<DrawOrder> _transparent = new();
    private ShadowMap? _shadowMap;
    /// <summary>
    /// The GraphicsSettings.Version at the last attempt to make a shadow map, whether it worked or
    /// not.
    /// </summary>
    private int _shadowGraphicsVersion = -1;
    private bool _shadowMapFailed;
    /// <summary>
    /// NaN equals nothing, itself included, so the first comparison always finds a difference and
    /// uploads the emission.
    /// </summary>
    private Vector3 _lastEmission = new(float.NaN);
    /// <summary>
    /// The shader DrawSurface sends emission to; null while surfaces are drawn flat. DrawSurfaces
    /// sets it before the first surface.
    /// </summary>
    private LitShader? _litNow;

    public SceneRenderer(Log log, TextureCache textures)
    {
        _log = log;
        _textures = textures;
        _meshes = new MeshCache(log);
        _target = new SceneTarget(log);
        _depthShader = ShaderSources.Load(ShaderSources.DepthVertex, ShaderSources.DepthFragment, "shadow depth", log);
        _surface = Raylib.LoadMaterialDefault();
        _flatShader = _surface.Shader;
        _depth = Raylib.LoadMaterialDefault();
        // If the depth shader failed, this material keeps raylib's default shader, but it is not
        // drawn with: DrawShadows returns Off before using it.
        if (_depthShader != null) _depth.Shader = _depthShader.Value;
        // Taken before DrawSurface overwrites the albedo slot. Being white, it leaves the
        // material's colour unchanged where there is no texture.
        _white = _surface.Maps[(int)Raylib_cs.MaterialMapIndex.Albedo].Texture;
    }

    /// <summary>Meshes drawn in the last frame, the sun's depth pass included.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>
    /// Each Mark books the time since the previous one, so it has to stay directly behind the work
    /// it measures. Without an active camera the screen is cleared to black and none of the marks
    /// here are made.
    /// </summary>
    public void Draw(World world, int width, int height, PassTimer passes)
    {
        DrawCalls = 0;
        Camera? camera = FirstActive(world.Cameras);
        if (camera == null)
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            return;
        }
        Light? sun = FirstActive(world.Lights);
        // A height of 0 is taken as 1, which keeps the aspect ratio finite.
        var view = CameraView.Of(camera, width / (float)Math.Max(height, 1));
        Collect(world, view.Position, world.Graphics.Quality.DrawDistance);
        passes.Mark(FramePass.Collect);
        // Runs before the scene target begins, because the depth pass binds a framebuffer of its
        // own and unbinds it when it ends.
        ShadowMode shadows = DrawShadows(world.Graphics, sun, view);
        passes.Mark(FramePass.Shadows);
        LitShader? lit = Lit(shadows);
        // If the shader for this shadow mode failed, try the unshadowed one. If that is null too,
        // surfaces are drawn flat; either way shadows is Off from here on, so no shadow texture is
        // bound.
        if (lit == null && shadows != ShadowMode.Off) (shadows, lit) = (ShadowMode.Off, Lit(ShadowMode.Off));
        _target.Begin(world.Graphics.Quality, width, height);
        Raylib.ClearBackground(ColorConvert.ToRaylib(camera.ClearColor));
        DrawSurfaces(view, camera, sun, lit, shadows, world.Graphics.Quality.DrawDistance);
        passes.Mark(FramePass.View);
        _target.End();
        passes.Mark(FramePass.Smoothing);
    }

    public void Dispose()
    {
        _shadowMap?.Dispose();
        _target.Dispose();
        _meshes.Dispose();
        foreach (LitShader? lit in _lit) lit?.Dispose();
        if (_depthShader != null) Raylib.UnloadShader(_depthShader.Value);
        // The shaders are unloaded above and the textures belong to the cache: only the map arrays are left.
        Raylib.MemFree(_surface.Maps);
        Raylib.MemFree(_depth.Maps);
    }

    /// <summary>
    /// The first match in list order wins, so with several active cameras or suns the list's order
    /// decides; null when none is active.
    /// </summary>
    private static T? FirstActive<T>(IReadOnlyList<T> components) where T : Component
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i].IsActiveAndEnabled) return components[i];
        }
        return null;
    }

    /// <summary>Everything within the draw distance, with its world matrix worked out once for both passes.</summary>
    private void Collect(World world, Vector3 eye, float drawDistance)
    {
        _items.Clear();
        IReadOnlyList<MeshRenderer> renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            if (!r.Enabled || !r.SceneObject.IsLive) continue;
            GpuMesh mesh = _meshes.Get(r.Mesh);
            if (mesh.IsEmpty) continue;
            Matrix4x4 model = r.Transform.WorldMatrix;
            Vector3 center = model.Translation;
            float radius = mesh.Radius * LargestScale(model);
            // Measures to the near side of the bounding sphere, so large objects do not vanish
            // early: with a draw distance of 300, an object 310 away with radius 15 counts as 295
            // and stays.
            if (Vector3.Distance(center, eye) - radius > drawDistance) continue;
            Material material = r.SharedMaterial ?? FallbackMaterial;
            _items.Add(new DrawItem(mesh.Mesh, GlMatrices.ForRaylib(model), material, center, radius, r.CastShadows));
        }
    }

    /// <summary>
    /// The first three rows are where the model's axes end up, so their lengths are its scales. The
    /// largest keeps the bounding sphere big enough under uneven scaling: scales 2, 1 and 3 give
    /// squares 4, 1 and 9, and a result of 3. Comparing squares needs only one root.
    /// </summary>
    private static float LargestScale(Matrix4x4 m)
    {
        float x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    /// <summary>Renders the sun's depth pass if shadows are on, and says how the lit shader is to read it.</summary>
    private ShadowMode DrawShadows(GraphicsSettings graphics, Light? sun, CameraView view)
    {
        if (sun == null || _depthShader == null || graphics.Shadows == ShadowSetting.Disable) return ShadowMode.Off;
        ShadowMap? map = CurrentShadowMap(graphics);
        if (map == null) return ShadowMode.Off;
        // Fit has to come before CasterSignature, which reads the view and bounds that Fit sets.
        Vector3 sunDirection = Vector3.Normalize(sun.Transform.Forward);
        // Most of the box lies ahead of the camera, where the shadows are seen.
        map.Fit(sunDirection, view.Position + view.Forward * (ShadowMap.BoxSize * 0.3f));
        // A still scene under a still sun gives the same depth picture: keep the last one.
        ulong signature = CasterSignature(map);
        // A new map has signature 0, so its first fingerprint normally differs and the picture is
        // drawn. When the pass is skipped, DrawCalls does not count its meshes.
        if (signature != map.Signature)
        {
            map.Signature = signature;
            map.Begin();
            Frustum bounds = map.Bounds;
            for (int i = 0; i < _items.Count; i++)
            {
                DrawItem item = _items[i];
                if (!item.CastShadows || !bounds.Intersects(item.Center, item.Radius)) continue;
                Raylib.DrawMesh(item.Mesh, _depth, item.Transform);
                DrawCalls++;
            }
            map.End();
        }
        return map.Filtered ? ShadowMode.Soft : ShadowMode.Hard;
    }

    /// <summary>A fingerprint of the sun's view and of every caster in it: mesh and placement.</summary>
    private ulong CasterSignature(ShadowMap map)
    {
        Frustum bounds = map.Bounds;
        var hash = new Fingerprint();
        Matrix4x4 sunView = map.ViewProjection;
        hash.Add(in sunView);
        for (int i = 0; i < _items.Count; i++)
        {
            DrawItem item = _items[i];
            // Must be the same test as in the drawing loop of DrawShadows. If the two differed, a
            // caster could move without the depth picture being redrawn.
            if (!item.CastShadows || !bounds.Intersects(item.Center, item.Radius)) continue;
            hash.Add(item.Mesh.VaoId);
            Matrix4x4 transform = item.Transform;
            hash.Add(in transform);
        }
        return hash.Value;
    }

    /// <summary>The shadow map for the current quality level, made again when the level changes.</summary>
    private ShadowMap? CurrentShadowMap(GraphicsSettings graphics)
    {
        // Keeps the side within 256 to 8192 texels whatever the quality level asks for; the
        // comparison with the existing map uses this clamped value.
        int size = Math.Clamp(graphics.Quality.ShadowMapSize, 256, 8192);
        // Soft edges need both the player's setting and the quality level to allow them; otherwise
        // the map is made for hard edges.
        bool soft = graphics.Shadows == ShadowSetting.All && graphics.Quality.SoftShadows;
        if (_shadowMap != null && _shadowGraphicsVersion == graphics.Version && _shadowMap.Size == size && _shadowMap.Filtered == soft) return _shadowMap;
        // After a failure, wait for the settings version to change before trying again; otherwise
        // each frame would repeat the attempt and its error line.
        if (_shadowMapFailed && _shadowGraphicsVersion == graphics.Version) return null;
        // The old map is released before the new one is made, so the two never take up video
        // memory together.
        _shadowMap?.Dispose();
        _shadowMap = ShadowMap.Create(size, soft, _log);
        _shadowMapFailed = _shadowMap == null;
        _shadowGraphicsVersion = graphics.Version;
        return _shadowMap;
    }

    /// <summary>The lit shader for a shadow mode, compiled the first time it is needed; null when it does not compile.</summary>
    private LitShader? Lit(ShadowMode mode)
    {
        int i = (int)mode;
        if (_lit[i] == null && !_litFailed[i])
        {
            _lit[i] = LitShader.Load(mode, _log);
            _litFailed[i] = _lit[i] == null;
        }
        return _lit[i];
    }

    private void DrawSurfaces(CameraView view, Camera camera, Light? sun, LitShader? lit, ShadowMode shadows, float drawDistance)
    {
        GlMatrices.Begin3D(view.Projection, view.View);
        // Without the lit shader, surfaces are drawn flat with raylib's default shader.
        _surface.Shader = lit?.Shader ?? _flatShader;
        _litNow = lit;
        if (lit != null) SetFrameUniforms(lit, view, camera, sun, shadows, drawDistance);
        Frustum frustum = view.Frustum;
        _opaque.Clear();
        _transparent.Clear();
        for (int i = 0; i < _items.Count; i++)
        {
            DrawItem item = _items[i];
            if (!frustum.Intersects(item.Center, item.Radius)) continue;
            // Keeps the item's index in _items, not the item, so sorting moves only small values.
            var order = new DrawOrder(Vector3.DistanceSquared(item.Center, view.Position), i);
            // Only the material colour's alpha decides. A texture with see-through pixels on an
            // opaque colour is still sorted with the opaque surfaces.
            if (item.Material.Color.A < 0.999f) _transparent.Add(order);
            else _opaque.Add(order);
        }
        // Near to far, so hidden surfaces fail the depth test before they are shaded; see-through
        // surfaces after them, far to near, so each blends over what lies behind it.
        _opaque.Sort(DrawOrder.NearestFirst);
        _transparent.Sort(DrawOrder.FarthestFirst);
        foreach (DrawOrder order in _opaque) DrawSurface(_items[order.Item]);
        foreach (DrawOrder order in _transparent) DrawSurface(_items[order.Item]);
        // Unbinds the depth texture, which a later shadow pass may draw into, and selects unit 0
        // again so that later binds do not land on the shadow unit.
        if (shadows != ShadowMode.Off)
        {
            Rlgl.ActiveTextureSlot(ShadowTextureSlot);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        GlMatrices.End3D();
    }

    private void SetFrameUniforms(LitShader lit, CameraView view, Camera camera, Light? sun, ShadowMode shadows, float drawDistance)
    {
        Raylib_cs.Shader shader = lit.Shader;
        // The sun's forward points along its rays, while the shader wants the direction back
        // toward it. Without a sun the colour is zero, so the upward vector adds no light.
        Vector3 toSun = sun == null ? Vector3.UnitY : -Vector3.Normalize(sun.Transform.Forward);
        // No sun: an even light everywhere, so the scene is still readable.
        Vector3 sunColor = sun == null ? Vector3.Zero : ColorConvert.Rgb(sun.Color) * sun.Intensity;
        Vector3 ambient = sun == null ? new Vector3(0.9f) : ColorConvert.Rgb(sun.Ambient);
        // Fog is full where drawing stops, at the draw distance or the far plane if that is
        // nearer, and has the clear colour, so distant objects melt into the background. With a
        // draw distance of 300 and a far plane of 1000 it runs from 210 to 300.
        float fogEnd = MathF.Min(drawDistance, camera.FarClip);
        SetVector(shader, lit.LightDirection, toSun);
        SetVector(shader, lit.LightColor, sunColor);
        SetVector(shader, lit.Ambient, ambient);
        SetVector(shader, lit.ViewPosition, view.Position);
        SetVector(shader, lit.FogColor, ColorConvert.Rgb(camera.ClearColor));
        Raylib.SetShaderValue(shader, lit.FogRange, new Vector2(fogEnd * 0.7f, fogEnd), Raylib_cs.ShaderUniformDataType.Vec2);
        _lastEmission = new Vector3(float.NaN);
        if (shadows == ShadowMode.Off || _shadowMap == null) return;
        ShadowMap map = _shadowMap;
        Raylib.SetShaderValueMatrix(shader, lit.LightViewProjection, GlMatrices.ForRaylib(map.ViewProjection));
        Raylib.SetShaderValue(shader, lit.ShadowTexel, 1f / map.Size, Raylib_cs.ShaderUniformDataType.Float);
        // Pushes the lookup one and a half texels off the surface. A map of 2048 over a 120 metre
        // box has texels of about 0.059 metres, so the offset is about 0.088.
        Raylib.SetShaderValue(shader, lit.ShadowNormalOffset, map.TexelWorldSize * 1.5f, Raylib_cs.ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, lit.ShadowBias, map.DepthPerTexel, Raylib_cs.ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, lit.ShadowMap, ShadowTextureSlot, Raylib_cs.ShaderUniformDataType.Int);
        Rlgl.ActiveTextureSlot(ShadowTextureSlot);
        Rlgl.EnableTexture(map.DepthTextureId);
        Rlgl.ActiveTextureSlot(0);
    }

    private void DrawSurface(in DrawItem item)
    {
        Material material = item.Material;
        // A reference into the material's native map array, so the assignments below change what
        // DrawMesh reads.
        ref Raylib_cs.MaterialMap albedo = ref _surface.Maps[(int)Raylib_cs.MaterialMapIndex.Albedo];
        albedo.Color = ColorConvert.ToRaylib(material.Color);
        albedo.Texture = material.MainTexture == null ? _white : _textures.Get(material.MainTexture);
        if (_litNow != null)
        {
            Vector3 emission = ColorConvert.Rgb(material.Emission);
            // Uploads only on a change, as neighbouring surfaces often share the same emission.
            if (emission != _lastEmission)
            {
                SetVector(_litNow.Shader, _litNow.Emission, emission);
                _lastEmission = emission;
            }
        }
        Raylib.DrawMesh(item.Mesh, _surface, item.Transform);
        DrawCalls++;
    }

    private static void SetVector(Raylib_cs.Shader shader, int location, Vector3 value) =>
        Raylib.SetShaderValue(shader, location, value, Raylib_cs.ShaderUniformDataType.Vec3);

    /// <summary>
    /// Squared distances sort in the same order as true distances, without a square root per item.
    /// </summary>
    private readonly record struct DrawOrder(float DistanceSquared, int Item)
    {
        public static readonly Comparison<DrawOrder> NearestFirst = (a, b) => a.DistanceSquared.CompareTo(b.DistanceSquared);
        public static readonly Comparison<DrawOrder> FarthestFirst = (a, b) => b.DistanceSquared.CompareTo(a.DistanceSquared);
    }

    /// <summary>
    /// One collected mesh. Transform is already in raylib's layout, while Center and Radius are the
    /// world-space sphere that both the camera and the sun cull against.
    /// </summary>
    private readonly record struct DrawItem(
        Raylib_cs.Mesh Mesh, Matrix4x4 Transform, Material Material, Vector3 Center, float Radius, bool CastShadows);
}

/// <summary>Where the camera is and how it projects, in System.Numerics' row-vector form.</summary>
internal readonly record struct CameraView(Vector3 Position, Vector3 Forward, Matrix4x4 View, Matrix4x4 Projection, Frustum Frustum)
{
    public static CameraView Of(Camera camera, float aspect)
    {
        Transform t = camera.Transform;
        Vector3 position = t.Position;
        Vector3 forward = t.Forward;
        Matrix4x4 view = Matrix4x4.CreateLookAt(position, position + forward, t.Up);
        // Near stays at least 0.01 and far at least 0.1 beyond it, so the projection never divides
        // by a zero depth range: 0 and 0 become 0.01 and 0.11.
        float near = MathF.Max(camera.NearClip, 0.01f);
        float far = MathF.Max(camera.FarClip, near + 0.1f);
        Matrix4x4 projection = GlMatrices.Perspective(Math.Clamp(camera.FieldOfView, 1f, 179f), aspect, near, far);
        // With row vectors the left matrix applies first, so view comes before projection;
        // swapping them would give wrong culling planes.
        return new CameraView(position, forward, view, projection, Frustum.FromViewProjection(view * projection));
    }
}
