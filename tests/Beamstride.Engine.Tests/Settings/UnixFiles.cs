using System.Runtime.InteropServices;

namespace Beamstride.Engine.Tests.Settings;

/// <summary>The few Unix calls the settings tests need to build files .NET cannot make.</summary>
internal static class UnixFiles
{
    /// <summary>True when the tests run as root, which reads files whatever their permissions say.</summary>
    public static bool IsRoot => !OperatingSystem.IsWindows() && GetEffectiveUserId() == 0;

    public static void MakeNamedPipe(string path)
    {
        if (MakeFifo(path, Convert.ToUInt32("600", 8)) != 0)
        {
            throw new IOException($"mkfifo '{path}' failed with errno {Marshal.GetLastPInvokeError()}.");
        }
    }

    [DllImport("libc", EntryPoint = "mkfifo", CharSet = CharSet.Ansi, SetLastError = true)]
    private static extern int MakeFifo(string path, uint mode);

    [DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint GetEffectiveUserId();
}
