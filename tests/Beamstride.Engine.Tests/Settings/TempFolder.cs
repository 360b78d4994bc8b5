namespace Beamstride.Engine.Tests.Settings;

/// <summary>A fresh folder under the system temp directory, removed again when the test ends.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "beamstride-tests", "settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    public string PathOf(string name) => Path.Combine(Root, name);

    /// <summary>Names of the files directly in the folder, sorted so assertions read the same everywhere.</summary>
    public string[] FileNames() =>
        Directory.EnumerateFileSystemEntries(Root)
            .Select(p => Path.GetFileName(p))
            .Order(StringComparer.Ordinal)
            .ToArray();

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // Left for the OS to clear with the rest of the temp directory.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
