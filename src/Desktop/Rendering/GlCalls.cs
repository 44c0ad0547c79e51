using System.Runtime.InteropServices;

namespace RivalRoads.Desktop.Rendering;

/// <summary>
/// The OpenGL 1.1 calls the desktop makes itself (the clear, the renderer's name), looked up in the system's OpenGL
/// library once. Where the library or the clear cannot be found, <see cref="Available"/> is false and the renderer
/// falls back to raylib's own clear, which does the same work less cheaply; a name that cannot be read is null.
/// </summary>
internal static unsafe class GlCalls
{
    public const uint ColorBufferBit = 0x4000;
    public const uint DepthBufferBit = 0x0100;
    public const uint StencilBufferBit = 0x0400;

    private const uint RendererString = 0x1F01;
    private static readonly delegate* unmanaged<uint, void> ClearCall;
    private static readonly delegate* unmanaged<uint, byte*> GetStringCall;

    static GlCalls()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var library)) continue;
            if (!NativeLibrary.TryGetExport(library, "glClear", out var clear)) continue;
            ClearCall = (delegate* unmanaged<uint, void>)clear;
            if (NativeLibrary.TryGetExport(library, "glGetString", out var getString)) GetStringCall = (delegate* unmanaged<uint, byte*>)getString;
            return;
        }
    }

    public static bool Available => ClearCall != null;

    /// <summary>glClear; call only when <see cref="Available"/>.</summary>
    public static void Clear(uint mask) => ClearCall(mask);

    /// <summary>The OpenGL renderer's name (for example a software rasteriser's), or null when it cannot be read.</summary>
    public static string? RendererName() =>
        GetStringCall == null ? null : Marshal.PtrToStringAnsi((IntPtr)GetStringCall(RendererString));
}
