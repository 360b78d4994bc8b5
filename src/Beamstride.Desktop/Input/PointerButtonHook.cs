using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Beamstride.Desktop.Input;

/// <summary>A mouse button going down or up, with the cursor's window position at that moment.</summary>
public readonly record struct PointerButtonEvent(int Button, bool Down, Vector2 Position);

/// <summary>
/// Sees every mouse button change, even a press and release that arrive between two frames.
/// </summary>
/// <remarks>
/// Raylib only keeps the button's state as of the last poll, so a tap whose press and release come
/// in the same batch of window events (a touchpad tap, a fast click) would never reach the game.
/// The window library inside Raylib does report each change through a callback; Raylib does not
/// export the function that installs it, but its shared object keeps its symbol table, so on Linux
/// we find it there, install our callback in front of Raylib's and pass every event on. Where that
/// is not possible the host falls back to Raylib's polled edges.
/// </remarks>
internal static unsafe class PointerButtonHook
{
    private const int Capacity = 64;
    private static readonly PointerButtonEvent[] s_events = new PointerButtonEvent[Capacity];
    private static int s_head;
    private static int s_count;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_previous;
    private static delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>> s_install;
    private static nint s_window;

    public static bool Installed { get; private set; }

    /// <summary>Installs the callback on the open window; the reason it could not, or null on success.</summary>
    public static string? TryInstall()
    {
        if (Installed)
        {
            return null;
        }

        if (!OperatingSystem.IsLinux())
        {
            return "only done on Linux";
        }

        var path = FindLoadedLibrary("libraylib");
        if (path is null)
        {
            return "the Raylib library is not mapped";
        }

        var symbols = ElfSymbols.Read(path);
        if (symbols is null ||
            !symbols.TryGetValue("glfwSetMouseButtonCallback", out var install) ||
            !symbols.TryGetValue("InitWindow", out var initWindow) ||
            !symbols.TryGetValue("CloseWindow", out var closeWindow))
        {
            return "the Raylib library has no symbol table";
        }

        if (!NativeLibrary.TryLoad(path, out var handle) ||
            !NativeLibrary.TryGetExport(handle, "InitWindow", out var initAddress) ||
            !NativeLibrary.TryGetExport(handle, "CloseWindow", out var closeAddress))
        {
            return "the Raylib library's exports cannot be read";
        }

        var baseAddress = (ulong)initAddress - initWindow;
        if ((ulong)closeAddress - baseAddress != closeWindow)
        {
            // The file on disk is not the one in memory; calling into it would be a guess.
            return "the Raylib library on disk does not match the loaded one";
        }

        s_window = (nint)Raylib.GetWindowHandle();
        if (s_window == 0)
        {
            return "there is no window";
        }

        s_install = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)(nint)(baseAddress + install);
        var previous = s_install(s_window, &OnButton);
        if (previous == null)
        {
            // Raylib always installs its own; if it is not there this is not the library we know.
            s_install(s_window, null);
            return "Raylib's own button callback was not found";
        }

        s_previous = previous;
        Installed = true;
        return null;
    }

    /// <summary>Puts Raylib's callback back (before the window closes).</summary>
    public static void Uninstall()
    {
        if (!Installed)
        {
            return;
        }

        s_install(s_window, s_previous);
        Installed = false;
        s_previous = null;
        s_count = 0;
    }

    /// <summary>Takes the oldest event not yet read.</summary>
    public static bool TryDequeue(out PointerButtonEvent e)
    {
        if (s_count == 0)
        {
            e = default;
            return false;
        }

        e = s_events[s_head];
        s_head = (s_head + 1) % Capacity;
        s_count--;
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // GLFW: action 1 is a press, 0 a release (2, repeat, is never sent for buttons).
        if (action is 0 or 1)
        {
            if (s_count == Capacity)
            {
                s_head = (s_head + 1) % Capacity;
                s_count--;
            }

            s_events[(s_head + s_count) % Capacity] = new PointerButtonEvent(button, action == 1, Raylib.GetMousePosition());
            s_count++;
        }

        s_previous(window, button, action, mods);
    }

    private static string? FindLoadedLibrary(string stem)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                var slash = line.IndexOf('/');
                if (slash < 0)
                {
                    continue;
                }

                var path = line[slash..];
                if (Path.GetFileName(path).StartsWith(stem, StringComparison.Ordinal) && path.Contains(".so", StringComparison.Ordinal))
                {
                    return path;
                }
            }
        }
        catch (IOException)
        {
        }

        return null;
    }
}
