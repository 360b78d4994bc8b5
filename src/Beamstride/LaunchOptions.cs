/*
 * Turns the argument list into one immutable record that says what the session should do, or stops
 * with a FormatException whose message names the offending option or word. Parse walks the list
 * once with a shared index, and small local functions inside it read an option's value and move
 * that index past it. Each recognised option replaces the record with a changed copy, so a later
 * option overrides an earlier one that sets the same property. Numbers are read with the invariant
 * culture, so the machine's language does not change what is accepted. Options are not checked
 * against each other here, and nothing is opened, saved or started.
 */
using System.Globalization;
using Beamstride.Game.Autoplay;

namespace Beamstride;

/// <summary>The executable's command line.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }

    /// <summary>
    /// Test this before reading AutoplayProfile, which Parse sets only together with it.
    /// </summary>
    public bool Autoplay { get; init; }

    /// <summary>Who the built-in player of <c>--autoplay</c> plays like: the default sharp player, or a novice.</summary>
    public AutoPlayProfile AutoplayProfile { get; init; }

    /// <summary>
    /// Null when the option was not given. Zero never comes from Parse, because Count(1) refuses
    /// it; the same holds for Frames.
    /// </summary>
    public int? Runs { get; init; }

    public int? Frames { get; init; }

    /// <summary>
    /// The mask clears the sign bit, because TickCount turns negative after long uptimes: -1
    /// becomes 2147483647. The clock is read once when the record is first made; the copies made by
    /// "with" keep that number. A seed from the command line is not masked and may be negative.
    /// </summary>
    public int Seed { get; init; } = Environment.TickCount & 0x7FFFFFFF;

    /// <summary>
    /// Needed because any int is a valid seed, so Seed alone cannot tell a chosen number from one
    /// taken from the clock.
    /// </summary>
    public bool SeedGiven { get; init; }

    /// <summary>
    /// Null when not given and never blank when Parse sets it. Parse does not look at the
    /// environment variable that the usage text names.
    /// </summary>
    public string? SaveDir { get; init; }

    public string? ScreenshotPath { get; init; }

    public string? StatsPath { get; init; }

    public bool Demo { get; init; }

    public bool Powers { get; init; }

    /// <summary>
    /// Null when no size was given; otherwise both sides are within 64 to 16384, as ParseSize
    /// checks.
    /// </summary>
    public (int Width, int Height)? WindowSize { get; init; }

    public bool ShowHelp { get; init; }

    public bool ShowVersion { get; init; }

    /// <summary>
    /// Both --windowed and --fullscreen write this, so the last one given decides.
    /// </summary>
    public bool FullScreen { get; init; }

    /// <summary>Start on this level (the save's level is set to it), for trying levels.</summary>
    public int? Level { get; init; }

    /// <summary>
    /// Only records the request: Parse neither asks the question nor touches saved data.
    /// </summary>
    public bool ResetProgress { get; init; }

    /// <summary>Answers yes to the question <c>--reset-progress</c> asks.</summary>
    public bool Yes { get; init; }

    /// <summary>"drag" or "pointer": how the mouse aims the beams (saved; the pause overlay switches it too).</summary>
    public string? Aim { get; init; }

    /// <summary>Turns the sound switch off, as the menu's sound button does.</summary>
    public bool Mute { get; init; }

    /// <summary>
    /// Headless: compile the fight's code paths before the first frame, as a window does while its
    /// menu shows, so that no frame of the runs pays for compiling (for measuring frame times).
    /// </summary>
    public bool WarmUp { get; init; }

    public string? RecordPath { get; init; }

    public string? ReplayPath { get; init; }

    /// <summary>With --replay: play it in the window to watch, at the recorded frame lengths.</summary>
    public bool Watch { get; init; }

    /// <summary>Frames between the state digests of a recording.</summary>
    public int? DigestEvery { get; init; }

    /// <summary>The text of <c>--help</c>, headed by the game's name and <paramref name="version"/>.</summary>
    public static string Usage(string version) => $"Beamstride {version} — a one-finger laser-eyed action game.\n\n" + UsageText;

    /// <summary>
    /// Written by hand apart from the switch in Parse, so a new or changed option must be edited in
    /// both places. Defaults quoted here are text only: DigestEvery, for one, stays null when its
    /// option is absent.
    /// </summary>
    private const string UsageText = """
        usage: Beamstride [options]
          --headless           no window; fixed 60 Hz frames as fast as the machine allows
          --autoplay [novice]  a built-in player plays through the same pointer input a person uses;
                               "novice" plays like a newcomer (a quarter-second reaction, a slower
                               finger, aim that wanders, a finger that slips off now and then)
          --runs N             stop after N level runs have ended (and the next level is built)
          --frames N           stop after N frames
          --seed N             seed the random source (headless runs with the same seed and
                               save data play the same)
          --save-dir D         keep the save data in folder D (also: BEAMSTRIDE_SAVE_DIR)
          --screenshot FILE    write a PNG of the last frame on exit (windowed mode)
          --stats FILE         write a JSON summary at exit
          --size WxH           window size, e.g. 540x960 (also: --window WxH)
          --windowed           start in a window (the default)
          --fullscreen         start full screen (F11 switches at any time)
          --level N            start on level N (the save's level is set to N), for trying levels
          --reset-progress     forget the saved level, coins, items and switches (asks first)
          --yes                answer yes to what --reset-progress asks
          --mute               turn the sound off (the menu's sound switch, saved)
          --warm-up            headless: compile the fight's code before the first frame, as the
                               window does while the menu shows (for measuring frame times)
          --aim drag|pointer   aim by dragging (the default) or at the pointer (saved; also on
                               the pause overlay)
          --powers             every power at its top level from the start of each run (to try them)
          --record FILE        record the session (seed, save data, input) to play it again
          --digest-every N     with --record: a digest of the game's state every N frames
                               (default 30; 1 names the very frame a replay first differs)
          --replay FILE        play a recorded session again, headless, and say whether it
                               played the same (the save folder is not touched)
          --watch              with --replay: play it in the window, to watch it
          --demo               show the renderer's demo scene instead of the game
          --version            show the game's version
          -h, --help           show this text

        exit codes: 0 done, 1 crashed, 2 bad command line or no display, 3 the session could not be
        saved, 4 a level run did not end within an hour of game time, 5 a replay
        did not play the same
        """;

    /// <summary>Parses the arguments; throws <see cref="FormatException"/> with a message a person can act on.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var options = new LaunchOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Takes the next argument and moves i onto it, so the loop's own i++ then lands on the
            // following option. With "--runs 3 --mute", i goes from 0 to 1 here and the loop goes
            // on at 2. The variable arg keeps the option's name for error messages.
            string Value()
            {
                // Only a double dash marks the next option, so "--seed -5" still reads -5, while
                // "--runs --mute" is reported as a missing value.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new FormatException($"{arg} needs a value.");
                }

                return args[++i];
            }

            // An empty path would quietly mean the working folder, or the real save folder.
            string PathValue()
            {
                var text = Value();
                if (string.IsNullOrWhiteSpace(text))
                {
                    throw new FormatException($"{arg} needs a path, not an empty one.");
                }

                return text;
            }

            // The profile is optional: a following option (or nothing) leaves the default player.
            AutoPlayProfile ProfileValue()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    return AutoPlayProfile.Default;
                }

                var text = args[++i];
                return text == "novice" ? AutoPlayProfile.Novice : throw new FormatException($"--autoplay takes nothing or 'novice', not '{text}'.");
            }

            int Count(int min)
            {
                var text = Value();
                // Text that is not a number and numbers too large for an int both make TryParse
                // return false, so they end in the same message as a number below min.
                if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min)
                {
                    throw new FormatException($"{arg} needs a whole number of at least {min}, not '{text}'.");
                }

                return n;
            }

            int CountAtMost(int min, int max)
            {
                var n = Count(min);
                // Numbers that are too small have already failed in Count: "--level 0" is told "at
                // least 1", while "--level 100001" is told "from 1 to 100000".
                return n <= max ? n : throw new FormatException($"{arg} needs a whole number from {min} to {max}, not '{n}'.");
            }

            // The order inside --aim matters: Value() moves i first, so args[i] afterwards is the
            // value and not the option. The --autoplay arm always sets the profile, so a later
            // plain --autoplay puts the default player back.
            options = arg switch
            {
                "--headless" => options with { Headless = true },
                "--autoplay" => options with { Autoplay = true, AutoplayProfile = ProfileValue() },
                "--runs" => options with { Runs = Count(1) },
                "--frames" => options with { Frames = Count(1) },
                "--seed" => options with { Seed = ParseSeed(arg, Value()), SeedGiven = true },
                "--save-dir" => options with { SaveDir = PathValue() },
                "--screenshot" => options with { ScreenshotPath = PathValue() },
                "--stats" => options with { StatsPath = PathValue() },
                "--window" or "--size" => options with { WindowSize = ParseSize(arg, Value()) },
                "--windowed" => options with { FullScreen = false },
                "--fullscreen" => options with { FullScreen = true },
                "--level" => options with { Level = CountAtMost(1, 100_000) },
                "--reset-progress" => options with { ResetProgress = true },
                "--yes" => options with { Yes = true },
                "--mute" => options with { Mute = true },
                "--warm-up" => options with { WarmUp = true },
                "--aim" => options with { Aim = Value() is "drag" or "pointer" ? args[i] : throw new FormatException($"--aim is drag or pointer, not '{args[i]}'.") },
                "--version" => options with { ShowVersion = true },
                "--demo" => options with { Demo = true },
                "--powers" => options with { Powers = true },
                "--record" => options with { RecordPath = PathValue() },
                "--replay" => options with { ReplayPath = PathValue() },
                "--digest-every" => options with { DigestEvery = Count(1) },
                "--watch" => options with { Watch = true },
                "-h" or "--help" => options with { ShowHelp = true },
                _ => throw new FormatException($"Unknown option '{arg}'. Try --help."),
            };
        }

        // Reached only when every argument was understood: --help and --version merely set flags,
        // so a bad option after them still throws.
        return options;
    }

    private static int ParseSeed(string arg, string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)
            ? seed
            : throw new FormatException($"{arg} needs a whole number, not '{text}'.");

    private static (int, int) ParseSize(string arg, string text)
    {
        var parts = text.Split('x', 'X');
        // The count is tested first, so "540" and "1x2x3" fail before parts[1] is read or a third
        // part is ignored. "540x" splits into two parts but fails on the empty second one. Both
        // limits are inclusive.
        if (parts.Length == 2 &&
            int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var w) &&
            int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var h) &&
            w >= 64 && h >= 64 && w <= 16384 && h <= 16384)
        {
            return (w, h);
        }

        throw new FormatException($"{arg} needs a size like 540x960 (64 to 16384 each), not '{text}'.");
    }
}
