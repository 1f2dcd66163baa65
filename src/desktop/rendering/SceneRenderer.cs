using System.Numerics;
using System.Runtime.CompilerServices;
using CityDrive.Platform;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;

namespace CityDrive.Desktop.Rendering;

/// <summary>
/// Draws the 3D scene: every enabled renderer on a live object, seen from the first active camera
/// and lit by the first active sun, with the sun's shadows when the graphics settings ask for them.
/// Copies of one mesh with one texture and glow go out as a single instanced draw: on a software
/// renderer each draw costs tens of microseconds before a pixel is touched.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    // Texture unit of the shadow map, well above the material maps raylib binds per draw.
    private const int ShadowTextureSlot = 10;

    // How far below a moving caster its shadow may still land on something that is drawn: the
    // road under a car and the walls beside it, the street below a ramp.
    private const float ShadowDrop = 10f;

    private static readonly Material FallbackMaterial = new("Default", new Color(0.7f, 0.7f, 0.7f));

    private readonly Log _log;
    private readonly TextureCache _textures;
    private readonly MeshCache _meshes;
    private readonly SceneTarget _target;
    private readonly LitShader?[] _lit = new LitShader?[3];
    private readonly bool[] _litFailed = new bool[3];
    private RlShader? _depthShader;
    private bool _depthShaderTried;
    private int _depthViewProjection;
    private readonly RlMaterial _flat;
    private readonly InstanceBuffer _instances = new();
    private readonly InstanceBuffer _stillCasterInstances = new();
    private readonly MovingCasterMesh _movingCasters = new();
    private readonly MotionTracker _motion = new();
    private readonly BeyondRange _beyondRange = new();
    private float _cullClock;
    private readonly List<DrawItem> _items = new();
    private readonly List<int> _casterItems = new();
    private readonly DrawGroups<SurfaceKey> _opaque = new(shared: true);
    private readonly DrawGroups<SurfaceKey> _transparent = new(shared: false);
    private readonly DrawGroups<SurfaceKey> _decals = new(shared: true);
    private readonly DrawGroups<uint> _casters = new(shared: true);
    private ShadowMap? _shadowMap;
    private readonly ShadowTiles _shadowTiles = new();
    private int _shadowGraphicsVersion = -1;
    private bool _shadowMapFailed;

    public SceneRenderer(Log log, TextureCache textures)
    {
        _log = log;
        _textures = textures;
        _meshes = new MeshCache(log);
        _target = new SceneTarget(log);
        _flat = Raylib.LoadMaterialDefault();
    }

    /// <summary>Draws made in the last frame, the sun's depth pass included.</summary>
    public int DrawCalls { get; private set; }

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
        var view = CameraView.Of(camera, world.DrawnPoses.WorldMatrix(camera.Transform), width / (float)Math.Max(height, 1));
        Collect(world, view.Position, world.Graphics.Quality.DrawDistance);
        passes.Mark(FramePass.Collect);
        if (_items.Count == 0)
        {
            // Nothing to draw (a loading screen): no shader needs compiling yet, which shortens the start.
            Raylib.ClearBackground(ColorConvert.ToRaylib(camera.ClearColor));
            return;
        }
        ShadowMode shadows = DrawShadows(world.Graphics, sun, view);
        passes.Mark(FramePass.Shadows);
        LitShader? lit = Lit(shadows);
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
        _instances.Dispose();
        _stillCasterInstances.Dispose();
        _movingCasters.Dispose();
        foreach (LitShader? lit in _lit) lit?.Dispose();
        if (_depthShader != null) Raylib.UnloadShader(_depthShader.Value);
        // The default material's shader and texture belong to raylib: only its map array is ours.
        Raylib.MemFree(_flat.Maps);
    }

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
        _motion.BeginFrame();
        uint white = Rlgl.GetTextureIdDefault();
        IReadOnlyList<MeshRenderer> renderers = world.ShownRenderers;
        DrawnPoses poses = world.DrawnPoses;
        // Whichever runs faster bounds how far things can have moved: game time (a fixed frame
        // time on a slow machine) or real time (a paused game whose camera still turns about).
        _cullClock += MathF.Max(world.Time.DeltaTime, Raylib.GetFrameTime());
        _beyondRange.BeginFrame(renderers.Count, eye, _cullClock, drawDistance);
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            if (_beyondRange.Skips(i, r)) continue;
            // Between the last two physics steps for what moves with them, so nothing stands still for a frame.
            Matrix4x4 model = poses.WorldMatrix(r.Transform);
            Vector3 center = model.Translation;
            float distance = Vector3.Distance(center, eye);
            GpuMesh mesh = _meshes.Get(r.MeshAt(distance));
            if (mesh.IsEmpty) continue;
            float radius = mesh.Radius * LargestScale(model);
            float beyond = distance - radius - drawDistance;
            if (beyond > 0f)
            {
                _beyondRange.Found(i, r, beyond);
                continue;
            }
            Material material = r.SharedMaterial ?? FallbackMaterial;
            uint texture = material.MainTexture == null ? white : _textures.Get(material.MainTexture).Id;
            bool moving = r.CastShadows && _motion.IsMoving(r, model);
            _items.Add(new DrawItem(mesh.Mesh, model, material, texture, center, radius, r.CastShadows, moving, r.Mesh));
        }
    }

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
        if (sun == null || graphics.Shadows == ShadowSetting.Disable || DepthShader() == null) return ShadowMode.Off;
        ShadowMap? map = CurrentShadowMap(graphics);
        if (map == null) return ShadowMode.Off;
        Vector3 sunDirection = Vector3.Normalize(sun.Transform.Forward);
        // Most of the box lies ahead of the camera, where the shadows are seen.
        map.Fit(sunDirection, view.Position + view.Forward * (ShadowMap.BoxSize * 0.3f));
        GatherCasters(map, view.Frustum, sunDirection);
        // The same casters in the same places under the same sun give the same depth picture:
        // the still casters are drawn again only when they or the box change, the moving ones
        // only when one of them has moved.
        ulong still = CasterSignature(map, moving: false);
        bool stillRedrawn = still != map.StillSignature;
        if (stillRedrawn)
        {
            map.StillSignature = still;
            map.BeginStill();
            DrawStillCasters(map);
            map.End();
        }
        // A new still picture always needs the moving casters drawn over a fresh copy of it;
        // otherwise only where last frame's moving casters were is put back before drawing them.
        ulong full = CasterSignature(map, moving: true) ^ still;
        if (stillRedrawn || full != map.Signature)
        {
            bool whole = stillRedrawn || map.Signature == 0;
            map.Signature = full;
            if (whole)
            {
                _shadowTiles.Clear();
                map.BeginFull();
            }
            else
            {
                map.BeginMoving(_shadowTiles);
            }
            DrawMovingCasters(map);
            map.End();
            MarkMovingCasters(map);
        }
        return map.Filtered ? ShadowMode.Soft : ShadowMode.Hard;
    }

    /// <summary>
    /// The items that cast into the sun's box, found once: the signatures and the two depth passes
    /// walk these rather than everything within the draw distance. A moving caster whose shadow
    /// cannot reach the camera's view is left out (the traffic behind the camera or off to the
    /// sides): it would be drawn, and its tiles put back, for nothing.
    /// </summary>
    private void GatherCasters(ShadowMap map, in Frustum view, Vector3 sunDirection)
    {
        _casterItems.Clear();
        for (int i = 0; i < _items.Count; i++)
        {
            DrawItem item = _items[i];
            if (!item.CastShadows || !map.Bounds.Intersects(item.Center, item.Radius)) continue;
            if (item.Moving && !ShadowMayBeSeen(item.Center, item.Radius, view, sunDirection)) continue;
            _casterItems.Add(i);
        }
    }

    /// <summary>
    /// Whether any of the shadow a sphere throws can be in view: the stretch from the sphere down
    /// the sun's rays (<paramref name="sunDirection"/>, normalised) to <see cref="ShadowDrop"/>
    /// below it, inside one sphere.
    /// </summary>
    internal static bool ShadowMayBeSeen(Vector3 center, float radius, in Frustum view, Vector3 sunDirection)
    {
        // A sun near or under the horizon throws shadows too long to bound: they are all kept.
        if (sunDirection.Y > -0.1f) return true;
        float length = (radius + ShadowDrop) / -sunDirection.Y;
        Vector3 middle = center + sunDirection * (length * 0.5f);
        return view.Intersects(middle, radius + length * 0.5f);
    }

    /// <summary>Draws the still casters in the sun's box, each mesh's copies in one draw.</summary>
    private void DrawStillCasters(ShadowMap map)
    {
        _casters.Clear();
        foreach (int i in _casterItems)
        {
            if (!_items[i].Moving) _casters.Add(_items[i].Mesh.VaoId, 0f, i);
        }
        _stillCasterInstances.Clear();
        AddInstances(_casters, _stillCasterInstances);
        _stillCasterInstances.Upload();
        UseDepthShader(map);
        foreach (DrawGroups<uint>.Run run in _casters.Runs()) DrawRun(run, _stillCasterInstances, 0);
        EndRuns();
    }

    /// <summary>Draws the moving casters in the sun's box, all of them in one draw.</summary>
    private void DrawMovingCasters(ShadowMap map)
    {
        _movingCasters.Clear();
        foreach (int i in _casterItems)
        {
            DrawItem item = _items[i];
            if (item.Moving) _movingCasters.Add(item.Mesh, item.Model);
        }
        UseDepthShader(map);
        if (_movingCasters.Draw()) DrawCalls++;
        Rlgl.DisableShader();
    }

    private void UseDepthShader(ShadowMap map)
    {
        Rlgl.EnableShader(_depthShader!.Value.Id);
        Rlgl.SetUniformMatrix(_depthViewProjection, GlMatrices.ForRaylib(map.ViewProjection));
    }

    /// <summary>Marks the tiles of the sun's picture this frame's moving casters drew on.</summary>
    private void MarkMovingCasters(ShadowMap map)
    {
        Matrix4x4 sunView = map.ViewProjection;
        float radiusScale = 1f / ShadowMap.BoxSize;
        foreach (int i in _casterItems)
        {
            DrawItem item = _items[i];
            if (!item.Moving) continue;
            // The sun's view is orthographic: a sphere lands as a circle of the same radius.
            Vector3 at = Vector3.Transform(item.Center, sunView);
            _shadowTiles.Mark(at.X * 0.5f + 0.5f, at.Y * 0.5f + 0.5f, item.Radius * radiusScale + 1f / map.Size);
        }
        _shadowTiles.EndFrame();
    }

    /// <summary>
    /// A fingerprint of the sun's view and of every still or moving caster in it: mesh and
    /// placement. A still caster is known by its renderer's own mesh, not by the stand-in drawn at
    /// the camera's distance: a block or a stretch of paint crossing its stand-in's distance as the
    /// car drives by would otherwise redraw the whole still picture every few frames.
    /// </summary>
    private ulong CasterSignature(ShadowMap map, bool moving)
    {
        var hash = new Fingerprint();
        Matrix4x4 sunView = map.ViewProjection;
        hash.Add(in sunView);
        foreach (int i in _casterItems)
        {
            DrawItem item = _items[i];
            if (item.Moving != moving) continue;
            hash.Add(moving ? item.Mesh.VaoId : (uint)RuntimeHelpers.GetHashCode(item.Shape));
            Matrix4x4 model = item.Model;
            hash.Add(in model);
        }
        return hash.Value;
    }

    /// <summary>The shadow map for the current quality level, made again when the level changes.</summary>
    private ShadowMap? CurrentShadowMap(GraphicsSettings graphics)
    {
        int size = Math.Clamp(graphics.Quality.ShadowMapSize, 256, 8192);
        bool soft = graphics.Shadows == ShadowSetting.All && graphics.Quality.SoftShadows;
        if (_shadowMap != null && _shadowGraphicsVersion == graphics.Version && _shadowMap.Size == size && _shadowMap.Filtered == soft) return _shadowMap;
        if (_shadowMapFailed && _shadowGraphicsVersion == graphics.Version) return null;
        _shadowMap?.Dispose();
        _shadowMap = ShadowMap.Create(size, soft, _log);
        _shadowMapFailed = _shadowMap == null;
        _shadowGraphicsVersion = graphics.Version;
        return _shadowMap;
    }

    /// <summary>The sun's depth shader, compiled the first time shadows are drawn; null when it does not compile.</summary>
    private RlShader? DepthShader()
    {
        if (_depthShaderTried) return _depthShader;
        _depthShaderTried = true;
        _depthShader = ShaderSources.Load(ShaderSources.DepthVertex, ShaderSources.DepthFragment, "shadow depth", _log);
        if (_depthShader != null) _depthViewProjection = Raylib.GetShaderLocation(_depthShader.Value, "viewProjection");
        return _depthShader;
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
        Frustum frustum = view.Frustum;
        _opaque.Clear();
        _transparent.Clear();
        _decals.Clear();
        for (int i = 0; i < _items.Count; i++)
        {
            DrawItem item = _items[i];
            if (!frustum.Intersects(item.Center, item.Radius)) continue;
            var key = new SurfaceKey(item.Mesh.VaoId, item.Texture, ColorConvert.Rgb(item.Material.Emission));
            float distance = Vector3.DistanceSquared(item.Center, view.Position);
            if (item.Material.Decal) _decals.Add(key, distance, i);
            else if (item.Material.Color.A < 0.999f) _transparent.Add(key, distance, i);
            else _opaque.Add(key, distance, i);
        }
        if (lit == null) DrawFlat();
        else DrawLit(lit, view, camera, sun, shadows, drawDistance);
        if (lit == null) Sky.Draw(view, camera.ClearColor);
        GlMatrices.End3D();
    }

    private void DrawLit(LitShader lit, CameraView view, Camera camera, Light? sun, ShadowMode shadows, float drawDistance)
    {
        Rlgl.EnableShader(lit.Shader.Id);
        SetFrameUniforms(lit, view, camera, sun, shadows, drawDistance);
        // One upload for the frame: rewriting a buffer that queued draws still read would make
        // the renderer finish them first.
        _instances.Clear();
        AddInstances(_opaque, _instances);
        int decalFirst = _instances.Count;
        AddInstances(_decals, _instances);
        int transparentFirst = _instances.Count;
        AddInstances(_transparent, _instances);
        _instances.Upload();
        DrawSurfaceRuns(lit, _opaque, 0);
        EndRuns();
        // The sky fills only what the opaque surfaces left empty, so it shades few pixels.
        Sky.Draw(view, camera.ClearColor);
        DrawDecals(lit, decalFirst);
        DrawSurfaceRuns(lit, _transparent, transparentFirst);
        EndRuns();
        if (shadows != ShadowMode.Off) UnbindSlot(ShadowTextureSlot);
    }

    /// <summary>Marks on the ground blend over it in any order, so each mesh's copies go out together and write no depth.</summary>
    private void DrawDecals(LitShader lit, int firstInstance)
    {
        if (_decals.EntryCount == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        DrawSurfaceRuns(lit, _decals, firstInstance);
        Rlgl.EnableDepthMask();
    }

    private static void UnbindSlot(int slot)
    {
        Rlgl.ActiveTextureSlot(slot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    private void DrawSurfaceRuns(LitShader lit, DrawGroups<SurfaceKey> groups, int firstInstance)
    {
        // Bound here, not before: flushing raylib's own batch, as the decals do first, unbinds the program.
        Rlgl.EnableShader(lit.Shader.Id);
        uint texture = uint.MaxValue;
        var emission = new Vector3(float.NaN);
        foreach (DrawGroups<SurfaceKey>.Run run in groups.Runs())
        {
            DrawItem item = _items[run.Item];
            if (item.Texture != texture)
            {
                texture = item.Texture;
                Rlgl.ActiveTextureSlot(0);
                Rlgl.EnableTexture(texture);
            }
            Vector3 glow = ColorConvert.Rgb(item.Material.Emission);
            if (glow != emission)
            {
                emission = glow;
                Rlgl.SetUniform(lit.Emission, &glow, (int)Raylib_cs.ShaderUniformDataType.Vec3, 1);
            }
            DrawRun(run, _instances, firstInstance);
        }
    }

    /// <summary>Without the lit shader, surfaces are drawn one by one, flat, with raylib's default shader.</summary>
    private void DrawFlat()
    {
        ref Raylib_cs.MaterialMap albedo = ref _flat.Maps[(int)Raylib_cs.MaterialMapIndex.Albedo];
        for (int i = 0; i < _opaque.EntryCount; i++)
        {
            DrawItem item = _items[_opaque.ItemAt(i)];
            albedo.Color = ColorConvert.ToRaylib(item.Material.Color);
            Raylib.DrawMesh(item.Mesh, _flat, GlMatrices.ForRaylib(item.Model));
            DrawCalls++;
        }
    }

    /// <summary>Sorts the groups and adds their instances to <paramref name="buffer"/> in draw order.</summary>
    private void AddInstances<TKey>(DrawGroups<TKey> groups, InstanceBuffer buffer) where TKey : struct, IEquatable<TKey>
    {
        groups.Sort();
        for (int i = 0; i < groups.EntryCount; i++)
        {
            DrawItem item = _items[groups.ItemAt(i)];
            Color c = item.Material.Color;
            buffer.Add(item.Model, new Vector4(c.R, c.G, c.B, c.A));
        }
    }

    private void DrawRun<TKey>(DrawGroups<TKey>.Run run, InstanceBuffer buffer, int firstInstance) where TKey : struct, IEquatable<TKey>
    {
        Raylib_cs.Mesh mesh = _items[run.Item].Mesh;
        Rlgl.EnableVertexArray(mesh.VaoId);
        buffer.BindFrom(firstInstance + run.First);
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, run.Count);
        else Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, run.Count);
        DrawCalls++;
    }

    private static void EndRuns()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableShader();
    }

    private void SetFrameUniforms(LitShader lit, CameraView view, Camera camera, Light? sun, ShadowMode shadows, float drawDistance)
    {
        RlShader shader = lit.Shader;
        Vector3 toSun = sun == null ? Vector3.UnitY : -Vector3.Normalize(sun.Transform.Forward);
        // No sun: an even light everywhere, so the scene is still readable.
        Vector3 sunColor = sun == null ? Vector3.Zero : ColorConvert.Rgb(sun.Color) * sun.Intensity;
        Vector3 ambient = sun == null ? new Vector3(0.9f) : ColorConvert.Rgb(sun.Ambient);
        float fogEnd = MathF.Min(drawDistance, camera.FarClip);
        Raylib.SetShaderValueMatrix(shader, lit.ViewProjection, GlMatrices.ForRaylib(view.View * view.Projection));
        SetVector(shader, lit.LightDirection, toSun);
        SetVector(shader, lit.LightColor, sunColor);
        SetVector(shader, lit.Ambient, ambient);
        SetVector(shader, lit.ViewPosition, view.Position);
        SetVector(shader, lit.FogColor, ColorConvert.Rgb(camera.ClearColor));
        // The fog thickens over the last 45 % of the draw distance, so what is cut off at its end has
        // already faded into the horizon's colour.
        Raylib.SetShaderValue(shader, lit.FogRange, new Vector2(fogEnd * 0.55f, fogEnd), Raylib_cs.ShaderUniformDataType.Vec2);
        // Meshes without vertex colours read this instead: white, so the material's colour shows as it is.
        Vector4 white = Vector4.One;
        Rlgl.SetVertexAttributeDefault(3, &white, (int)Raylib_cs.ShaderAttributeDataType.Vec4, 4);
        if (shadows == ShadowMode.Off || _shadowMap == null) return;
        ShadowMap map = _shadowMap;
        Raylib.SetShaderValueMatrix(shader, lit.LightViewProjection, GlMatrices.ForRaylib(map.ViewProjection));
        Raylib.SetShaderValue(shader, lit.ShadowTexel, 1f / map.Size, Raylib_cs.ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, lit.ShadowNormalOffset, map.TexelWorldSize * 1.5f, Raylib_cs.ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, lit.ShadowBias, map.DepthPerTexel, Raylib_cs.ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, lit.ShadowMap, ShadowTextureSlot, Raylib_cs.ShaderUniformDataType.Int);
        Rlgl.ActiveTextureSlot(ShadowTextureSlot);
        Rlgl.EnableTexture(map.DepthTextureId);
        Rlgl.ActiveTextureSlot(0);
    }

    private static void SetVector(RlShader shader, int location, Vector3 value) =>
        Raylib.SetShaderValue(shader, location, value, Raylib_cs.ShaderUniformDataType.Vec3);

    /// <summary>What must match for copies to share a draw: the mesh, the texture and the glow.</summary>
    private readonly record struct SurfaceKey(uint Vao, uint Texture, Vector3 Emission);
}

/// <summary>
/// One renderer as the frame draws it: mesh, row-vector world matrix, material and bounds, and
/// the renderer's own mesh (<paramref name="Shape"/>), whichever stand-in is drawn.
/// </summary>
internal readonly record struct DrawItem(
    Raylib_cs.Mesh Mesh, Matrix4x4 Model, Material Material, uint Texture, Vector3 Center, float Radius, bool CastShadows, bool Moving, Mesh Shape);

/// <summary>Where the camera is and how it projects, in System.Numerics' row-vector form.</summary>
internal readonly record struct CameraView(Vector3 Position, Vector3 Forward, Matrix4x4 View, Matrix4x4 Projection, Frustum Frustum)
{
    /// <summary>The view from <paramref name="camera"/> placed at <paramref name="drawn"/>, its drawn local-to-world matrix.</summary>
    public static CameraView Of(Camera camera, in Matrix4x4 drawn, float aspect)
    {
        Vector3 position = drawn.Translation;
        Vector3 forward = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, drawn));
        Vector3 up = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, drawn));
        Matrix4x4 view = Matrix4x4.CreateLookAt(position, position + forward, up);
        float near = MathF.Max(camera.NearClip, 0.01f);
        float far = MathF.Max(camera.FarClip, near + 0.1f);
        Matrix4x4 projection = GlMatrices.Perspective(Math.Clamp(camera.FieldOfView, 1f, 179f), aspect, near, far);
        return new CameraView(position, forward, view, projection, Frustum.FromViewProjection(view * projection));
    }
}
