using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Player;

/// <summary>
/// ALSA prints every failed step of its search for a sound card to standard error: on a machine without one,
/// dozens of lines for the one fact that the sound backend logs as a single warning. Its error handler is
/// replaced by one that drops them.
/// </summary>
internal static unsafe partial class AlsaErrors
{
    public static void Silence()
    {
        try
        {
            // It returns 0 for any handler.
            _ = SetHandler((nint)(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>)&Drop);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA on the machine: nothing prints.
        }
    }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial int SetHandler(nint handler);

    // The handler's format arguments (it is variadic) are never read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(nint file, int line, nint function, int error, nint format)
    {
    }
}
