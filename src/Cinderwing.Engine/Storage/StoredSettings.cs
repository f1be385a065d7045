using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Cinderwing.Engine;

/// <summary>
/// Integers and strings by case-sensitive key, kept in a JSON file in the data folder.
/// Reads give a default for a missing key; writes reach disk on <see cref="Flush"/>.
/// A flush writes a temporary file, syncs it to disk and renames it over the old file, after
/// keeping the old file's content as a backup; so a crash at any moment leaves a whole file behind.
/// A damaged file falls back to the backup, then to an empty store, each with a log line.
/// A file that exists but cannot be read is never replaced: the session reads what it can and
/// runs without saving, and <see cref="SaveProblem"/> says why.
/// This file is the store itself; the file format, opening the file and writing it whole are
/// its partial files <c>StoredSettings.Format</c>, <c>.Load</c> and <c>.Disk</c>.
/// </summary>
public sealed partial class StoredSettings
{
    public const string FileName = "settings.json";
    public const string BackupFileName = "settings.backup.json";
    /// <summary>What a damaged main file is renamed to, followed by its time stamp and ".json".</summary>
    public const string DamagedPrefix = "settings.damaged.";
    /// <summary>The same for a damaged backup.</summary>
    public const string DamagedBackupPrefix = "settings.backup.damaged.";
    /// <summary>How many damaged copies are kept at most (one that holds progress kept nowhere else stays even past it).</summary>
    public const int KeepDamagedCopies = 5;
    // The names older versions gave the one damaged copy they kept; such a copy counts as the oldest.
    private const string OldDamagedFileName = "settings.damaged.json";
    private const string OldDamagedBackupFileName = "settings.backup.damaged.json";
    private const string DamagedStampFormat = "yyyyMMdd'T'HHmmss'Z'";
    private const int FormatVersion = 1;
    // The only names the file holds at its top level.
    private const string VersionName = "version", IntsName = "ints", StringsName = "strings";
    // Settings are a few kilobytes; anything this large is not a settings file (or never ends, like a device).
    private const int MaxFileBytes = 16 * 1024 * 1024;

    private Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    // Entries of the file that are not of their section's kind (text under "ints", say): never used,
    // never dropped. Written back as they were read, unless the game writes the key itself.
    private Dictionary<string, JsonElement> _rawInts = new(StringComparer.Ordinal);
    private Dictionary<string, JsonElement> _rawStrings = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly StoredKeyRules? _rules;
    private readonly object _gate = new();
    private bool _dirty;
    private bool _canSave;
    // The main file's content as last read back whole or written by us: what the backup receives at
    // the next flush. Null while the main file is not known to be whole.
    private byte[]? _soundBytes;
    // The backup holds something this session could not read: it is never replaced.
    private bool _keepBackup;
    private string? _saveProblem;

    private StoredSettings(Log log, string? path, StoredKeyRules? rules = null)
    {
        _log = log;
        _rules = rules;
        FilePath = path;
        _canSave = path is not null;
    }

    /// <summary>A store that never touches disk.</summary>
    public static StoredSettings InMemory(Log log) => new(log, null);

    /// <summary>
    /// Opens the store in <paramref name="dataFolder"/>, creating the folder when needed. When the
    /// folder cannot be used the store lives in memory for this session and the log says so; when
    /// it can be read but not written, what it holds is read and nothing is saved.
    /// <paramref name="rules"/> are what the game knows of its keys (ranges, keys that must not go
    /// missing). <paramref name="noSavingBecause"/> opens the files for reading only, for the reason
    /// given (another copy of the game saves into the folder): nothing in the folder is changed.
    /// </summary>
    public static StoredSettings Open(string dataFolder, Log log, StoredKeyRules? rules = null, string? noSavingBecause = null)
    {
        string dir;
        try
        {
            dir = Path.GetFullPath(dataFolder);
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            log.Error($"Data folder '{dataFolder}' cannot be used ({e.Message}); settings are kept in memory for this session and will not be saved.");
            var memory = InMemory(log);
            memory.ReportProblem("The data folder cannot be used.");
            return memory;
        }
        var store = new StoredSettings(log, Path.Combine(dir, FileName), rules);
        store.Load(dir, noSavingBecause);
        return store;
    }

    /// <summary>The file behind the store; null for an in-memory store.</summary>
    public string? FilePath { get; }
    public bool IsInMemory => FilePath is null;

    /// <summary>Where the data came from at open: "file", "backup", "damaged file" (what a damaged file without a usable backup still shows), "empty" or "memory".</summary>
    public string LoadedFrom { get; private set; } = "memory";

    /// <summary>False when flushes do not reach a file this session (in memory, or the files could not be used).</summary>
    public bool CanSave { get { lock (_gate) return _canSave; } }

    /// <summary>Why progress is not being saved, in a sentence for the player; null while saving works.</summary>
    public string? SaveProblem { get { lock (_gate) return _saveProblem; } }

    /// <summary>How many times saving stopped working this session; each problem counts once, until a save works again.</summary>
    public int SaveProblemCount { get; private set; }

    /// <summary>How many times the store has been written to its file this session: a change made before a write that followed it is on disk.</summary>
    public int Saves { get { lock (_gate) return _saves; } }
    private int _saves;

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
            ForgetRaw(key);
            _strings.Remove(key);
            _ints[key] = value;
            _dirty = true;
        }
    }

    /// <summary>
    /// Adds <paramref name="amount"/> to an integer (read with <paramref name="defaultValue"/> when
    /// absent) and returns the new value. The sum stops at the integer limits instead of wrapping,
    /// so a count that has grown huge never turns negative.
    /// </summary>
    public int AddInt(string key, int amount, int defaultValue = 0)
    {
        if (!ValidKey(key)) return defaultValue;
        lock (_gate)
        {
            var current = _ints.TryGetValue(key, out var v) ? v : defaultValue;
            var sum = (int)Math.Clamp((long)current + amount, int.MinValue, int.MaxValue);
            ForgetRaw(key);
            _strings.Remove(key);
            _ints[key] = sum;
            _dirty = true;
            return sum;
        }
    }

    public void SetString(string key, string value)
    {
        if (!ValidKey(key)) return;
        lock (_gate)
        {
            ForgetRaw(key);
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
            if (_ints.Remove(key) | _strings.Remove(key) | _rawInts.Remove(key) | _rawStrings.Remove(key)) _dirty = true;
        }
    }

    /// <summary>An in-memory copy of every value: changes to it never reach this store or its file.</summary>
    public StoredSettings CopyInMemory()
    {
        var copy = InMemory(_log);
        lock (_gate)
        {
            foreach (var (k, v) in _ints) copy._ints[k] = v;
            foreach (var (k, v) in _strings) copy._strings[k] = v;
            foreach (var (k, v) in _rawInts) copy._rawInts[k] = v;
            foreach (var (k, v) in _rawStrings) copy._rawStrings[k] = v;
        }
        return copy;
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_ints.Count + _strings.Count + _rawInts.Count + _rawStrings.Count > 0) _dirty = true;
            _ints.Clear();
            _strings.Clear();
            _rawInts.Clear();
            _rawStrings.Clear();
        }
    }

    private void ForgetRaw(string key)
    {
        _rawInts.Remove(key);
        _rawStrings.Remove(key);
    }

    private bool ValidKey(string key)
    {
        if (key is not null) return true;
        _log.Warn("Settings write with no key ignored.");
        return false;
    }

    private void ReportProblem(string reason)
    {
        lock (_gate)
        {
            if (_saveProblem is null) SaveProblemCount++;
            _saveProblem = reason;
        }
    }
}
