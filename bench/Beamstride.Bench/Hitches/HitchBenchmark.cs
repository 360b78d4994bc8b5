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

    public string Description => "worst frames of cold sessions, each sample a fresh process [samples] [--seed S] [--runs N] [--warmup MODE[,MODE]|all] [--env K=V] [--variant NAME:MODE[:K=V,K=V]] [--window FRAMES] [--jit-log]";

    public void Run(string[] args)
    {
        var samples = 5;
        var seed = 1;
        var runs = 2;
        var modes = new List<WarmupMode> { WarmupMode.None };
        var env = new List<(string Key, string Value)>();
        var variants = new List<Variant>();
        var jitLog = false;
        int? windowFrames = null;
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
                    modes = mode == "all" ? [.. Enum.GetValues<WarmupMode>()] : [.. mode.Split(',').Select(m => Enum.Parse<WarmupMode>(m, ignoreCase: true))];
                    break;
                case "--jit-log":
                    jitLog = true;
                    break;
                case "--window":
                    windowFrames = int.Parse(Next(), CultureInfo.InvariantCulture);
                    break;
                case "--variant":
                    variants.Add(Variant.Parse(Next()));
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

        if (variants.Count == 0)
        {
            variants = [.. modes.Select(m => new Variant(m.ToString().ToLowerInvariant(), m, env))];
        }

        var folder = Path.Combine(Path.GetTempPath(), $"beamstride-hitches-{Environment.ProcessId}");
        Directory.CreateDirectory(folder);
        Console.WriteLine(windowFrames is { } w
            ? $"{samples} samples per variant, seed {seed}, in a 540x960 window for {w} frames each (frame times are whole frames, paced at 60 Hz)"
            : $"{samples} samples per variant, seed {seed}, {runs} level runs each");

        // Variants take turns sample by sample, so that a machine busy for a while weighs on all alike.
        var results = variants.ToDictionary(v => v.Name, _ => new List<SampleResult>());
        for (var s = 0; s < samples; s++)
        {
            foreach (var variant in variants)
            {
                var file = Path.Combine(folder, $"{variant.Name}-{s}.csv");
                var options = new SampleOptions(seed, runs, file, variant.Mode, jitLog, windowFrames);
                if (RunChild(options, variant.Environment) is { } problem)
                {
                    Console.WriteLine($"  sample {s} ({variant.Name}) failed: {problem}");
                    continue;
                }

                results[variant.Name].Add(SampleResult.Read(file));
            }
        }

        foreach (var variant in variants)
        {
            HitchReport.Print(variant.Describe(), results[variant.Name]);
        }

        HitchReport.PrintTable(variants.Select(v => (v.Name, results[v.Name])));

        if (jitLog)
        {
            Console.WriteLine($"The methods compiled in each slow frame are in {folder}/*.jit (frame, tier, method).");
            return;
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

    /// <summary>One way of running the samples: a name, the warm-up mode and the runtime settings of the child.</summary>
    private sealed record Variant(string Name, WarmupMode Mode, List<(string Key, string Value)> Environment)
    {
        /// <summary>NAME:MODE or NAME:MODE:K=V,K=V.</summary>
        public static Variant Parse(string text)
        {
            var parts = text.Split(':', 3);
            if (parts.Length < 2)
            {
                throw new FormatException($"--variant wants NAME:MODE[:K=V,K=V], not '{text}'");
            }

            var env = parts.Length < 3 ? new List<(string, string)>() : parts[2].Split(',', StringSplitOptions.RemoveEmptyEntries)
                .Select(p => p.Split('=', 2)).Select(p => (p[0], p.Length > 1 ? p[1] : "")).ToList();
            return new Variant(parts[0], Enum.Parse<WarmupMode>(parts[1], ignoreCase: true), env);
        }

        public string Describe() =>
            $"{Name} (warm-up {Mode.ToString().ToLowerInvariant()}{(Environment.Count == 0 ? "" : "; " + string.Join(' ', Environment.Select(e => $"{e.Key}={e.Value}")))})";
    }
}
