using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace RivalRoads.Desktop.Audio;

/// <summary>
/// Keeps ALSA's own error lines off the terminal. On a machine without a sound card it prints dozens of them while
/// the sound device is looked for; the game already says in one line that it runs silently.
/// </summary>
internal static unsafe partial class AlsaMessages
{
    public static void Silence()
    {
        try { _ = SetErrorHandler(&Ignore); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA here (or not this one): there is nothing to silence.
        }
    }

    // ALSA passes a printf-style list after these; ignoring it is safe, as the callee never reads past its own parameters.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format) { }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetErrorHandler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);
}
