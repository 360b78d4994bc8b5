/*
 * Splits the argument array into name and text pairs up front, but converts numbers only on
 * request, so a malformed number fails in Int, not in Parse.
 */
using System.Globalization;

namespace Beamstride.Trials;

/// <summary>"--name value" pairs of a trial's command line.</summary>
public sealed class TrialArgs
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public static TrialArgs Parse(string[] args)
    {
        var parsed = new TrialArgs();
        for (var i = 0; i < args.Length; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal) || i + 1 >= args.Length)
            {
                throw new FormatException($"Expected '--name value', not '{args[i]}'.");
            }

            // The key is read before the increment moves on to the value, so "--n 5" stores "n" as
            // "5"; a repeated name keeps its last value.
            parsed._values[args[i][2..]] = args[++i];
        }

        return parsed;
    }

    public int Int(string name, int fallback)
    {
        if (!_values.TryGetValue(name, out var text))
        {
            return fallback;
        }

        // Zero passes, while negative, overflowing or non-numeric text throws; the fallback skips
        // this check.
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) && value >= 0
            ? value
            : throw new FormatException($"--{name} needs a whole number, not '{text}'.");
    }

    public string? Text(string name) => _values.GetValueOrDefault(name);
}
