/*
 * Entry point of the trial runner: Main picks a trial by the first argument, parses the rest into
 * TrialArgs and returns the trial's result as the process exit code. Exit code 2 marks a wrong
 * command line, which keeps it apart from the 1 that a trial returns for a fault.
 */
namespace Beamstride.Trials;

/// <summary>One trial: it plays the game hard and prints what it found, with a non-zero exit code when it found a fault.</summary>
public interface ITrial
{
    string Name { get; }

    string Description { get; }

    int Run(TrialArgs args);
}

public static class Program
{
    public static int Main(string[] args)
    {
        ITrial[] trials = [new KillTrial(), new SoakTrial(), new StormTrial()];
        // The length test comes first so that args[0] is not read when there are no arguments.
        if (args.Length == 0 || args[0] is "-h" or "--help" or "list")
        {
            Console.WriteLine("usage: dotnet run -c Release --project tools/Beamstride.Trials -- <trial> [--name value ...]");
            foreach (var t in trials)
            {
                Console.WriteLine($"  {t.Name,-8} {t.Description}");
            }

            return 0;
        }

        // Names must match exactly, including case.
        var trial = trials.FirstOrDefault(t => t.Name == args[0]);
        if (trial is null)
        {
            Console.Error.WriteLine($"No trial named '{args[0]}'. Try 'list'.");
            return 2;
        }

        TrialArgs parsed;
        try
        {
            parsed = TrialArgs.Parse(args.Skip(1).ToArray());
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }

        Console.WriteLine($"== {trial.Name}: {trial.Description}");
        return trial.Run(parsed);
    }
}
