using System.Reflection;

namespace Cinderwing.Bench;

/// <summary>A headless measurement, run by name: <c>dotnet run -c Release --project bench/Cinderwing.Bench -- NAME</c>.</summary>
public interface IBench
{
    string Name { get; }
    string Description { get; }
    /// <summary>Runs the measurement, prints its figures and returns the exit code.</summary>
    int Run(string[] args);
}

public static class Program
{
    public static int Main(string[] args)
    {
        var benches = Discover();
        if (args.Length == 0 || args[0] is "--help" or "-h" or "list")
        {
            PrintUsage(benches);
            return args.Length == 0 ? 2 : 0;
        }
        var bench = benches.FirstOrDefault(b => string.Equals(b.Name, args[0], StringComparison.OrdinalIgnoreCase));
        if (bench is null)
        {
            Console.Error.WriteLine($"Unknown bench '{args[0]}'.");
            PrintUsage(benches);
            return 2;
        }
#if DEBUG
        Console.Error.WriteLine("warning: a Debug build; figures are only meaningful with -c Release.");
#endif
        return bench.Run(args[1..]);
    }

    private static List<IBench> Discover()
    {
        // Every IBench in this assembly is a bench; a new one needs only its own file.
        var list = new List<IBench>();
        foreach (var t in Assembly.GetExecutingAssembly().GetTypes())
            if (!t.IsAbstract && !t.IsInterface && typeof(IBench).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) is not null)
                list.Add((IBench)Activator.CreateInstance(t)!);
        list.Sort((a, b) => string.Compare(a.Name, b.Name, StringComparison.OrdinalIgnoreCase));
        return list;
    }

    private static void PrintUsage(List<IBench> benches)
    {
        Console.WriteLine("usage: dotnet run -c Release --project bench/Cinderwing.Bench -- <bench name> [options]");
        Console.WriteLine("benches:");
        foreach (var b in benches) Console.WriteLine($"  {b.Name,-16} {b.Description}");
    }
}
