using System.Globalization;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// Saves a picture of the screen into the data folder when the C key goes down (not while a text
/// field is being typed in). Numbering goes on after the highest picture already there, so a new
/// run never writes over an earlier one.
/// </summary>
public class SaveScreenshot : Component
{
    public const Key CaptureKey = Key.C;

    public string screenFilePrefix = "screenshot_";
    public int screenshotId;
    /// <summary>Where the pictures go; empty: the data folder the settings live in.</summary>
    public string Folder = "";

    protected override void OnStart()
    {
        if (Folder.Length == 0) Folder = DataFolderOf(Simulation) ?? "";
        screenshotId = Math.Max(screenshotId, NextFreeId(Folder, screenFilePrefix));
    }

    public static string? DataFolderOf(Simulation sim) =>
        sim.Settings.FilePath is { } p ? Path.GetDirectoryName(Path.GetFullPath(p)) : null;

    /// <summary>One past the highest number of "prefixN.png" in <paramref name="folder"/> (0 when there is none).</summary>
    public static int NextFreeId(string folder, string prefix)
    {
        if (folder.Length == 0 || !Directory.Exists(folder)) return 0;
        var next = 0;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, prefix + "*.png"))
            {
                var name = Path.GetFileNameWithoutExtension(file);
                var digits = name.Substring(prefix.Length);
                if (int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n < int.MaxValue)
                    next = Math.Max(next, n + 1);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unreadable folder still gets pictures; only the numbering may start low.
        }
        return next;
    }

    protected override void OnFrame()
    {
        var input = Simulation.Input;
        if (!input.GetKeyDown(CaptureKey) || input.TextInputFocused) return;
        Capture();
    }

    /// <summary>Asks for the next frame as the next numbered picture; returns its path, or null without a data folder.</summary>
    public string? Capture()
    {
        if (Folder.Length == 0)
        {
            Simulation.Log.Warn("No data folder to save a screenshot into; none taken.");
            return null;
        }
        var capture = Simulation.Services.Get<IScreenCapture>();
        if (capture is null) return null;
        // A file put there since (by hand, or by another run) is stepped over, never written over.
        screenshotId = Math.Max(screenshotId, NextFreeId(Folder, screenFilePrefix));
        var path = Path.Combine(Folder, screenFilePrefix + screenshotId.ToString(CultureInfo.InvariantCulture) + ".png");
        capture.RequestCapture(path);
        screenshotId++;
        Simulation.Log.Info($"Screenshot asked for: {path}");
        return path;
    }
}
