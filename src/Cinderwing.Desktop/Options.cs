using System.Globalization;
using Cinderwing.Game.Content.Data;
using Cinderwing.Game.Content.Scenes;

namespace Cinderwing.Desktop;

/// <summary>The desktop's command line. <see cref="Parse"/> never throws: bad input gives an <see cref="Error"/>.</summary>
public sealed class Options
{
    public int? Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public int? Seed { get; private set; }
    public string? DataDir { get; private set; }
    public int? Scene { get; private set; }
    public int? Level { get; private set; }
    public bool Help { get; private set; }
    /// <summary>Developer keys on (F1 to F11: count wrecks, grow, win, run the clock out, die).</summary>
    public bool Dev { get; private set; }
    /// <summary>Leave the frame rate unpaced and print where each frame's time goes.</summary>
    public bool Profile { get; private set; }
    /// <summary>The autoplay bot plays the levels (from --level N, else level 1), going on from each to the next.</summary>
    public bool Autoplay { get; private set; }
    /// <summary>Start a free-mode match directly in the game scene.</summary>
    public bool Free { get; private set; }
    /// <summary>Let the graphics and sound libraries print their own log lines.</summary>
    public bool Verbose { get; private set; }
    /// <summary>
    /// The share of the window's width and height the 3D view is drawn at before it is stretched
    /// to fill the window (the interface keeps the window's own pixels); 1 for full size.
    /// </summary>
    public float RenderScale { get; private set; } = 1f;

    /// <summary>The smallest render scale taken.</summary>
    public const float MinRenderScale = 0.25f;

    /// <summary>The window's size at start, in pixels; null for the default.</summary>
    public (int Width, int Height)? Window { get; private set; }

    /// <summary>The smallest window the game lays out for; the window cannot be made smaller.</summary>
    public const int MinWindowWidth = 640, MinWindowHeight = 360;
    private const int MaxWindowSide = 16384;

    /// <summary>A message for the player when the command line is wrong; null when it is fine.</summary>
    public string? Error { get; private set; }

    /// <summary>The process exit code for a wrong command line.</summary>
    public const int UsageExitCode = 2;

    public static readonly string Usage =
        $"""
        Usage: Cinderwing [options]

          --frames N          quit after N frames and print the average frames per second
          --screenshot PATH   write a PNG of the last frame to PATH
          --seed N            seed of the game's random source
          --data-dir DIR      keep progress and the log in DIR (also: CINDERWING_DATA)
          --scene N           start at scene N (0 splash, 1 menu, 2 game)
          --level N           start level N (1 to {LevelTable.Count}) directly in the game scene
          --free              start a free-mode match directly in the game scene
          --window WxH        open the window at W x H pixels (at least {MinWindowWidth}x{MinWindowHeight})
          --render-scale S    draw the 3D view at S times the window's size ({MinRenderScale} to 1), for slow machines
          --profile           with --frames: run unpaced and print the time split of a frame
          --autoplay          the autoplay bot plays, from level N with --level N (else level 1) on
          --verbose           also print the graphics and sound libraries' own log lines
          --dev               turn on the developer keys (F1 to F11, see the README)
          --help              show this text
        """;

    public static Options Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        for (int i = 0; i < args.Count && o.Error is null; i++)
        {
            var arg = args[i] ?? "";
            string name = arg;
            string? inline = null;
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            string? Value(string what)
            {
                if (inline is not null)
                {
                    if (string.IsNullOrWhiteSpace(inline)) { o.Error = $"{name} needs {what}."; return null; }
                    return inline;
                }
                // An empty value ("") is refused like a missing one, so it never means "use the default".
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || string.IsNullOrWhiteSpace(args[i + 1]))
                {
                    o.Error = $"{name} needs {what}.";
                    return null;
                }
                return args[++i];
            }

            int? Number(string what, int min, int max = int.MaxValue)
            {
                var v = Value(what);
                if (v is null) return null;
                if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
                {
                    o.Error = $"{name} needs {what}, not '{Printable(v)}'.";
                    return null;
                }
                if (n < min || n > max)
                {
                    o.Error = max == int.MaxValue
                        ? $"{name} needs {what} of at least {min}, not {n}."
                        : $"{name} needs {what} from {min} to {max}, not {n}.";
                    return null;
                }
                return n;
            }

            switch (name)
            {
                case "--frames": o.Frames = Number("a whole number of frames (for example --frames 120)", 1); break;
                case "--screenshot":
                    o.ScreenshotPath = Value("a file path ending in .png");
                    if (o.ScreenshotPath is not null && !o.ScreenshotPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        o.Error = $"--screenshot needs a file path ending in .png, not '{Printable(o.ScreenshotPath)}'.";
                    break;
                case "--seed": o.Seed = Number("a whole number", int.MinValue); break;
                case "--data-dir": o.DataDir = Value("a folder"); break;
                case "--scene": o.Scene = Number("a scene number (0 splash, 1 menu, 2 game)", GameScenes.Splash, GameScenes.Game); break;
                case "--level": o.Level = Number("a level number", 1, LevelTable.Count); break;
                case "--profile": o.Profile = true; break;
                case "--verbose": o.Verbose = true; break;
                case "--dev": o.Dev = true; break;
                case "--window":
                    var size = Value("a size in pixels, width x height (for example --window 1280x720)");
                    if (size is not null) o.Window = WindowSize(size, o);
                    break;
                case "--autoplay": o.Autoplay = true; break;
                case "--free": o.Free = true; break;
                case "--render-scale":
                    var scale = Value($"a share of the window's size from {MinRenderScale.ToString(CultureInfo.InvariantCulture)} to 1 (for example --render-scale 0.75)");
                    if (scale is null) break;
                    if (!float.TryParse(scale, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var s) || !(s >= MinRenderScale && s <= 1f))
                        o.Error = $"--render-scale needs a share of the window's size from {MinRenderScale.ToString(CultureInfo.InvariantCulture)} to 1, not '{Printable(scale)}'.";
                    else o.RenderScale = s;
                    break;
                case "--help" or "-h" or "-?": o.Help = true; break;
                default:
                    o.Error = arg.StartsWith('-')
                        ? $"Unknown option '{Printable(arg)}'."
                        : $"Unexpected argument '{Printable(arg)}'.";
                    break;
            }
        }
        if (o.Error is null)
        {
            if (o.Scene is not null && o.Level is not null) o.Error = "Choose one of --scene and --level.";
            else if (o.Free && (o.Scene is not null || o.Level is not null)) o.Error = "Choose one of --free, --scene and --level.";
        }
        return o;
    }

    private static (int, int)? WindowSize(string text, Options o)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h))
        {
            o.Error = $"--window needs a size in pixels like 1280x720, not '{Printable(text)}'.";
            return null;
        }
        if (w < MinWindowWidth || h < MinWindowHeight || w > MaxWindowSide || h > MaxWindowSide)
        {
            o.Error = $"--window needs at least {MinWindowWidth}x{MinWindowHeight} and at most {MaxWindowSide} a side, not {w}x{h}.";
            return null;
        }
        return (w, h);
    }

    /// <summary>Shortens and cleans user text before it is echoed in a message.</summary>
    private static string Printable(string s)
    {
        var chars = s.Length > 80 ? s[..80] + "..." : s;
        return new string(chars.Select(c => char.IsControl(c) ? '?' : c).ToArray());
    }
}
