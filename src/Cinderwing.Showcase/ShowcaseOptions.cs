using Cinderwing.Desktop;

namespace Cinderwing.Showcase;

/// <summary>
/// The showcase's command line: the name of a screen (first, or after --showcase) and the game
/// window's own options for the rest. <see cref="Parse"/> never throws: bad input gives an <see cref="Error"/>.
/// </summary>
internal sealed class ShowcaseOptions
{
    /// <summary>The screen asked for, as spelled on the command line; null when none was named.</summary>
    public string? Name { get; private set; }
    /// <summary>The window's options (frames, screenshot, seed, data folder, profile).</summary>
    public Options Window { get; private set; } = Options.Parse(Array.Empty<string>());
    public bool Help { get; private set; }
    /// <summary>A message for the user when the command line is wrong; null when it is fine.</summary>
    public string? Error { get; private set; }

    public static string Usage(IEnumerable<string> names) =>
        $"""
        Usage: Cinderwing.Showcase NAME [options]      (or: --showcase NAME [options])

        Opens the game's window with a demonstration screen in place of its scenes.
        Showcases: {string.Join(", ", names)}

          --frames N          quit after N frames and print the average frames per second
          --screenshot PATH   write a PNG of the last frame to PATH
          --seed N            seed of the random source
          --data-dir DIR      keep the log and settings in DIR (also: CINDERWING_DATA)
          --profile           with --frames: run unpaced and print the time split of a frame
          --help              show this text
        """;

    public static ShowcaseOptions Parse(IReadOnlyList<string> args, IReadOnlyCollection<string> names)
    {
        var o = new ShowcaseOptions();
        var rest = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i] ?? "";
            string? named = null;
            if (i == 0 && arg.Length > 0 && !arg.StartsWith('-')) named = arg;
            else if (arg.StartsWith("--showcase=", StringComparison.Ordinal)) named = arg["--showcase=".Length..];
            else if (arg == "--showcase")
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    return o.Fail("--showcase needs a showcase name.");
                named = args[++i];
            }
            else { rest.Add(arg); continue; }

            if (named.Length == 0) return o.Fail("--showcase needs a showcase name.");
            if (o.Name is not null) return o.Fail("Name one showcase.");
            o.Name = named;
        }

        o.Window = Options.Parse(rest);
        if (o.Window.Error is not null) return o.Fail(o.Window.Error);
        o.Help = o.Window.Help;
        if (o.Help) return o;
        if (o.Window.Scene is not null || o.Window.Level is not null)
            return o.Fail("--scene and --level open the game's own scenes: run src/Cinderwing.Desktop for them.");
        if (o.Name is null) return o.Fail($"Name a showcase: {string.Join(", ", names)}.");
        if (!names.Contains(o.Name, StringComparer.OrdinalIgnoreCase))
            return o.Fail(names.Count == 0
                ? $"Unknown showcase '{Printable(o.Name)}'; none are built in."
                : $"Unknown showcase '{Printable(o.Name)}'. Showcases: {string.Join(", ", names)}");
        return o;
    }

    private ShowcaseOptions Fail(string message)
    {
        Error = message;
        return this;
    }

    /// <summary>Shortens and cleans user text before it is echoed in a message.</summary>
    private static string Printable(string s)
    {
        var chars = s.Length > 80 ? s[..80] + "..." : s;
        return new string(chars.Select(c => char.IsControl(c) ? '?' : c).ToArray());
    }
}
