using System.Numerics;
using System.Runtime.InteropServices;
using Rlgl = Raylib_cs.Rlgl;

namespace CityDrive.Desktop.Rendering;

/// <summary>What each copy of a mesh in an instanced draw carries: where it stands and its colour.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct Instance
{
    /// <summary>Row-vector world matrix; its rows are the columns GLSL reads as a mat4.</summary>
    public Matrix4x4 Model;
    public Vector4 Tint;
}

/// <summary>
/// One vertex buffer of instances per frame, filled on the CPU, sent in one upload and read by
/// many instanced draws, each from its own first instance.
/// </summary>
internal sealed unsafe class InstanceBuffer : IDisposable
{
    /// <summary>Attribute locations the shaders give the instance's matrix (four columns) and tint.</summary>
    public const int ModelLocation = 8;
    public const int TintLocation = 12;

    private static readonly int Stride = sizeof(Instance);

    private Instance[] _staging = new Instance[1024];
    private uint _vbo;
    private int _capacity;

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    public void Add(in Matrix4x4 model, Vector4 tint)
    {
        if (Count == _staging.Length) Array.Resize(ref _staging, _staging.Length * 2);
        _staging[Count++] = new Instance { Model = model, Tint = tint };
    }

    /// <summary>Sends what was added to the graphics card, growing the buffer when it no longer fits.</summary>
    public void Upload()
    {
        if (Count == 0) return;
        fixed (Instance* data = _staging)
        {
            if (_vbo == 0 || Count > _capacity)
            {
                if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
                _capacity = _staging.Length;
                _vbo = Rlgl.LoadVertexBuffer(data, _capacity * Stride, true);
            }
            else
            {
                Rlgl.UpdateVertexBuffer(_vbo, data, Count * Stride, 0);
            }
        }
    }

    /// <summary>Points the bound vertex array's instance attributes at the instances from <paramref name="first"/> on.</summary>
    public void BindFrom(int first)
    {
        Rlgl.EnableVertexBuffer(_vbo);
        int offset = first * Stride;
        for (int column = 0; column < 4; column++)
        {
            Attribute((uint)(ModelLocation + column), offset + column * sizeof(Vector4));
        }
        Attribute(TintLocation, offset + sizeof(Matrix4x4));
    }

    public void Dispose()
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        _vbo = 0;
    }

    private static void Attribute(uint location, int offset)
    {
        const int Float = 0x1406;
        Rlgl.SetVertexAttribute(location, 4, Float, false, Stride, offset);
        Rlgl.SetVertexAttributeDivisor(location, 1);
        Rlgl.EnableVertexAttribute(location);
    }
}
