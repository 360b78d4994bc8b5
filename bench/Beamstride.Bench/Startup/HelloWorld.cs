using System.Diagnostics;

namespace Beamstride.Bench.Startup;

/// <summary>The baseline: the smallest console app, built once in a folder of its own and launched through <c>dotnet</c> as the game is.</summary>
internal static class HelloWorld
{
    private const string Project = """
        <Project Sdk="Microsoft.NET.Sdk">
          <PropertyGroup>
            <OutputType>Exe</OutputType>
            <TargetFramework>net10.0</TargetFramework>
            <ImplicitUsings>enable</ImplicitUsings>
            <Nullable>enable</Nullable>
          </PropertyGroup>
        </Project>
        """;

    /// <summary>The command that runs it, or null when it could not be built.</summary>
    public static ProcessStartInfo? Prepare(string folder)
    {
        var dll = Path.Combine(folder, "bin", "Release", "net10.0", "hello.dll");
        if (!File.Exists(dll))
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, "hello.csproj"), Project);
            File.WriteAllText(Path.Combine(folder, "Program.cs"), "Console.WriteLine(\"hello\");\n");
            var build = new ProcessStartInfo("dotnet", ["build", "-c", "Release", "-nologo", "-v", "quiet", folder])
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            using var process = Process.Start(build);
            process?.StandardOutput.ReadToEnd();
            process?.WaitForExit();
            if (!File.Exists(dll))
            {
                return null;
            }
        }

        return new ProcessStartInfo("dotnet", [dll]);
    }
}
