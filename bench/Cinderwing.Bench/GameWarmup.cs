using Cinderwing.Engine;

namespace Cinderwing.Bench;

/// <summary>The game's background compile pass, run to its end before play is measured.</summary>
internal static class GameWarmup
{
    public static void RunAndReport()
    {
        var result = CodeWarmup.Start(typeof(Cinderwing.Game.GameManager).Assembly).GetAwaiter().GetResult();
        Console.WriteLine($"code warm-up: {result.Prepared} methods compiled in the background in {result.Took.TotalSeconds:0.00} s ({result.Skipped} left to their first use)");
    }
}
