using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Beamstride.Desktop.Audio;

/// <summary>
/// Keeps the ALSA library from printing its own complaints to the terminal while the audio device
/// is looked for. On a machine without sound it prints thirty lines about missing cards; the host
/// says it once, in its own log.
/// </summary>
internal static unsafe class AlsaMessages
{
    private static bool s_silenced;

    public static void Silence()
    {
        if (s_silenced || !OperatingSystem.IsLinux())
        {
            return;
        }

        // The audio back end loads this same library later and shares its error handler.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library) ||
            !NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler))
        {
            return;
        }

        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler)(&Ignore);
        s_silenced = true;
    }

    // ALSA's handler is variadic; the extra arguments are simply never read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
