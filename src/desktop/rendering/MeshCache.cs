using System.Numerics;
using CityDrive.Platform;
using Raylib = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace CityDrive.Desktop.Rendering;

/// <summary>A mesh on the graphics card and the radius, around its origin, of a sphere that holds it.</summary>
internal readonly record struct GpuMesh(RlMesh Mesh, float Radius)
{
    public bool IsEmpty => Mesh.VertexCount == 0;
}

/// <summary>
/// Uploads each platform mesh once, by reference: the unit cube and plane from raylib's
/// generators, the cylinder and sphere from <see cref="PrimitiveMeshes"/>, generated meshes from
/// their vertex arrays.
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    private const int PrimitiveSlices = 16;

    private readonly Dictionary<Mesh, GpuMesh> _uploaded = new();
    private readonly Log _log;

    // Most renderers share a primitive, so the last answer is kept for the next question.
    private Mesh? _lastMesh;
    private GpuMesh _lastGpuMesh;

    public MeshCache(Log log) => _log = log;

    public GpuMesh Get(Mesh mesh)
    {
        if (ReferenceEquals(mesh, _lastMesh)) return _lastGpuMesh;
        if (!_uploaded.TryGetValue(mesh, out GpuMesh gpu))
        {
            gpu = Upload(mesh);
            _uploaded.Add(mesh, gpu);
        }
        _lastMesh = mesh;
        _lastGpuMesh = gpu;
        return gpu;
    }

    public void Dispose()
    {
        foreach (GpuMesh gpu in _uploaded.Values)
        {
            if (!gpu.IsEmpty) Raylib.UnloadMesh(gpu.Mesh);
        }
        _uploaded.Clear();
    }

    private GpuMesh Upload(Mesh mesh) => mesh.Shape switch
    {
        MeshShape.Cube => new GpuMesh(Raylib.GenMeshCube(1f, 1f, 1f), 0.8661f),
        MeshShape.Cylinder => UploadGenerated(PrimitiveMeshes.Cylinder(PrimitiveSlices)),
        MeshShape.Sphere => UploadGenerated(PrimitiveMeshes.Sphere(10, PrimitiveSlices)),
        MeshShape.Plane => new GpuMesh(Raylib.GenMeshPlane(1f, 1f, 1, 1), 0.7072f),
        _ => UploadGenerated(mesh),
    };

    /// <summary>
    /// raylib indexes with 16 bits, so a mesh of more vertices than that is drawn unindexed,
    /// each triangle with its own three vertices.
    /// </summary>
    private GpuMesh UploadGenerated(Mesh mesh)
    {
        if (mesh.Vertices.Length == 0 || mesh.Indices.Length == 0) return default;
        if (!IndicesInRange(mesh))
        {
            _log.Error($"Mesh \"{mesh.Name}\" has triangle indices beyond its {mesh.Vertices.Length} vertices; it is not drawn.");
            return default;
        }
        bool indexed = mesh.Vertices.Length <= ushort.MaxValue + 1;
        int count = indexed ? mesh.Vertices.Length : mesh.Indices.Length;
        var gpu = new RlMesh
        {
            VertexCount = count,
            TriangleCount = mesh.Indices.Length / 3,
            Vertices = Allocate<float>(count * 3),
            Normals = Allocate<float>(count * 3),
            // Without texture coordinates the zeros sample a texture's corner colour.
            TexCoords = Allocate<float>(count * 2),
            Colors = mesh.Colors == null ? null : Allocate<byte>(count * 4),
        };
        float radius = 0f;
        for (int i = 0; i < count; i++)
        {
            int source = indexed ? i : mesh.Indices[i];
            Vector3 v = mesh.Vertices[source];
            Vector3 n = mesh.Normals[source];
            gpu.Vertices[i * 3] = v.X;
            gpu.Vertices[i * 3 + 1] = v.Y;
            gpu.Vertices[i * 3 + 2] = v.Z;
            gpu.Normals[i * 3] = n.X;
            gpu.Normals[i * 3 + 1] = n.Y;
            gpu.Normals[i * 3 + 2] = n.Z;
            if (mesh.Uvs != null)
            {
                gpu.TexCoords[i * 2] = mesh.Uvs[source].X;
                gpu.TexCoords[i * 2 + 1] = mesh.Uvs[source].Y;
            }
            if (mesh.Colors != null)
            {
                Raylib_cs.Color c = ColorConvert.ToRaylib(mesh.Colors[source]);
                gpu.Colors[i * 4] = c.R;
                gpu.Colors[i * 4 + 1] = c.G;
                gpu.Colors[i * 4 + 2] = c.B;
                gpu.Colors[i * 4 + 3] = c.A;
            }
            radius = MathF.Max(radius, v.Length());
        }
        if (indexed)
        {
            gpu.Indices = Allocate<ushort>(mesh.Indices.Length);
            for (int i = 0; i < mesh.Indices.Length; i++) gpu.Indices[i] = (ushort)mesh.Indices[i];
        }
        Raylib.UploadMesh(ref gpu, false);
        return new GpuMesh(gpu, radius);
    }

    private static bool IndicesInRange(Mesh mesh)
    {
        foreach (int index in mesh.Indices)
        {
            if ((uint)index >= (uint)mesh.Vertices.Length) return false;
        }
        return true;
    }

    // raylib frees mesh arrays itself when the mesh is unloaded, so they come from its allocator.
    private static T* Allocate<T>(int count) where T : unmanaged => (T*)Raylib.MemAlloc((uint)(count * sizeof(T)));
}
