/*
 * Turns finished samples into console text, in detail for one mode (Print) or as one table row per
 * mode (PrintTable). Both first reduce each sample to a Row through Quantiles, then take the
 * Median of those rows, so a printed p99 is the median of the samples' own p99s and not the p99 of
 * all frames pooled. Frame figures come from FromMenu, which leaves out the frames before the menu
 * first shows. The list of worst frames is the exception that pools the frames of all samples.
 * Nothing is kept between calls.
 */
using System.Globalization;

namespace Beamstride.Bench.Hitches;

/// <summary>Prints one mode's samples: frame-time quantiles, main-thread compiling, the first of each event, the worst frames.</summary>
public static class HitchReport
{
    /// <summary>
    /// The order here is the order of printing. A kind that no sample reached is left out of the
    /// report.
    /// </summary>
    private static readonly FrameEvent[] Firsts =
    [
        FrameEvent.RunStart, FrameEvent.Spawn, FrameEvent.Slice, FrameEvent.Kill, FrameEvent.BossAppears,
        FrameEvent.BossDies, FrameEvent.LevelUpOpens, FrameEvent.LevelUpCloses, FrameEvent.WinScreen,
        FrameEvent.LoseScreen, FrameEvent.LevelBuilt, FrameEvent.ShopOpens,
    ];

    public static void Print(string variant, List<SampleResult> samples)
    {
        Console.WriteLine();
        Console.WriteLine($"-- {variant}: {samples.Count} samples");
        // Line takes Min and Max, which throw on an empty sequence, and samples[0] is read further
        // down, so an empty list must stop here.
        if (samples.Count == 0)
        {
            return;
        }

        var rows = samples.Select(Quantiles).ToList();
        Console.WriteLine("  from the first menu frame on (median of the samples [least–most]):");
        Line("frames", rows.Select(r => (double)r.Frames), "0");
        Line("median ms", rows.Select(r => r.Median), "0.000");
        Line("p95 ms", rows.Select(r => r.P95), "0.000");
        Line("p99 ms", rows.Select(r => r.P99), "0.000");
        Line("worst ms", rows.Select(r => r.Worst), "0.00");
        Line("worst in a fight ms", rows.Select(r => r.WorstFight), "0.00");
        Line("frames > 4 ms", rows.Select(r => (double)r.Over4), "0");
        Line("frames > 2x median", rows.Select(r => (double)r.OverTwice), "0");
        Line("main-thread methods compiled", rows.Select(r => (double)r.Methods), "0");
        Line("main-thread compile ms", rows.Select(r => r.CompileMs), "0.0");
        Line("frames that compiled anything", rows.Select(r => (double)r.CompilingFrames), "0");
        Line("game build ms (before frames)", samples.Select(s => s.BuildMs), "0.0");
        Line("warm-up ms (real time)", samples.Select(s => s.WarmupMs), "0.0");
        Line("first frame waited ms", samples.Select(s => s.WaitedMs), "0.0");
        // Only the first sample's session is printed; the digest count below tells whether the
        // others ended on the same digest.
        Console.WriteLine($"  sessions: {samples[0].Summary}");
        Console.WriteLine($"  {samples[0].WarmupSummary}");
        var digests = samples.Select(s => s.Digest).Distinct().Count();
        Console.WriteLine($"  {digests} distinct digest{(digests == 1 ? "" : "s")} over the samples");

        Console.WriteLine("  the first frame of each kind (median ms [least–most], methods compiled in it):");
        foreach (var kind in Firsts)
        {
            // Events is tested as a mask because one frame can carry several events, and may then
            // be the first of several kinds. A sample without the event yields a default value
            // with Frame 0, which the filter drops.
            var firsts = samples.Select(s => s.FromMenu.FirstOrDefault(f => (f.Events & kind) != 0)).Where(f => f.Frame > 0).ToList();
            if (firsts.Count == 0)
            {
                continue;
            }

            // The three medians are taken separately, so the time, method count and frame number
            // on one line may come from different samples.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"    {kind,-14} {Median(firsts.Select(f => f.Ms)),8:0.00} [{firsts.Min(f => f.Ms):0.00}–{firsts.Max(f => f.Ms):0.00}] ms, {Median(firsts.Select(f => (double)f.MethodsCompiled)),5:0} methods, frame ~{Median(firsts.Select(f => (double)f.Frame)):0}"));
        }

        Console.WriteLine("  the worst frames over all samples:");
        // Frames of all samples compete for the twelve places, so one bad sample can fill them
        // all. The sample number printed is its zero-based place in the list.
        var worst = samples.SelectMany((s, i) => s.FromMenu.Select(f => (Sample: i, Frame: f)))
            .OrderByDescending(x => x.Frame.Ms).Take(12);
        foreach (var (sample, frame) in worst)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"    {frame.Ms,8:0.00} ms  sample {sample} frame {frame.Frame,6}  {frame.MethodsCompiled,4} methods ({frame.CompileMs:0.0} ms compiling), {frame.Collections} gen0 GCs  {frame.Phase}  {Describe(frame.Events)}"));
        }
    }

    // The run under way with no screen over it.
    private const string FightPhase = "InGame/InGame";

    /// <summary>One line per variant: the figures to compare at a glance (medians over the samples).</summary>
    public static void PrintTable(IEnumerable<(string Variant, List<SampleResult> Samples)> variants)
    {
        Console.WriteLine();
        // The column widths repeat those of the row format below; change both together or the
        // table loses its alignment.
        Console.WriteLine($"  {"variant",-28} {"median",7} {"p95",7} {"p99",7} {"worst",8} {"fight",7} {">4ms",5} {"methods",8} {"kill",7} {"waited",7}  (ms; medians over the samples)");
        foreach (var (variant, samples) in variants)
        {
            // Median gives 0 for no values, so a mode without samples would otherwise show a row
            // of zeros that looks measured.
            if (samples.Count == 0)
            {
                continue;
            }

            var rows = samples.Select(Quantiles).ToList();
            // A sample without a kill counts as 0 ms here, whereas Print drops it: kills of 0, 6
            // and 8 ms give 6.
            var kills = samples.Select(s => s.FromMenu.FirstOrDefault(f => (f.Events & FrameEvent.Kill) != 0).Ms);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {variant,-28} {Median(rows.Select(r => r.Median)),7:0.000} {Median(rows.Select(r => r.P95)),7:0.000} {Median(rows.Select(r => r.P99)),7:0.00} {Median(rows.Select(r => r.Worst)),8:0.0} {Median(rows.Select(r => r.WorstFight)),7:0.00} {Median(rows.Select(r => (double)r.Over4)),5:0} {Median(rows.Select(r => (double)r.Methods)),8:0} {Median(kills),7:0.00} {Median(samples.Select(s => s.WaitedMs)),7:0}"));
        }
    }

    private static string Describe(FrameEvent events) =>
        events == FrameEvent.None ? "(no event: a plain frame)" : events.ToString();

    /// <summary>
    /// The values are listed once because three passes read them. At least one is needed, since Min
    /// and Max throw on none.
    /// </summary>
    private static void Line(string name, IEnumerable<double> values, string format)
    {
        var list = values.ToList();
        var text = string.Create(CultureInfo.InvariantCulture,
            $"    {name,-32} {Median(list).ToString(format, CultureInfo.InvariantCulture),10} [{list.Min().ToString(format, CultureInfo.InvariantCulture)}–{list.Max().ToString(format, CultureInfo.InvariantCulture)}]");
        Console.WriteLine(text);
    }

    /// <summary>
    /// Sorts a copy and takes the middle value, or the mean of the middle two for an even count: 1,
    /// 2, 4, 9 gives (2 + 4) / 2 = 3. No values give 0.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        if (sorted.Length == 0)
        {
            return 0;
        }

        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
    }

    private sealed record Row(int Frames, double Median, double P95, double P99, double Worst, double WorstFight, int Over4, int OverTwice, long Methods, double CompileMs, int CompilingFrames);

    /// <summary>
    /// A sample that never showed the menu has no frames here, and each figure becomes 0.
    /// </summary>
    private static Row Quantiles(SampleResult sample)
    {
        var frames = sample.FromMenu.ToList();
        var sorted = frames.Select(f => f.Ms).OrderBy(v => v).ToArray();
        // Nearest rank, so the result is a frame time that was really measured: for 150 frames
        // At(0.99) is ceil(148.5) - 1, index 148. The Min keeps the index inside the array.
        double At(double q) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
        // For an even count this is the lower of the middle two, unlike Median, which averages
        // them.
        var median = At(0.5);
        // Both limits are strict: a frame of exactly 4 ms is not counted. DefaultIfEmpty gives 0
        // for a sample with no fight frame, where Max would throw.
        return new Row(
            frames.Count,
            median,
            At(0.95),
            At(0.99),
            sorted.Length == 0 ? 0 : sorted[^1],
            frames.Where(f => f.Phase == FightPhase).Select(f => f.Ms).DefaultIfEmpty(0).Max(),
            frames.Count(f => f.Ms > 4),
            frames.Count(f => f.Ms > 2 * median),
            frames.Sum(f => (long)f.MethodsCompiled),
            frames.Sum(f => f.CompileMs),
            frames.Count(f => f.MethodsCompiled > 0));
    }
}
