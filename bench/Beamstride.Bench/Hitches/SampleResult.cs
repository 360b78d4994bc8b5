using System.Globalization;
using System.Text.RegularExpressions;

namespace Beamstride.Bench.Hitches;

/// <summary>A sample's file read back: its frames and the line that sums up the session.</summary>
public sealed partial class SampleResult
{
    public required IReadOnlyList<FrameSample> Frames { get; init; }

    public required double BuildMs { get; init; }

    public required double WarmupMs { get; init; }

    public required string Summary { get; init; }

    /// <summary>How long the first frame waited for the warm-up.</summary>
    public required double WaitedMs { get; init; }

    public required string WarmupSummary { get; init; }

    public required string Digest { get; init; }

    /// <summary>The frames from the first that ended with the menu shown, as the summary measures them.</summary>
    public IEnumerable<FrameSample> FromMenu => Frames.SkipWhile(f => (f.Events & FrameEvent.Menu) == 0);

    public static SampleResult Read(string path)
    {
        var lines = File.ReadAllLines(path);
        var head = lines[0];
        double Figure(string name) => double.Parse(FigurePattern(name).Match(head).Groups[1].Value, CultureInfo.InvariantCulture);
        return new SampleResult
        {
            BuildMs = Figure("build"),
            WarmupMs = Figure("warm-up"),
            Summary = head.TrimStart('#', ' '),
            WaitedMs = Figure("waited"),
            WarmupSummary = lines[1].TrimStart('#', ' '),
            Digest = DigestPattern().Match(head).Groups[1].Value,
            Frames = lines.Skip(2).Where(l => l.Length > 0).Select(FrameSample.Parse).ToList(),
        };
    }

    private static Regex FigurePattern(string name) => new($@"{Regex.Escape(name)} ([0-9.]+) ms");

    [GeneratedRegex("digest ([0-9a-f]+)")]
    private static partial Regex DigestPattern();
}
