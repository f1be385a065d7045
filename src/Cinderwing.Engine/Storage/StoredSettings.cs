using System.Text;
using System.Text.Json;

namespace Cinderwing.Engine;

/// <summary>
/// Integers and strings by case-sensitive key, kept in a JSON file in the data folder.
/// Reads give a default for a missing key; writes reach disk on <see cref="Flush"/>.
/// A flush writes a temporary file, syncs it to disk and renames it over the old file, after
/// copying the old file to a backup; so a crash at any moment leaves a whole file behind.
/// A damaged file falls back to the backup, then to an empty store, each with a log line.
/// </summary>
public sealed class StoredSettings
{
    public const string FileName = "settings.json";
    public const string BackupFileName = "settings.backup.json";
    public const string TempFileName = "settings.json.tmp";
    public const string DamagedFileName = "settings.damaged.json";
    private const int FormatVersion = 1;

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly object _gate = new();
    private bool _dirty;
    // True while the file on disk is known to be whole (read back or written by us): only such a
    // file may replace the backup.
    private bool _fileIsSound;

    private StoredSettings(Log log, string? path)
    {
        _log = log;
        FilePath = path;
    }

    /// <summary>A store that never touches disk.</summary>
    public static StoredSettings InMemory(Log log) => new(log, null);

    /// <summary>
    /// Opens the store in <paramref name="dataFolder"/>, creating the folder when needed. When the
    /// folder cannot be used the store lives in memory for this session and the log says so.
    /// </summary>
    public static StoredSettings Open(string dataFolder, Log log)
    {
        string path;
        try
        {
            var dir = Path.GetFullPath(dataFolder);
            Directory.CreateDirectory(dir);
            path = Path.Combine(dir, FileName);
            ProbeWritable(dir);
            // A file that exists but cannot be read is not damaged: leave it alone rather than replace it.
            if (File.Exists(path)) using (new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            log.Error($"Data folder '{dataFolder}' cannot be used ({e.Message}); settings are kept in memory for this session and will not be saved.");
            return InMemory(log);
        }
        var store = new StoredSettings(log, path);
        store.Load();
        return store;
    }

    /// <summary>The file behind the store; null for an in-memory store.</summary>
    public string? FilePath { get; }
    public bool IsInMemory => FilePath is null;

    /// <summary>Where the data came from at open: "file", "backup", "empty" or "memory".</summary>
    public string LoadedFrom { get; private set; } = "memory";

    /// <summary>Test hook: runs after the temporary file is written and synced, before it replaces the old file.</summary>
    internal Action<string>? AfterTempWritten { get; set; }

    public int Count { get { lock (_gate) return _ints.Count + _strings.Count; } }

    public int GetInt(string key, int defaultValue = 0)
    {
        if (key is null) return defaultValue;
        lock (_gate) return _ints.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (key is null) return defaultValue;
        lock (_gate) return _strings.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        if (!ValidKey(key)) return;
        lock (_gate)
        {
            _strings.Remove(key);
            _ints[key] = value;
            _dirty = true;
        }
    }

    public void SetString(string key, string value)
    {
        if (!ValidKey(key)) return;
        lock (_gate)
        {
            _ints.Remove(key);
            _strings[key] = value ?? "";
            _dirty = true;
        }
    }

    public bool HasKey(string key)
    {
        if (key is null) return false;
        lock (_gate) return _ints.ContainsKey(key) || _strings.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        if (key is null) return;
        lock (_gate)
        {
            if (_ints.Remove(key) | _strings.Remove(key)) _dirty = true;
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_ints.Count + _strings.Count > 0) _dirty = true;
            _ints.Clear();
            _strings.Clear();
        }
    }

    private bool ValidKey(string key)
    {
        if (key is not null) return true;
        _log.Warn("Settings write with no key ignored.");
        return false;
    }

    // ------------------------------------------------------------------ disk

    /// <summary>Writes the store to disk if anything changed. Never throws: a failed write is logged and retried at the next flush.</summary>
    public void Flush()
    {
        if (FilePath is null) return;
        lock (_gate)
        {
            if (!_dirty) return;
            var dir = Path.GetDirectoryName(FilePath)!;
            var temp = Path.Combine(dir, TempFileName);
            try
            {
                var bytes = Serialize();
                using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    fs.Write(bytes);
                    fs.Flush(flushToDisk: true);
                }
                AfterTempWritten?.Invoke(temp);
                if (_fileIsSound && File.Exists(FilePath)) WriteBackup(dir);
                File.Move(temp, FilePath, overwrite: true);
                _fileIsSound = true;
                _dirty = false;
            }
            catch (Exception e)
            {
                _log.Error($"Settings could not be saved to '{FilePath}' ({e.Message}); the previous file is kept.");
            }
        }
    }

    private void WriteBackup(string dir)
    {
        // Copy to a temporary name first so the backup, too, is always whole.
        var backupTemp = Path.Combine(dir, BackupFileName + ".tmp");
        File.Copy(FilePath!, backupTemp, overwrite: true);
        using (var fs = new FileStream(backupTemp, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            fs.Flush(flushToDisk: true);
        File.Move(backupTemp, Path.Combine(dir, BackupFileName), overwrite: true);
    }

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("ints");
            foreach (var kv in _ints.OrderBy(k => k.Key, StringComparer.Ordinal)) w.WriteNumber(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var kv in _strings.OrderBy(k => k.Key, StringComparer.Ordinal)) w.WriteString(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private void Load()
    {
        var dir = Path.GetDirectoryName(FilePath)!;
        var backup = Path.Combine(dir, BackupFileName);
        TryDelete(Path.Combine(dir, TempFileName)); // left by a flush that never finished
        TryDelete(Path.Combine(dir, BackupFileName + ".tmp"));

        var mainExists = File.Exists(FilePath);
        if (mainExists)
        {
            if (TryRead(FilePath!, out var error))
            {
                LoadedFrom = "file";
                _fileIsSound = true;
                return;
            }
            _log.Error($"Settings file '{FilePath}' is damaged ({error}); trying the backup.");
            SetAside(FilePath!, Path.Combine(dir, DamagedFileName));
        }
        if (File.Exists(backup))
        {
            if (TryRead(backup, out var error))
            {
                LoadedFrom = "backup";
                _log.Warn(mainExists
                    ? $"Settings restored from the backup '{backup}'."
                    : $"Settings file '{FilePath}' is missing; settings restored from the backup '{backup}'.");
                _dirty = true; // the next flush writes a sound main file again
                return;
            }
            _log.Error($"Settings backup '{backup}' is damaged too ({error}); starting with empty settings.");
            LoadedFrom = "empty";
            return;
        }
        LoadedFrom = "empty";
        if (mainExists) _log.Error("No settings backup exists; starting with empty settings.");
    }

    private bool TryRead(string path, out string error)
    {
        _ints.Clear();
        _strings.Clear();
        try
        {
            var bytes = File.ReadAllBytes(path);
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { error = "not a JSON object"; return false; }
            if (root.TryGetProperty("ints", out var ints))
            {
                if (ints.ValueKind != JsonValueKind.Object) { error = "\"ints\" is not an object"; return false; }
                foreach (var p in ints.EnumerateObject())
                {
                    if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var v)) _ints[p.Name] = v;
                    else _log.Warn($"Settings entry '{p.Name}' is not a 32-bit integer and is ignored.");
                }
            }
            if (root.TryGetProperty("strings", out var strings))
            {
                if (strings.ValueKind != JsonValueKind.Object) { error = "\"strings\" is not an object"; return false; }
                foreach (var p in strings.EnumerateObject())
                {
                    if (p.Value.ValueKind == JsonValueKind.String) _strings[p.Name] = p.Value.GetString()!;
                    else _log.Warn($"Settings entry '{p.Name}' is not a string and is ignored.");
                }
            }
            error = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or DecoderFallbackException or ArgumentException)
        {
            _ints.Clear();
            _strings.Clear();
            error = e.Message;
            return false;
        }
    }

    private void SetAside(string path, string target)
    {
        try { File.Move(path, target, overwrite: true); }
        catch (Exception e) { _log.Warn($"Damaged settings file could not be set aside ({e.Message})."); }
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static void ProbeWritable(string dir)
    {
        var probe = Path.Combine(dir, $".write-test-{Environment.ProcessId}");
        using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
    }
}
