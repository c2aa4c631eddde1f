/*
 * Runs one benchmark picked by name from the command line. Main finds the concrete IBenchmark
 * classes of this assembly by reflection, so a new one needs only a parameterless constructor and
 * a distinct Name to be listed and run, and what its Run returns becomes the exit code. Stats
 * condenses timing samples into two figures.
 */
using System.Reflection;

namespace Morvane.Bench;

/// <summary>A benchmark run by name: <c>dotnet run -c Release --project bench/Morvane.Bench -- NAME</c>.</summary>
public interface IBenchmark
{
    string Name { get; }
    string Description { get; }
    int Run(string[] args);
}

public static class Program
{
    public static int Main(string[] args)
    {
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name)
            .ToList();
        if (args.Length == 0 || args[0] is "-h" or "--help")
        {
            Console.WriteLine("usage: Morvane.Bench NAME [options]   (all: every headless benchmark)");
            foreach (var b in all) Console.WriteLine($"  {b.Name,-12} {b.Description}");
            return args.Length == 0 ? 2 : 0;
        }
        var chosen = all.FirstOrDefault(b => b.Name == args[0]);
        if (chosen == null)
        {
            Console.Error.WriteLine($"unknown benchmark '{args[0]}'");
            return 2;
        }
        return chosen.Run(args[1..]);
    }
}

/// <summary>Median and 99th percentile of a set of samples.</summary>
public static class Stats
{
    public static (double Median, double P99) Of(double[] samples)
    {
        var s = (double[])samples.Clone();
        Array.Sort(s);
        // With 600 samples this takes s[300], the upper of the two middle ones, and s[593], the
        // 594th smallest. At least one sample is needed, or the index throws.
        return (s[s.Length / 2], s[Math.Min(s.Length - 1, (int)Math.Ceiling(s.Length * 0.99) - 1)]);
    }
}
