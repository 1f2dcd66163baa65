using System.Runtime.InteropServices;

namespace CityDrive.Desktop.Rendering;

/// <summary>
/// The few OpenGL entry points raylib's C# binding does not give: waiting for the drawing to finish (to
/// time each pass) and a depth texture's comparison mode (so the shadow lookup compares and
/// filters in one fetch), both exported by the system's GL library itself (where it cannot be
/// found they do nothing and the callers fall back); and a framebuffer copy.
/// </summary>
internal static unsafe class GlNative
{
    private const int Texture2D = 0x0DE1;
    private const int TextureCompareMode = 0x884C;
    private const int TextureCompareFunc = 0x884D;
    private const int CompareRefToTexture = 0x884E;
    private const int LessOrEqual = 0x0203;
    private const int TextureMinFilter = 0x2801;
    private const int TextureMagFilter = 0x2800;
    private const int Linear = 0x2601;
    private const int Nearest = 0x2600;
    private const int DepthComponent = 0x1902;
    private const int DepthComponent16 = 0x81A5;
    private const int UnsignedShort = 0x1403;

    private static readonly string[] LibraryNames = { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" };

    private static readonly delegate* unmanaged<void> Finish;
    private static readonly delegate* unmanaged<int, uint, void> BindTexture;
    private static readonly delegate* unmanaged<int, int, int, void> TexParameteri;
    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> TexImage2D;

    static GlNative()
    {
        foreach (string name in LibraryNames)
        {
            if (!NativeLibrary.TryLoad(name, out IntPtr library)) continue;
            Finish = (delegate* unmanaged<void>)Export(library, "glFinish");
            BindTexture = (delegate* unmanaged<int, uint, void>)Export(library, "glBindTexture");
            TexParameteri = (delegate* unmanaged<int, int, int, void>)Export(library, "glTexParameteri");
            TexImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)Export(library, "glTexImage2D");
            return;
        }
    }

    /// <summary>Whether a depth texture can be read through a comparing sampler.</summary>
    public static bool CanCompareDepth => BindTexture != null && TexParameteri != null;

    /// <summary>Waits until every drawing command given so far is done.</summary>
    public static void WaitForDrawing()
    {
        if (Finish != null) Finish();
    }

    /// <summary>
    /// Makes a depth texture answer lookups with "lit or not" against the given depth; when
    /// <paramref name="filtered"/>, blending the four nearest answers: a 2×2 filter for the price
    /// of one fetch.
    /// </summary>
    public static void UseDepthComparison(uint texture, bool filtered)
    {
        if (!CanCompareDepth) return;
        int filter = filtered ? Linear : Nearest;
        BindTexture(Texture2D, texture);
        TexParameteri(Texture2D, TextureCompareMode, CompareRefToTexture);
        TexParameteri(Texture2D, TextureCompareFunc, LessOrEqual);
        TexParameteri(Texture2D, TextureMinFilter, filter);
        TexParameteri(Texture2D, TextureMagFilter, filter);
        BindTexture(Texture2D, 0);
    }

    /// <summary>
    /// Gives a square depth texture 16 bits a texel instead of raylib's 24 (stored in 32): half
    /// the memory to write in the sun's pass, to copy and to read in the lit pass. Left as it
    /// is where the GL library cannot be reached.
    /// </summary>
    public static void UseShortDepth(uint texture, int size)
    {
        if (BindTexture == null || TexImage2D == null) return;
        BindTexture(Texture2D, texture);
        TexImage2D(Texture2D, 0, DepthComponent16, size, size, 0, DepthComponent, UnsignedShort, null);
        BindTexture(Texture2D, 0);
    }

    /// <summary>
    /// raylib's own framebuffer copy, called directly: the C# binding of it takes no arguments.
    /// Copies the bound read framebuffer's <paramref name="mask"/> buffers into the draw one.
    /// </summary>
    [DllImport(Raylib_cs.Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    public static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int mask);

    private static IntPtr Export(IntPtr library, string name) =>
        NativeLibrary.TryGetExport(library, name, out IntPtr address) ? address : IntPtr.Zero;
}
