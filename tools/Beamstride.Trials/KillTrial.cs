/*
 * Tests that saves survive a hard kill by running the game as a child process on one temporary
 * folder, round after round. In each round Run starts the child, polls the save file and folds
 * what it reads into a running best, kills the child, then reopens the save through
 * FileSettingsStore and compares. Both the folder and the best figures carry over between rounds,
 * so progress builds up and a loss shows against what earlier rounds saw. The exit code is 0 only
 * when no round found a bad load or a loss.
 */
using System.Diagnostics;
using System.Globalization;
using Beamstride.Engine.Diagnostics;
using Beamstride.Engine.Settings;

namespace Beamstride.Trials;

/// <summary>
/// Kills the real game (SIGKILL) again and again while the built-in player plays on one save
/// folder, half the time at a random moment and half the time the instant a save write begins.
/// After each kill the save must load without a complaint and hold at least every level, win and
/// item seen on disk before it.
/// </summary>
public sealed class KillTrial : ITrial
{
    public string Name => "kill";

    public string Description => "kill -9 the game during play and save writes; the save must always load and keep every level and purchase (--kills 200 --seed 1)";

    public int Run(TrialArgs args)
    {
        var kills = args.Int("kills", 200);
        var seed = args.Int("seed", 1);
        var random = new Random(seed);
        var folder = Directory.CreateTempSubdirectory("beamstride-kill-").FullName;
        var save = Path.Combine(folder, "save");
        var file = Path.Combine(save, FileSettingsStore.DefaultFileName);
        var exe = Path.Combine(AppContext.BaseDirectory, "Beamstride.dll");

        Directory.CreateDirectory(save);
        var seen = new SaveFigures();
        int duringWrite = 0, badSaves = 0, lostLevels = 0, lostItems = 0, lostWins = 0;
        var watch = Stopwatch.StartNew();
        for (var k = 0; k < kills; k++)
        {
            // Odd rounds wait for a save write before killing; even rounds kill as soon as the
            // play time is up.
            var atWrite = k % 2 == 1;
            // Each round gets its own game seed, so play differs between rounds while the sequence
            // of seeds follows from --seed.
            using var child = Start(exe, save, seed + k);
            using var writes = new FileSystemWatcher(save) { Filter = "*.tmp" };
            var writeBegan = new ManualResetEventSlim();
            writes.Created += (_, _) => writeBegan.Set();
            writes.EnableRaisingEvents = true;

            // Let it play a while first, watching what reaches the disk.
            // Mostly short plays, so many kills land in start-up and early saves; one in four plays
            // long enough to finish levels and shop, so wins and purchases are on disk to lose.
            var playFor = TimeSpan.FromMilliseconds(random.Next(4) == 0 ? random.Next(8000, 30000) : random.Next(600, 5000));
            var until = Stopwatch.StartNew();
            while (until.Elapsed < playFor && !child.HasExited)
            {
                // Only figures actually read from the disk raise the best, so a round is never
                // blamed for progress that had not been saved. A failed read gives null, which
                // Absorb ignores.
                seen.Absorb(ReadQuietly(file));
                Thread.Sleep(15);
            }

            if (atWrite)
            {
                // Writes during the play time have probably set the event already; clearing it
                // makes the wait end on a fresh write. If none comes within five seconds the kill
                // goes ahead anyway.
                writeBegan.Reset();
                writeBegan.Wait(TimeSpan.FromSeconds(5));
            }

            if (!child.HasExited)
            {
                child.Kill();
            }

            // The folder is examined only once the process is gone, so nothing is still writing to
            // it during the checks.
            child.WaitForExit();
            // A temporary file left behind is taken as the sign that the kill landed inside a
            // write. This feeds the report and does not affect the exit code.
            if (Directory.EnumerateFiles(save, "*.tmp").Any())
            {
                duringWrite++;
            }

            // A new log each round means that the warnings found below belong to this load alone.
            var log = new EngineLog();
            using (var store = new FileSettingsStore(save, log))
            {
                var complaints = log.Lines.Where(l => l.Level >= LogLevel.Warning).ToList();
                if (complaints.Count > 0)
                {
                    badSaves++;
                    Console.WriteLine($"kill {k}: the save did not load cleanly: {complaints[0].Text}");
                }

                // The comparison has to come before Absorb, which would merge these figures into
                // the best and hide a loss. The best keeps its maximum: if 5 was seen and the save
                // holds 4, this round counts, and so does each later one until the save is back at
                // 5.
                var now = SaveFigures.Of(store);
                if (now.Level < seen.Level)
                {
                    lostLevels++;
                    Console.WriteLine($"kill {k}: level {now.Level} after {seen.Level} was on disk");
                }

                if (now.Wins < seen.Wins)
                {
                    lostWins++;
                    Console.WriteLine($"kill {k}: {now.Wins} wins after {seen.Wins} were on disk");
                }

                if (now.Items < seen.Items)
                {
                    lostItems++;
                    Console.WriteLine($"kill {k}: {now.Items} items after {seen.Items} were on disk");
                }

                seen.Absorb(now);
            }

            if ((k + 1) % 20 == 0)
            {
                Console.WriteLine($"  {k + 1} kills, {watch.Elapsed.TotalSeconds:F0} s: level {seen.Level}, wins {seen.Wins}, items {seen.Items}, coins {seen.Coins}");
            }
        }

        Console.WriteLine();
        Console.WriteLine("| kills | during a save write | saves that did not load cleanly | levels lost | wins lost | items lost | level reached | wins | items |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {kills} | {duringWrite} | {badSaves} | {lostLevels} | {lostWins} | {lostItems} | {seen.Level} | {seen.Wins} | {seen.Items} |"));
        Directory.Delete(folder, recursive: true);
        return badSaves + lostLevels + lostWins + lostItems == 0 ? 0 : 1;
    }

    private static Process Start(string exe, string save, int seed)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The run count is far more than a play of at most 30 seconds should finish, so the game
        // is still going when the kill comes. Passing the arguments as a list spares the save path
        // any quoting.
        foreach (var arg in new[] { exe, "--headless", "--autoplay", "--runs", "100000", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--save-dir", save })
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
        // The output is read and thrown away because a child whose redirected pipe fills up would
        // block on its next write and stop playing.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>
    /// The game may be replacing the file at this moment or may not have written one yet, so a
    /// failed read means no news rather than a fault. Faults are judged only after the kill.
    /// </summary>
    private static SaveFigures? ReadQuietly(string file)
    {
        try
        {
            return SaveFigures.Of(MemorySettingsStore.FromFileText(File.ReadAllText(file)));
        }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>What must never go down in a save: the level, the wins and the items owned.</summary>
    private sealed class SaveFigures
    {
        public int Level { get; private set; }

        public int Wins { get; private set; }

        public int Items { get; private set; }

        public int Coins { get; private set; }

        public static SaveFigures Of(ISettingsStore store)
        {
            var items = store.GetString("items");
            return new SaveFigures
            {
                Level = store.GetInt("level", 1),
                Wins = store.GetInt("win_count"),
                Items = items.Length == 0 ? 0 : items.Split(',').Length,
                Coins = store.GetInt("coin"),
            };
        }

        public void Absorb(SaveFigures? other)
        {
            if (other is null)
            {
                return;
            }

            Level = Math.Max(Level, other.Level);
            Wins = Math.Max(Wins, other.Wins);
            Items = Math.Max(Items, other.Items);
            // Coins fall when the player shops, so the latest figure is kept instead of the
            // highest, and it is only printed.
            Coins = other.Coins;
        }
    }
}
