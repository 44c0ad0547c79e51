using System.Runtime.InteropServices;

namespace RivalRoads.Desktop.Rendering;

/// <summary>
/// The two OpenGL 1.1 calls the renderer makes itself, looked up in the system's OpenGL library once. Where the
/// library or a call cannot be found, <see cref="Available"/> is false and the callers fall back to raylib's own
/// drawing calls, which do the same work less cheaply.
/// </summary>
internal static unsafe class GlCalls
{
    public const uint ColorBufferBit = 0x4000;
    public const uint DepthBufferBit = 0x0100;
    public const uint StencilBufferBit = 0x0400;

    private static readonly delegate* unmanaged<uint, void> ClearCall;
    private static readonly delegate* unmanaged<void> FlushCall;

    static GlCalls()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var library)) continue;
            if (NativeLibrary.TryGetExport(library, "glClear", out var clear) && NativeLibrary.TryGetExport(library, "glFlush", out var flush))
            {
                ClearCall = (delegate* unmanaged<uint, void>)clear;
                FlushCall = (delegate* unmanaged<void>)flush;
                return;
            }
        }
    }

    public static bool Available => ClearCall != null;

    /// <summary>glClear; call only when <see cref="Available"/>.</summary>
    public static void Clear(uint mask) => ClearCall(mask);

    /// <summary>glFlush: hands what has been drawn so far to the rasteriser without waiting for it.</summary>
    public static void Flush()
    {
        if (FlushCall != null) FlushCall();
    }
}
