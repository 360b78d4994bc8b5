using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace Beamstride.Desktop.Tests.Window;

/// <summary>
/// The real executable (<c>dotnet Beamstride.dll …</c>) started in a folder of its own, with what it
/// printed and its JSON summary read back after it exits.
/// </summary>
internal sealed class AppProcess : IDisposable
{
    private static readonly TimeSpan WindowWait = TimeSpan.FromSeconds(60);
    private readonly Process _process;
    private readonly StringBuilder _output = new();

    private AppProcess(string folder, Process process)
    {
        Folder = folder;
        _process = process;
        _process.OutputDataReceived += (_, e) => Append(e.Data);
        _process.ErrorDataReceived += (_, e) => Append(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>The working directory, also the home folder, so nothing lands in the real user's pictures.</summary>
    public string Folder { get; }

    public string StatsPath => Path.Combine(Folder, "stats.json");

    public string ScreenshotPath => Path.Combine(Folder, "last-frame.png");

    public int ProcessId => _process.Id;

    public string Output
    {
        get
        {
            lock (_output)
            {
                return _output.ToString();
            }
        }
    }

    /// <summary>Starts the demo with a frame limit, writing its last frame and its summary into its folder.</summary>
    public static AppProcess Start(int frames, string window = "540x960", params string[] extra)
    {
        var folder = Directory.CreateTempSubdirectory("beamstride-desktop-").FullName;
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Beamstride.dll"));
        foreach (var arg in new[] { "--demo", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--window", window, "--screenshot", Path.Combine(folder, "last-frame.png"), "--stats", Path.Combine(folder, "stats.json"), "--save-dir", Path.Combine(folder, "save") }.Concat(extra))
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["HOME"] = folder;
        start.Environment["XDG_PICTURES_DIR"] = Path.Combine(folder, "no-pictures-folder");
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        return new AppProcess(folder, Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start"));
    }

    /// <summary>
    /// Starts the game with exactly <paramref name="args"/> in a folder of its own (its home too);
    /// <paramref name="environment"/> may change the environment it gets.
    /// </summary>
    /// <param name="beforeStart">Called with the folder before the game starts, to put files in place.</param>
    public static AppProcess Launch(IEnumerable<string> args, Action<IDictionary<string, string?>>? environment = null, Action<string>? beforeStart = null)
    {
        var folder = Directory.CreateTempSubdirectory("beamstride-cli-").FullName;
        beforeStart?.Invoke(folder);
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Beamstride.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg.Replace("{folder}", folder, StringComparison.Ordinal));
        }

        start.Environment["HOME"] = folder;
        start.Environment["XDG_DATA_HOME"] = Path.Combine(folder, "data");
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        environment?.Invoke(start.Environment);
        return new AppProcess(folder, Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start"));
    }

    public bool HasExited => _process.HasExited;

    /// <summary>Types <paramref name="line"/> on the game's console (a process started by <see cref="Launch"/>).</summary>
    public void Answer(string line)
    {
        _process.StandardInput.WriteLine(line);
        _process.StandardInput.Close();
    }

    /// <summary>The X window id of this process's window, once it is mapped.</summary>
    public string WaitForWindow()
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < WindowWait)
        {
            if (_process.HasExited)
            {
                throw new InvalidOperationException($"The game exited ({_process.ExitCode}) before its window appeared:\n{Output}");
            }

            var ids = Tool("xdotool", "search", "--onlyvisible", "--pid", _process.Id.ToString(CultureInfo.InvariantCulture));
            var id = ids.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
            if (id is not null)
            {
                return id;
            }

            Thread.Sleep(100);
        }

        throw new TimeoutException($"No window within {WindowWait.TotalSeconds} s:\n{Output}");
    }

    /// <summary>Waits for the frame limit to end the run; the exit code.</summary>
    public int WaitForExit(TimeSpan? timeout = null)
    {
        if (!_process.WaitForExit(timeout ?? TimeSpan.FromSeconds(90)))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not finish its frames in time:\n{Output}");
        }

        _process.WaitForExit();
        return _process.ExitCode;
    }

    public JsonObject Stats()
    {
        Assert.True(File.Exists(StatsPath), $"No summary was written:\n{Output}");
        return JsonNode.Parse(File.ReadAllText(StatsPath))!.AsObject();
    }

    /// <summary>Runs a command-line tool to the end and returns what it printed.</summary>
    public static string Tool(string name, params string[] args)
    {
        var start = new ProcessStartInfo(name) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        return output;
    }

    public static bool HasTool(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            if (File.Exists(Path.Combine(dir, name)))
            {
                return true;
            }
        }

        return false;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }

        _process.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void Append(string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (_output)
        {
            _output.AppendLine(line);
        }
    }
}
