/*
 * Turns the command line into one exit code: bad options, help and an unusable display each return
 * early, and otherwise the game's run supplies it.
 */
namespace Cinderwing.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        ForgivingWriter.Install();
        var options = Options.Parse(args);
        if (options.Error is not null)
        {
            Console.Error.WriteLine($"cinderwing: {options.Error}");
            Console.Error.WriteLine("Run with --help to see the options.");
            return Options.UsageExitCode;
        }
        // Answered before the display check, so help also prints on a machine that cannot open a
        // window.
        if (options.Help)
        {
            Console.WriteLine(Options.Usage);
            return 0;
        }

        if (PlatformCheck.WhyNoWindow() is { } why)
        {
            Console.Error.WriteLine($"cinderwing: {why}");
            return PlatformCheck.ExitCode;
        }

        try
        {
            return DesktopHost.Run(options);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"cinderwing: stopped by an unexpected error: {e.Message}");
            // The whole exception follows its message, adding type and stack trace.
            Console.Error.WriteLine(e);
            return 1;
        }
    }
}
