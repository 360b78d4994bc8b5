using System.Diagnostics;

namespace Beamstride.Bench.Startup;

/// <summary>The game to launch: a framework-dependent build (run through <c>dotnet</c>) or a published executable.</summary>
internal sealed record GameBuild(string Path, bool ThroughDotnet)
{
    /// <summary>The Release build of the repository this benchmark was built from, if it exists.</summary>
    public static GameBuild? Find()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var candidate = System.IO.Path.Combine(folder.FullName, "src", "Beamstride", "bin", "Release", "net10.0", "Beamstride.dll");
            if (File.Exists(candidate))
            {
                return new GameBuild(candidate, ThroughDotnet: true);
            }
        }

        return null;
    }

    public static GameBuild At(string path) =>
        new(System.IO.Path.GetFullPath(path), path.EndsWith(".dll", StringComparison.OrdinalIgnoreCase));

    public string Describe() => ThroughDotnet ? $"dotnet {Path}" : Path;

    public ProcessStartInfo Command(IEnumerable<string> arguments)
    {
        var start = ThroughDotnet ? new ProcessStartInfo("dotnet") : new ProcessStartInfo(Path);
        if (ThroughDotnet)
        {
            start.ArgumentList.Add(Path);
        }

        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        return start;
    }
}
