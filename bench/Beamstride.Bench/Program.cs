/*
 * Finds the benchmarks by reflection, so a concrete IBenchmark class with a public parameterless
 * constructor joins the list without being registered. Main sorts them by name, then prints the
 * list, runs the one named by the first argument, or runs all of them in turn. The exit code is 0
 * after a listing or a run and 2 for an unknown name.
 */
using System.Reflection;

namespace Beamstride.Bench;

/// <summary>One benchmark: it prints its own figures. Benchmarks report, they never pass or fail.</summary>
public interface IBenchmark
{
    /// <summary>Short name used on the command line, e.g. "tweens".</summary>
    string Name { get; }

    string Description { get; }

    void Run(string[] args);
}

public static class Program
{
    public static int Main(string[] args)
    {
        var benchmarks = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();

        if (args.Length == 0 || args[0] is "-h" or "--help" or "list")
        {
            Console.WriteLine("usage: dotnet run -c Release --project bench/Beamstride.Bench -- <name|all> [options]");
            foreach (var b in benchmarks)
            {
                Console.WriteLine($"  {b.Name,-12} {b.Description}");
            }

            return 0;
        }

        // The match is case-sensitive, so 'Render' selects nothing.
        var chosen = args[0] == "all" ? benchmarks : benchmarks.Where(b => b.Name == args[0]).ToList();
        if (chosen.Count == 0)
        {
            Console.Error.WriteLine($"No benchmark named '{args[0]}'. Try 'list'.");
            return 2;
        }

        foreach (var b in chosen)
        {
            Console.WriteLine($"== {b.Name}: {b.Description}");
            // The benchmark's own name is dropped: 'render --frames 80' hands over only '--frames'
            // and '80'.
            b.Run(args.Skip(1).ToArray());
        }

        return 0;
    }
}
