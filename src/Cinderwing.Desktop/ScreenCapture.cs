using Cinderwing.Engine;
using Raylib_cs;

namespace Cinderwing.Desktop;

/// <summary>Writes the frame being drawn to a PNG when asked; the host calls <see cref="WritePending"/> after everything is drawn.</summary>
internal sealed class DesktopScreenCapture : IScreenCapture
{
    private readonly Log _log;
    private readonly List<string> _pending = new();

    public DesktopScreenCapture(Log log) { _log = log; }

    public void RequestCapture(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) { _log.Warn("Screen capture without a file name ignored."); return; }
        _pending.Add(path);
    }

    public bool HasPending => _pending.Count > 0;

    /// <summary>Reads the back buffer of the current frame (before it is shown) and writes each requested file. Returns false if any write failed.</summary>
    public bool WritePending()
    {
        if (_pending.Count == 0) return true;
        var ok = true;
        Rlgl.DrawRenderBatchActive(); // batched draws must reach the frame before it is read
        var image = Raylib.LoadImageFromScreen();
        try
        {
            foreach (var path in _pending)
            {
                try
                {
                    var full = Path.GetFullPath(path);
                    var dir = Path.GetDirectoryName(full);
                    if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                    if (Raylib.ExportImage(image, full)) _log.Info($"Screenshot written: {full}");
                    else { ok = false; _log.Error($"Screenshot could not be written: {full}"); }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    ok = false;
                    _log.Error($"Screenshot could not be written to '{path}' ({e.Message}).");
                }
            }
        }
        finally
        {
            _pending.Clear();
            Raylib.UnloadImage(image);
        }
        return ok;
    }
}
