using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace CityDrive.Desktop.Rendering;

/// <summary>A 64-bit FNV-1a hash of exact bit patterns, to notice whether anything at all changed.</summary>
internal struct Fingerprint
{
    private const ulong Prime = 1099511628211UL;

    public Fingerprint() => Value = 14695981039346656037UL;

    public ulong Value { get; private set; }

    public void Add(uint bits) => Value = (Value ^ bits) * Prime;

    public void Add(in Matrix4x4 m)
    {
        ReadOnlySpan<float> cells = MemoryMarshal.CreateReadOnlySpan(ref Unsafe.AsRef(in m.M11), 16);
        foreach (float cell in cells) Add(BitConverter.SingleToUInt32Bits(cell));
    }
}
