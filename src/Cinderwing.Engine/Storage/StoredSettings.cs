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
/// </summary>
public sealed class StoredSettings
{
    public const string FileName = "settings.json";
    public const string BackupFileName = "settings.backup.json";
    public const string TempFileName = "settings.json.tmp";
    public const string BackupTempFileName = "settings.backup.json.tmp";
    public const string DamagedFileName = "settings.damaged.json";
    public const string DamagedBackupFileName = "settings.backup.damaged.json";
    private const int FormatVersion = 1;
    // Settings are a few kilobytes; anything this large is not a settings file (or never ends, like a device).
    private const int MaxFileBytes = 16 * 1024 * 1024;

    private static readonly JsonDocumentOptions ParseOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    private Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly object _gate = new();
    private bool _dirty;
    private bool _canSave;
    // The main file's content as last read back whole or written by us: what the backup receives at
    // the next flush. Null while the main file is not known to be whole.
    private byte[]? _soundBytes;
    // The backup holds something this session could not read: it is never replaced.
    private bool _keepBackup;
    private string? _saveProblem;

    private StoredSettings(Log log, string? path)
    {
        _log = log;
        FilePath = path;
        _canSave = path is not null;
    }

    /// <summary>A store that never touches disk.</summary>
    public static StoredSettings InMemory(Log log) => new(log, null);

    /// <summary>
    /// Opens the store in <paramref name="dataFolder"/>, creating the folder when needed. When the
    /// folder cannot be used the store lives in memory for this session and the log says so; when
    /// it can be read but not written, what it holds is read and nothing is saved.
    /// </summary>
    public static StoredSettings Open(string dataFolder, Log log)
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
        var store = new StoredSettings(log, Path.Combine(dir, FileName));
        store.Load(dir);
        return store;
    }

    /// <summary>The file behind the store; null for an in-memory store.</summary>
    public string? FilePath { get; }
    public bool IsInMemory => FilePath is null;

    /// <summary>Where the data came from at open: "file", "backup", "empty" or "memory".</summary>
    public string LoadedFrom { get; private set; } = "memory";

    /// <summary>False when flushes do not reach a file this session (in memory, or the files could not be used).</summary>
    public bool CanSave { get { lock (_gate) return _canSave; } }

    /// <summary>Why progress is not being saved, in a sentence for the player; null while saving works.</summary>
    public string? SaveProblem { get { lock (_gate) return _saveProblem; } }

    /// <summary>How many times saving stopped working this session; each problem counts once, until a save works again.</summary>
    public int SaveProblemCount { get; private set; }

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

    /// <summary>An in-memory copy of every value: changes to it never reach this store or its file.</summary>
    public StoredSettings CopyInMemory()
    {
        var copy = InMemory(_log);
        lock (_gate)
        {
            foreach (var (k, v) in _ints) copy._ints[k] = v;
            foreach (var (k, v) in _strings) copy._strings[k] = v;
        }
        return copy;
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

    private void ReportProblem(string reason)
    {
        lock (_gate)
        {
            if (_saveProblem is null) SaveProblemCount++;
            _saveProblem = reason;
        }
    }

    // ------------------------------------------------------------------ disk

    /// <summary>Writes the store to disk if anything changed. Never throws: a failed write is logged and retried at the next flush.</summary>
    public void Flush()
    {
        if (FilePath is null) return;
        lock (_gate)
        {
            if (!_dirty || !_canSave) return;
            var dir = Path.GetDirectoryName(FilePath)!;
            var temp = Path.Combine(dir, TempFileName);
            try
            {
                var bytes = Serialize();
                WriteNewFile(temp, bytes);
                AfterTempWritten?.Invoke(temp);
                if (_soundBytes is not null && !_keepBackup) WriteBackup(dir, _soundBytes);
                File.Move(temp, FilePath, overwrite: true);
                _soundBytes = bytes;
                _dirty = false;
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
        var backupTemp = Path.Combine(dir, BackupTempFileName);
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

    private enum ReadOutcome { Missing, Sound, Damaged, Unreadable }

    private sealed class FileRead
    {
        public ReadOutcome Outcome;
        public string Reason = "";
        public byte[]? Bytes;
        public Dictionary<string, int> Ints = new(StringComparer.Ordinal);
        public Dictionary<string, string> Strings = new(StringComparer.Ordinal);
        public List<string> Notes = new();
    }

    private void Load(string dir)
    {
        var backup = Path.Combine(dir, BackupFileName);
        string? cannotSave = null;
        if (!CanWriteIn(dir, out var why))
        {
            _log.Error($"Data folder '{dir}' cannot be written ({why}).");
            cannotSave = "The data folder is read-only.";
        }
        else
        {
            TryDelete(Path.Combine(dir, TempFileName)); // left by a flush that never finished
            TryDelete(Path.Combine(dir, BackupTempFileName));
        }

        var main = Read(FilePath!);
        switch (main.Outcome)
        {
            case ReadOutcome.Sound:
                Apply(main);
                _soundBytes = main.Bytes;
                LoadedFrom = "file";
                CheckBackup(backup, dir, setAside: cannotSave is null);
                break;
            case ReadOutcome.Unreadable:
                _log.Error($"Settings file '{FilePath}' cannot be read ({main.Reason}); it is left as it is. Trying the backup.");
                cannotSave ??= "The settings file cannot be read.";
                break;
            case ReadOutcome.Damaged:
                _log.Error($"Settings file '{FilePath}' is damaged ({main.Reason}); trying the backup.");
                if (cannotSave is null) SetAside(FilePath!, Path.Combine(dir, DamagedFileName));
                break;
        }

        if (main.Outcome != ReadOutcome.Sound)
        {
            var fromBackup = Read(backup);
            switch (fromBackup.Outcome)
            {
                case ReadOutcome.Sound:
                    Apply(fromBackup);
                    LoadedFrom = "backup";
                    _log.Warn(main.Outcome == ReadOutcome.Missing
                        ? $"Settings file '{FilePath}' is missing; settings restored from the backup '{backup}'."
                        : $"Settings restored from the backup '{backup}'.");
                    _dirty = true; // the next flush writes a sound main file again
                    break;
                case ReadOutcome.Unreadable:
                    _keepBackup = true;
                    LoadedFrom = "empty";
                    _log.Error($"Settings backup '{backup}' cannot be read ({fromBackup.Reason}); it is left as it is and never replaced. Starting with empty settings.");
                    break;
                case ReadOutcome.Damaged:
                    LoadedFrom = "empty";
                    _log.Error($"Settings backup '{backup}' is damaged too ({fromBackup.Reason}); starting with empty settings.");
                    if (cannotSave is null) SetAside(backup, Path.Combine(dir, DamagedBackupFileName));
                    break;
                default:
                    LoadedFrom = "empty";
                    if (main.Outcome != ReadOutcome.Missing) _log.Error("No settings backup exists; starting with empty settings.");
                    break;
            }
        }

        if (cannotSave is not null)
        {
            _canSave = false;
            _log.Error($"Settings will not be saved this session: {cannotSave}");
            ReportProblem(cannotSave);
        }
    }

    /// <summary>
    /// With a sound main file the backup is not needed now, but what it holds must not be lost to
    /// the next save: one that cannot be read is never replaced, a damaged one is set aside.
    /// </summary>
    private void CheckBackup(string backup, string dir, bool setAside)
    {
        var read = Read(backup);
        if (read.Outcome == ReadOutcome.Unreadable)
        {
            _keepBackup = true;
            _log.Warn($"Settings backup '{backup}' cannot be read ({read.Reason}); it is left as it is and not replaced by new backups.");
        }
        else if (read.Outcome == ReadOutcome.Damaged)
        {
            _log.Warn($"Settings backup '{backup}' is damaged ({read.Reason}); it is set aside and the next save writes a new one.");
            if (setAside) SetAside(backup, Path.Combine(dir, DamagedBackupFileName));
        }
    }

    private void Apply(FileRead read)
    {
        _ints = read.Ints;
        _strings = read.Strings;
        foreach (var note in read.Notes) _log.Warn(note);
    }

    /// <summary>Reads and checks one settings file; never throws.</summary>
    private static FileRead Read(string path)
    {
        var r = new FileRead();
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget is not null)
            {
                var target = info.ResolveLinkTarget(returnFinalTarget: true);
                if (target is null || !target.Exists)
                {
                    r.Outcome = ReadOutcome.Unreadable;
                    r.Reason = "it is a link to a file that does not exist";
                    return r;
                }
            }
            else if (!info.Exists)
            {
                r.Outcome = Directory.Exists(path) ? ReadOutcome.Unreadable : ReadOutcome.Missing;
                r.Reason = "it is a folder";
                return r;
            }
            r.Bytes = ReadAtMost(path, MaxFileBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            r.Outcome = ReadOutcome.Missing;
            return r;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            r.Outcome = ReadOutcome.Unreadable;
            r.Reason = e.Message;
            return r;
        }
        if (r.Bytes is null)
        {
            r.Outcome = ReadOutcome.Damaged;
            r.Reason = $"it is larger than {MaxFileBytes / (1024 * 1024)} MB";
            return r;
        }
        r.Outcome = Parse(r.Bytes, r, out r.Reason) ? ReadOutcome.Sound : ReadOutcome.Damaged;
        return r;
    }

    /// <summary>The file's bytes, or null when it holds more than <paramref name="limit"/>.</summary>
    private static byte[]? ReadAtMost(string path, int limit)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var ms = new MemoryStream();
        var buffer = new byte[64 * 1024];
        int n;
        while ((n = fs.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (ms.Length + n > limit) return null;
            ms.Write(buffer, 0, n);
        }
        return ms.ToArray();
    }

    private static bool Parse(byte[] bytes, FileRead into, out string error)
    {
        ReadOnlyMemory<byte> json = bytes;
        // A byte-order mark is what some editors put in front of UTF-8: not damage.
        if (bytes.Length >= 3 && bytes[0] == 0xef && bytes[1] == 0xbb && bytes[2] == 0xbf) json = json[3..];
        try
        {
            using var doc = JsonDocument.Parse(json, ParseOptions);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { error = "not a JSON object"; return false; }
            if (root.TryGetProperty("version", out var version))
            {
                if (version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out var v)) { error = "its format version is not a number"; return false; }
                if (v != FormatVersion) { error = $"it is in format version {v}, not {FormatVersion}"; return false; }
            }
            var hasInts = root.TryGetProperty("ints", out var ints);
            var hasStrings = root.TryGetProperty("strings", out var strings);
            if (!hasInts && !hasStrings) { error = "it holds no settings"; return false; }
            if (hasInts)
            {
                if (ints.ValueKind != JsonValueKind.Object) { error = "\"ints\" is not an object"; return false; }
                foreach (var p in ints.EnumerateObject()) ReadInt(p, into);
            }
            if (hasStrings)
            {
                if (strings.ValueKind != JsonValueKind.Object) { error = "\"strings\" is not an object"; return false; }
                foreach (var p in strings.EnumerateObject()) ReadString(p, into);
            }
            error = "";
            return true;
        }
        // Invalid UTF-8 or a lone surrogate in a key or a string surfaces as InvalidOperationException.
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or FormatException or DecoderFallbackException)
        {
            into.Ints.Clear();
            into.Strings.Clear();
            into.Notes.Clear();
            error = e.Message;
            return false;
        }
    }

    private static void ReadInt(JsonProperty p, FileRead into)
    {
        var name = p.Name;
        var value = p.Value;
        if (value.ValueKind == JsonValueKind.Number)
        {
            if (value.TryGetInt32(out var exact)) { into.Ints[name] = exact; return; }
            var raw = value.GetRawText();
            if (TryReadInteger(raw, out var read, out var adjustment))
            {
                into.Ints[name] = read;
                if (adjustment is not null) // 1e3 or 5.0 are whole numbers in another spelling
                    into.Notes.Add($"Settings entry '{Printable(name)}' is {adjustment} ({Printable(raw)}); it is read as {Num(read)}.");
                return;
            }
        }
        else if (value.ValueKind == JsonValueKind.String)
        {
            var text = value.GetString()!;
            if (TryReadInteger(text, out var read, out var adjustment))
            {
                into.Ints[name] = read;
                var also = adjustment is null ? "" : $" and {adjustment}";
                into.Notes.Add($"Settings entry '{Printable(name)}' is written as text (\"{Printable(text)}\"){also}; it is read as {Num(read)}.");
                return;
            }
        }
        into.Notes.Add($"Settings entry '{Printable(name)}' is not an integer and is ignored.");
    }

    private static void ReadString(JsonProperty p, FileRead into)
    {
        var name = p.Name;
        var value = p.Value;
        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                into.Strings[name] = value.GetString()!;
                break;
            case JsonValueKind.Number:
                // A clock or a count written without quotes keeps its digits.
                var raw = value.GetRawText();
                into.Strings[name] = raw;
                into.Notes.Add($"Settings entry '{Printable(name)}' is a number where text belongs; it is kept as \"{Printable(raw)}\".");
                break;
            default:
                into.Notes.Add($"Settings entry '{Printable(name)}' is not text and is ignored.");
                break;
        }
    }

    /// <summary>
    /// Reads a whole number from text, keeping as much of the value as an integer can hold: beyond
    /// the range it stops at the limit, a fraction loses its part after the point.
    /// <paramref name="adjustment"/> says what was changed; null when nothing was.
    /// </summary>
    private static bool TryReadInteger(string text, out int value, out string? adjustment)
    {
        const NumberStyles Whole = NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite;
        adjustment = null;
        if (long.TryParse(text, Whole, CultureInfo.InvariantCulture, out var l))
        {
            value = (int)Math.Clamp(l, int.MinValue, int.MaxValue);
            if (value != l) adjustment = "out of the integer range";
            return true;
        }
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && !double.IsNaN(d))
        {
            var whole = Math.Truncate(d);
            if (whole > int.MaxValue) { value = int.MaxValue; adjustment = "out of the integer range"; }
            else if (whole < int.MinValue) { value = int.MinValue; adjustment = "out of the integer range"; }
            else
            {
                value = (int)whole;
                if (whole != d) adjustment = "not a whole number";
            }
            return true;
        }
        value = 0;
        return false;
    }

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Text from a file, shortened and without control characters, before it goes into a log line.</summary>
    private static string Printable(string s)
    {
        var t = s.Length > 60 ? s[..60] + "..." : s;
        return string.Create(t.Length, t, (span, src) =>
        {
            for (int i = 0; i < src.Length; i++) span[i] = char.IsControl(src[i]) ? '?' : src[i];
        });
    }

    private void SetAside(string path, string target)
    {
        try { File.Move(path, target, overwrite: true); }
        catch (Exception e) { _log.Warn($"Damaged settings file could not be set aside ({e.Message})."); }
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
