using System.Runtime.InteropServices;

namespace Beamstride.Desktop.Hosting;

/// <summary>
/// Finds out before the window is opened whether there is a display to open it on. Without one the
/// windowing library does not fail cleanly: the process dies on a null display with no message.
/// </summary>
public static class DisplayProbe
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate nint OpenDisplay(nint name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int CloseDisplay(nint display);

    /// <summary>
    /// Why no window can be opened, such as "DISPLAY is not set", or null when there seems to be a
    /// display (always on systems whose windows need no display server).
    /// </summary>
    /// <param name="getEnvironmentVariable">Environment lookup; tests pass a table instead of the real one.</param>
    public static string? Problem(Func<string, string?> getEnvironmentVariable)
    {
        ArgumentNullException.ThrowIfNull(getEnvironmentVariable);
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        // The window goes through X (directly or through XWayland), so DISPLAY is what counts.
        var display = getEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            return "DISPLAY is not set";
        }

        return CanConnect(display) ? null : $"no X server answers on DISPLAY={display}";
    }

    /// <summary><see cref="Problem(Func{string, string?})"/> with the process environment.</summary>
    public static string? Problem() => Problem(Environment.GetEnvironmentVariable);

    private static bool CanConnect(string display)
    {
        // Without the X library there is nothing to ask; the window will report its own trouble.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var library))
        {
            return true;
        }

        var name = Marshal.StringToCoTaskMemUTF8(display);
        try
        {
            if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out var openExport)
                || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out var closeExport))
            {
                return true;
            }

            var open = Marshal.GetDelegateForFunctionPointer<OpenDisplay>(openExport);
            var close = Marshal.GetDelegateForFunctionPointer<CloseDisplay>(closeExport);
            var connection = open(name);
            if (connection == 0)
            {
                return false;
            }

            close(connection);
            return true;
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
            NativeLibrary.Free(library);
        }
    }
}
