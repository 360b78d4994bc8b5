using System.Diagnostics;
using System.Globalization;

namespace Beamstride.Bench.Hitches;

/// <summary>
/// Frame hitches in a cold process: each sample is a fresh process (<see cref="HitchSampleRun"/>)
/// that plays level runs headless with the built-in player and times every frame. Reports, over all
/// samples and from the first menu frame on, the median, p95, p99 and worst frame, the methods the
/// main thread compiled, the first time each kind of event happened and what it cost, and the worst
/// frames with what the game was doing in them.
/// </summary>
public sealed class HitchBenchmark : IBenchmark
{
    public string Name => "hitches";

    public string Description => "worst frames of cold sessions, each sample a fresh process [samples] [--seed S] [--runs N] [--warmup none|background|wait|all] [--env K=V]";

    public void Run(string[] args)
    {
        var samples = 5;
        var seed = 1;
        var runs = 2;
        var modes = new List<WarmupMode> { WarmupMode.None };
        var env = new List<(string Key, string Value)>();
        for (var i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new FormatException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--seed":
                    seed = int.Parse(Next(), CultureInfo.InvariantCulture);
                    break;
                case "--runs":
                    runs = int.Parse(Next(), CultureInfo.InvariantCulture);
                    break;
                case "--warmup":
                    var mode = Next();
                    modes = mode == "all" ? [.. Enum.GetValues<WarmupMode>()] : [Enum.Parse<WarmupMode>(mode, ignoreCase: true)];
                    break;
                case "--env":
                    var pair = Next().Split('=', 2);
                    env.Add((pair[0], pair.Length > 1 ? pair[1] : ""));
                    break;
                default:
                    samples = int.Parse(args[i], CultureInfo.InvariantCulture);
                    break;
            }
        }

        var folder = Path.Combine(Path.GetTempPath(), $"beamstride-hitches-{Environment.ProcessId}");
        Directory.CreateDirectory(folder);
        Console.WriteLine($"{samples} samples per mode, seed {seed}, {runs} level runs each{(env.Count == 0 ? "" : ", " + string.Join(' ', env.Select(e => $"{e.Key}={e.Value}")))}");

        // Modes take turns sample by sample, so that a machine busy for a while weighs on all alike.
        var results = modes.ToDictionary(m => m, _ => new List<SampleResult>());
        for (var s = 0; s < samples; s++)
        {
            foreach (var mode in modes)
            {
                var file = Path.Combine(folder, $"{mode}-{s}.csv");
                var options = new SampleOptions(seed, runs, file, mode);
                if (RunChild(options, env) is { } problem)
                {
                    Console.WriteLine($"  sample {s} ({mode}) failed: {problem}");
                    continue;
                }

                results[mode].Add(SampleResult.Read(file));
            }
        }

        foreach (var mode in modes)
        {
            HitchReport.Print(mode, results[mode]);
        }

        Directory.Delete(folder, recursive: true);
    }

    /// <summary>Runs one sample in a fresh process of this same benchmark program; null when it went well.</summary>
    private static string? RunChild(SampleOptions options, List<(string Key, string Value)> env)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };

        // Under `dotnet bench.dll` the process is the host and the program is its first argument.
        var entry = typeof(HitchBenchmark).Assembly.Location;
        if (!Path.GetFileNameWithoutExtension(start.FileName).Equals(Path.GetFileNameWithoutExtension(entry), StringComparison.OrdinalIgnoreCase))
        {
            start.ArgumentList.Add(entry);
        }

        start.ArgumentList.Add("hitch-sample");
        foreach (var arg in options.ToArgs())
        {
            start.ArgumentList.Add(arg);
        }

        foreach (var (key, value) in env)
        {
            start.Environment[key] = value;
        }

        using var child = Process.Start(start)!;
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = child.StandardError.ReadToEndAsync();
        child.WaitForExit();
        if (child.ExitCode != 0 || !File.Exists(options.OutPath))
        {
            return $"exit {child.ExitCode}: {stderr.Result.Trim()} {stdout.Result.Trim()}".Trim();
        }

        return null;
    }
}
