using System.Runtime.InteropServices;

namespace Beamstride.Engine.Settings;

/// <summary>
/// Tells a regular file from a named pipe, a device or a socket before anything opens it: opening a
/// named pipe for reading waits for a writer that may never come, and .NET itself reports all of
/// these as ordinary files.
/// </summary>
internal static class FileTypeProbe
{
    private const int TypeMask = 0xF000;
    private const int NamedPipe = 0x1000;
    private const int CharacterDevice = 0x2000;
    private const int Directory = 0x4000;
    private const int BlockDevice = 0x6000;
    private const int Regular = 0x8000;
    private const int Socket = 0xC000;

    /// <summary>
    /// What <paramref name="path"/> (after following links) is if it is not a regular file, such as
    /// "a named pipe"; null for a regular file, for a path that does not exist, and wherever the
    /// type cannot be told (Windows has no such files in its folders).
    /// </summary>
    public static string? DescribeIfNotRegular(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return null;
        }

        int mode;
        try
        {
            if (Stat(path, out var status) != 0)
            {
                return null;
            }

            mode = status.Mode & TypeMask;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }

        return mode switch
        {
            Regular => null,
            NamedPipe => "a named pipe",
            CharacterDevice => "a character device",
            BlockDevice => "a block device",
            Directory => "a folder",
            Socket => "a socket",
            _ => "not a regular file",
        };
    }

    // The runtime's own portable stat, the one File and FileInfo use on every Unix: its result has
    // the same layout on every platform, unlike libc's struct stat. Only the first two fields are
    // read; the struct is sized well past the native one so the call never writes beyond it.
    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", CharSet = CharSet.Ansi, SetLastError = true)]
    private static extern int Stat(string path, out FileStatus status);

    [StructLayout(LayoutKind.Sequential, Size = 256)]
    private struct FileStatus
    {
        public int Flags;
        public int Mode;
    }
}
