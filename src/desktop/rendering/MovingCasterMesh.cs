using System.Numerics;
using Rlgl = Raylib_cs.Rlgl;
using RlMesh = Raylib_cs.Mesh;

namespace CityDrive.Desktop.Rendering;

/// <summary>
/// The moving casters' triangles, put in their world places on the CPU and sent as one vertex
/// buffer a frame, so the sun's depth picture takes them all in one draw. A vehicle is a dozen
/// small meshes (shell, wheels, glass, lamps, mirrors), and a software renderer spends tens of
/// microseconds setting up each draw: more than moving their few thousand corners here costs.
/// </summary>
internal sealed unsafe class MovingCasterMesh : IDisposable
{
    private const int Float = 0x1406;
    private const int PositionLocation = 0;

    // The depth shader places each vertex by its instance's matrix: here one instance, unmoved.
    private readonly InstanceBuffer _unmoved = new();
    private float[] _positions = new float[3 * 4096];
    private int _vertexCount;
    private uint _vao;
    private uint _vbo;
    private int _capacity;

    public void Clear() => _vertexCount = 0;

    /// <summary>Adds the triangles of <paramref name="mesh"/> placed by the row-vector world matrix <paramref name="model"/>.</summary>
    public void Add(in RlMesh mesh, in Matrix4x4 model)
    {
        bool indexed = mesh.Indices != null;
        int count = indexed ? mesh.TriangleCount * 3 : mesh.VertexCount;
        int needed = (_vertexCount + count) * 3;
        if (needed > _positions.Length) Array.Resize(ref _positions, Math.Max(needed, _positions.Length * 2));
        float* vertices = mesh.Vertices;
        int at = _vertexCount * 3;
        for (int i = 0; i < count; i++)
        {
            int source = (indexed ? mesh.Indices[i] : i) * 3;
            Vector3 p = Vector3.Transform(new Vector3(vertices[source], vertices[source + 1], vertices[source + 2]), model);
            _positions[at] = p.X;
            _positions[at + 1] = p.Y;
            _positions[at + 2] = p.Z;
            at += 3;
        }
        _vertexCount += count;
    }

    /// <summary>Sends what was added and draws it, if anything was: the depth shader must be bound with its sun view set.</summary>
    public bool Draw()
    {
        if (_vertexCount == 0) return false;
        Upload();
        Rlgl.EnableVertexArray(_vao);
        Rlgl.DrawVertexArrayInstanced(0, _vertexCount, 1);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        return true;
    }

    public void Dispose()
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
        _unmoved.Dispose();
        _vbo = 0;
        _vao = 0;
    }

    private void Upload()
    {
        fixed (float* data = _positions)
        {
            if (_vao != 0 && _vertexCount * 3 <= _capacity)
            {
                Rlgl.UpdateVertexBuffer(_vbo, data, _vertexCount * 3 * sizeof(float), 0);
                return;
            }
            if (_vao == 0)
            {
                _unmoved.Add(Matrix4x4.Identity, Vector4.One);
                _unmoved.Upload();
                _vao = Rlgl.LoadVertexArray();
            }
            Rlgl.EnableVertexArray(_vao);
            if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
            _capacity = _positions.Length;
            _vbo = Rlgl.LoadVertexBuffer(data, _capacity * sizeof(float), true);
            Rlgl.SetVertexAttribute(PositionLocation, 3, Float, false, 0, 0);
            Rlgl.EnableVertexAttribute(PositionLocation);
            _unmoved.BindFrom(0);
            Rlgl.DisableVertexArray();
        }
    }
}
