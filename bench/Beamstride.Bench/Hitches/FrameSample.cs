using System.Globalization;

namespace Beamstride.Bench.Hitches;

/// <summary>One frame of a sample: how long it took, what the main thread compiled in it, what the game did.</summary>
public readonly record struct FrameSample(int Frame, double Ms, int MethodsCompiled, double CompileMs, int Collections, FrameEvent Events, string Phase)
{
    public string ToLine() => string.Create(CultureInfo.InvariantCulture, $"{Frame},{Ms:0.####},{MethodsCompiled},{CompileMs:0.####},{Collections},{(int)Events},{Phase}");

    public static FrameSample Parse(string line)
    {
        var parts = line.Split(',');
        return new FrameSample(
            int.Parse(parts[0], CultureInfo.InvariantCulture),
            double.Parse(parts[1], CultureInfo.InvariantCulture),
            int.Parse(parts[2], CultureInfo.InvariantCulture),
            double.Parse(parts[3], CultureInfo.InvariantCulture),
            int.Parse(parts[4], CultureInfo.InvariantCulture),
            (FrameEvent)int.Parse(parts[5], CultureInfo.InvariantCulture),
            parts[6]);
    }
}
