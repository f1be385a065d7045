using Cinderwing.Desktop.Showcases;

namespace Cinderwing.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == Rendering.RenderBench.Option) return Rendering.RenderBench.Run(args[1..]);
        var options = Options.Parse(args);
        if (options.Error is not null)
        {
            Console.Error.WriteLine($"cinderwing: {options.Error}");
            Console.Error.WriteLine("Run with --help to see the options.");
            return Options.UsageExitCode;
        }
        if (options.Help)
        {
            Console.WriteLine(Options.Usage);
            return 0;
        }

        IShowcase? showcase = null;
        if (options.Showcase is { } name)
        {
            showcase = ShowcaseFinder.Find(name, out var names);
            if (showcase is null)
            {
                Console.Error.WriteLine(names.Count == 0
                    ? $"cinderwing: unknown showcase '{name}'; none are built in."
                    : $"cinderwing: unknown showcase '{name}'. Showcases: {string.Join(", ", names)}");
                return Options.UsageExitCode;
            }
        }

        if (PlatformCheck.WhyNoWindow() is { } why)
        {
            Console.Error.WriteLine($"cinderwing: {why}");
            return PlatformCheck.ExitCode;
        }

        try
        {
            return DesktopHost.Run(options, showcase);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"cinderwing: stopped by an unexpected error: {e.Message}");
            Console.Error.WriteLine(e);
            return 1;
        }
    }
}
