using System.Collections;
using System.Globalization;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// Saves a picture of the screen into the data folder when the C key goes down (not while a text
/// field is being typed in). Numbering goes on after the highest picture already there, so a new
/// run never writes over an earlier one. A key held or hammered saves at most one picture a
/// second, and once the folder holds <see cref="MaxInFolder"/> of them none is saved: a notice
/// says so, so that the data folder cannot be filled by a key.
/// </summary>
public class SaveScreenshot : Component
{
    public const Key CaptureKey = Key.C;
    /// <summary>The least time between two pictures, in real seconds.</summary>
    public const double MinSecondsBetween = 1.0;
    /// <summary>Pictures the data folder may hold; none is added past them.</summary>
    public const int MaxInFolder = 200;
    /// <summary>How long the notice of a full folder shows, in real seconds.</summary>
    public const float NoticeSeconds = 3f;

    public string screenFilePrefix = "screenshot_";
    public int screenshotId;
    /// <summary>Where the pictures go; empty: the data folder the settings live in.</summary>
    public string Folder = "";
    /// <summary>Shown for a few seconds when a picture is refused because the folder holds enough.</summary>
    public SceneObject? LimitNotice;

    private double _lastTakenAt = double.NegativeInfinity;
    private Routine? _noticeRoutine;

    protected override void OnStart()
    {
        if (Folder.Length == 0) Folder = DataFolderOf(Simulation) ?? "";
        screenshotId = Math.Max(screenshotId, NextFreeId(Folder, screenFilePrefix));
    }

    public static string? DataFolderOf(Simulation sim) =>
        sim.Settings.FilePath is { } p ? Path.GetDirectoryName(Path.GetFullPath(p)) : null;

    /// <summary>One past the highest number of "prefixN.png" in <paramref name="folder"/> (0 when there is none).</summary>
    public static int NextFreeId(string folder, string prefix) => Survey(folder, prefix).Next;

    /// <summary>
    /// The numbered pictures "prefixN.png" in <paramref name="folder"/>: how many there are and one
    /// past the highest number (0 and 0 when there is none or the folder cannot be read).
    /// </summary>
    public static (int Count, int Next) Survey(string folder, string prefix)
    {
        if (folder.Length == 0 || !Directory.Exists(folder)) return (0, 0);
        int next = 0, count = 0;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, prefix + "*.png"))
            {
                var name = Path.GetFileNameWithoutExtension(file);
                var digits = name.Substring(prefix.Length);
                if (!int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n == int.MaxValue) continue;
                next = Math.Max(next, n + 1);
                count++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unreadable folder still gets pictures; only the numbering may start low.
        }
        return (count, next);
    }

    protected override void OnFrame()
    {
        var input = Simulation.Input;
        if (!input.GetKeyDown(CaptureKey) || input.TextInputFocused) return;
        Capture();
    }

    /// <summary>
    /// Asks for the next frame as the next numbered picture; returns its path, or null when none is
    /// taken: no data folder, less than <see cref="MinSecondsBetween"/> since the last one, or a
    /// folder that holds <see cref="MaxInFolder"/> pictures already (then the notice shows).
    /// </summary>
    public string? Capture()
    {
        if (Folder.Length == 0)
        {
            Simulation.Log.Warn("No data folder to save a screenshot into; none taken.");
            return null;
        }
        var capture = Simulation.Services.Get<IScreenCapture>();
        if (capture is null) return null;
        var now = Simulation.Time.RealTime;
        if (now - _lastTakenAt < MinSecondsBetween) return null;
        // A file put there since (by hand, or by another run) is stepped over, never written over.
        var (count, next) = Survey(Folder, screenFilePrefix);
        if (count >= MaxInFolder)
        {
            // Counted as a try, so that a held key neither floods the log nor lists the folder each frame.
            _lastTakenAt = now;
            Simulation.Log.Warn($"The data folder holds {count} screenshots already (at most {MaxInFolder}); none taken.");
            ShowLimitNotice();
            return null;
        }
        screenshotId = Math.Max(screenshotId, next);
        var path = Path.Combine(Folder, screenFilePrefix + screenshotId.ToString(CultureInfo.InvariantCulture) + ".png");
        capture.RequestCapture(path);
        screenshotId++;
        _lastTakenAt = now;
        Simulation.Log.Info($"Screenshot asked for: {path}");
        return path;
    }

    private void ShowLimitNotice()
    {
        if (LimitNotice is null) return;
        StopRoutine(_noticeRoutine);
        _noticeRoutine = StartRoutine(FlashNotice(LimitNotice));
    }

    private static IEnumerator FlashNotice(SceneObject notice)
    {
        notice.SetActive(true);
        yield return Wait.RealSeconds(NoticeSeconds);
        notice.SetActive(false);
    }
}
