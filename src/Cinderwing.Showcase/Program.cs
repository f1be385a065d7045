using Cinderwing.Desktop;

namespace Cinderwing.Showcase;

/// <summary>
/// The demonstration screens, kept out of the shipped game: runs the game's window with one
/// screen in place of its scenes. <c>dotnet run --project src/Cinderwing.Showcase -- NAME [options]</c>.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var all = ShowcaseFinder.All();
        var names = all.Select(s => s.Name).ToList();
        var options = ShowcaseOptions.Parse(args, names);
        if (options.Error is not null)
        {
            Console.Error.WriteLine($"cinderwing showcase: {options.Error}");
            Console.Error.WriteLine("Run with --help to see the options.");
            return Options.UsageExitCode;
        }
        if (options.Help)
        {
            Console.WriteLine(ShowcaseOptions.Usage(names));
            return 0;
        }

        if (PlatformCheck.WhyNoWindow() is { } why)
        {
            Console.Error.WriteLine($"cinderwing: {why}");
            return PlatformCheck.ExitCode;
        }

        try
        {
            return DesktopHost.Run(options.Window, ShowcaseFinder.Find(all, options.Name!));
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"cinderwing: stopped by an unexpected error: {e.Message}");
            Console.Error.WriteLine(e);
            return 1;
        }
    }
}
