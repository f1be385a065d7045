using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Cinderwing.Engine;

/// <summary>
/// The file written whole or not at all: a temporary file written, synced and renamed over the old
/// one, the old content kept as the backup the same way, and nothing planted at a name ever followed.
/// </summary>
public partial class StoredSettings
{
    /// <summary>Writes the store to disk if anything changed. Never throws: a failed write is logged and retried at the next flush.</summary>
    public void Flush()
    {
        if (FilePath is null) return;
        lock (_gate)
        {
            if (!_dirty || !_canSave) return;
            var dir = Path.GetDirectoryName(FilePath)!;
            var temp = Path.Combine(dir, TempName(FileName));
            try
            {
                var bytes = Serialize();
                WriteNewFile(temp, bytes);
                AfterTempWritten?.Invoke(temp);
                if (_soundBytes is not null && !_keepBackup) WriteBackup(dir, _soundBytes);
                File.Move(temp, FilePath, overwrite: true);
                _soundBytes = bytes;
                _dirty = false;
                _saves++;
                if (_saveProblem is not null)
                {
                    _saveProblem = null;
                    _log.Info("Settings are saved again.");
                }
            }
            catch (Exception e)
            {
                TryDelete(temp);
                _log.Error($"Settings could not be saved to '{FilePath}' ({e.Message}); the previous file is kept.");
                ReportProblem("The settings file could not be written.");
            }
        }
    }

    /// <summary>
    /// Writes the previous content of the main file as the backup, through a temporary name so the
    /// backup, too, is always whole. A backup that cannot be written does not stop the save itself.
    /// </summary>
    private void WriteBackup(string dir, byte[] previous)
    {
        var backupTemp = Path.Combine(dir, TempName(BackupFileName));
        try
        {
            WriteNewFile(backupTemp, previous);
            File.Move(backupTemp, Path.Combine(dir, BackupFileName), overwrite: true);
        }
        catch (Exception e)
        {
            TryDelete(backupTemp);
            _log.Warn($"Settings backup could not be written ({e.Message}); the older backup is kept.");
        }
    }

    /// <summary>
    /// A temporary name of its own for each write ("settings.json.1234.5f0c....tmp"), so that nothing
    /// else writing into the folder can take, truncate or delete the file this write is making.
    /// </summary>
    private static string TempName(string of) => $"{of}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";

    /// <summary>
    /// Creates <paramref name="path"/> as a new file with the usual permissions, writes and syncs it.
    /// Whatever had the name before (a stale file, a planted link) is removed first and the file is
    /// created exclusively, so a link at the name is never followed.
    /// </summary>
    private static void WriteNewFile(string path, byte[] bytes)
    {
        TryDelete(path);
        using var fs = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        fs.Write(bytes);
        fs.Flush(flushToDisk: true);
    }

    /// <summary>Temporary files of flushes that never finished (a crash, a kill); only ever called while this copy may save.</summary>
    private static void DeleteStaleTemps(string dir)
    {
        try
        {
            foreach (var of in new[] { FileName, BackupFileName })
            {
                TryDelete(Path.Combine(dir, of + ".tmp")); // the one name older versions used
                foreach (var stale in Directory.GetFiles(dir, of + ".*.tmp")) TryDelete(stale);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Deletes a file or a link (never what a link points to); a missing name is fine.</summary>
    private static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static bool CanWriteIn(string dir, out string why)
    {
        // A fresh name, created exclusively: nothing planted at it is followed or truncated.
        var probe = Path.Combine(dir, $".write-test-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            why = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            why = e.Message;
            return false;
        }
    }
}
