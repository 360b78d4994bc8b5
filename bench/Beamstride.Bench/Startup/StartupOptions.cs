/*
 * Turns the arguments into one immutable record in a single pass, starting from nine rounds and no
 * chosen game; a repeated option overwrites the earlier one.
 */
namespace Beamstride.Bench.Startup;

/// <summary>The start-up benchmark's command line.</summary>
internal sealed record StartupOptions(int Repeats, GameBuild? Game, bool Cold, bool NoWindow)
{
    public static StartupOptions Parse(string[] args)
    {
        var repeats = 9;
        GameBuild? game = null;
        var cold = false;
        var noWindow = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard needs a following whole number above 0. With "--repeats 0" it fails,
                // so both words fall through to the default case, are reported as ignored, and the
                // count stays as it was.
                case "--repeats" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0:
                    repeats = n;
                    i++;
                    break;
                case "--game" when i + 1 < args.Length:
                    game = GameBuild.At(args[++i]);
                    break;
                case "--cold":
                    cold = true;
                    break;
                case "--no-window":
                    noWindow = true;
                    break;
                default:
                    Console.WriteLine($"startup: ignoring '{args[i]}'");
                    break;
            }
        }

        return new StartupOptions(repeats, game, cold, noWindow);
    }
}
