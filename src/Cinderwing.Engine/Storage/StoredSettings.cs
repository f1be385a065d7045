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

    private static readonly JsonDocumentOptions ParseOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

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

    // ------------------------------------------------------------------ disk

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

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber(VersionName, FormatVersion);
            w.WriteStartObject(IntsName);
            foreach (var key in _ints.Keys.Concat(_rawInts.Keys).Order(StringComparer.Ordinal))
            {
                if (_ints.TryGetValue(key, out var v)) w.WriteNumber(key, v);
                else { w.WritePropertyName(key); _rawInts[key].WriteTo(w); }
            }
            w.WriteEndObject();
            w.WriteStartObject(StringsName);
            foreach (var key in _strings.Keys.Concat(_rawStrings.Keys).Order(StringComparer.Ordinal))
            {
                if (_strings.TryGetValue(key, out var v)) w.WriteString(key, v);
                else { w.WritePropertyName(key); _rawStrings[key].WriteTo(w); }
            }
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
        public Dictionary<string, JsonElement> RawInts = new(StringComparer.Ordinal);
        public Dictionary<string, JsonElement> RawStrings = new(StringComparer.Ordinal);
        public List<string> Notes = new();

        public bool Holds(string key) => Ints.ContainsKey(key) || Strings.ContainsKey(key) || RawInts.ContainsKey(key) || RawStrings.ContainsKey(key);
    }

    private void Load(string dir, string? noSavingBecause)
    {
        var backup = Path.Combine(dir, BackupFileName);
        string? cannotSave = null;
        if (noSavingBecause is not null)
        {
            cannotSave = noSavingBecause;
        }
        else if (!CanWriteIn(dir, out var why))
        {
            _log.Error($"Data folder '{dir}' cannot be written ({why}).");
            cannotSave = "The data folder is read-only.";
        }
        else
        {
            DeleteStaleTemps(dir); // left by flushes that never finished
        }
        var setAside = new List<string>();

        var main = Read(FilePath!);
        switch (main.Outcome)
        {
            case ReadOutcome.Sound:
                Apply(main);
                _soundBytes = main.Bytes;
                LoadedFrom = "file";
                var besideMain = CheckBackup(backup, dir, cannotSave is null, setAside);
                if (besideMain.Outcome == ReadOutcome.Sound) TakeBackMissingKeys(main, besideMain);
                break;
            case ReadOutcome.Unreadable:
                _log.Error($"Settings file '{FilePath}' cannot be read ({main.Reason}); it is left as it is. Trying the backup.");
                cannotSave ??= "The settings file cannot be read.";
                break;
            case ReadOutcome.Damaged:
                _log.Error($"Settings file '{FilePath}' is damaged ({main.Reason}); trying the backup.");
                if (cannotSave is null) SetAside(FilePath!, dir, DamagedPrefix, setAside);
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
                    if (cannotSave is null) SetAside(backup, dir, DamagedBackupPrefix, setAside);
                    break;
                default:
                    LoadedFrom = "empty";
                    if (main.Outcome != ReadOutcome.Missing) _log.Error("No settings backup exists; starting with empty settings.");
                    break;
            }
        }

        if (LoadedFrom == "empty" && main.Outcome == ReadOutcome.Damaged && main.Bytes is not null && Salvage(main.Bytes) is { } salvaged)
        {
            Apply(salvaged);
            LoadedFrom = "damaged file";
            _dirty = true;
            _log.Warn($"No backup holds the settings: the {Num(salvaged.Ints.Count + salvaged.Strings.Count)} entries the damaged file still shows are read from it.");
        }

        KeepInRange();
        if (cannotSave is null) PruneDamagedCopies(dir, setAside);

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
    /// Returns what was read, for the keys the main file may have lost.
    /// </summary>
    private FileRead CheckBackup(string backup, string dir, bool setAside, List<string> setAsideNow)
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
            if (setAside) SetAside(backup, dir, DamagedBackupPrefix, setAsideNow);
        }
        return read;
    }

    private void Apply(FileRead read)
    {
        _ints = read.Ints;
        _strings = read.Strings;
        _rawInts = read.RawInts;
        _rawStrings = read.RawStrings;
        foreach (var note in read.Notes) _log.Warn(note);
    }

    /// <summary>
    /// A key the game knows is missing from a sound main file while the backup (the file as it was
    /// one save earlier) holds it: the main file lost it to damage, most likely a damaged key name.
    /// The game never deletes such a key, and without it the game would start it again from its
    /// default (a balance from zero). When exactly one key of the main file that the game does not
    /// know, and that the backup does not hold, is the missing name with one bit changed, that is
    /// the damaged name and its value is the newest one; otherwise the backup's value is taken.
    /// The damaged name itself is kept as it is.
    /// </summary>
    private void TakeBackMissingKeys(FileRead main, FileRead backup)
    {
        if (_rules is null) return;
        foreach (var (key, old) in backup.Ints)
        {
            if (!_rules.IsKnown(key) || main.Holds(key)) continue;
            var damaged = DamagedName(key, main.Ints.Keys, backup);
            var value = damaged is null ? old : main.Ints[damaged];
            _ints[key] = value;
            WarnTakenBack(key, damaged, Num(value));
        }
        foreach (var (key, old) in backup.Strings)
        {
            if (!_rules.IsKnown(key) || main.Holds(key)) continue;
            var damaged = DamagedName(key, main.Strings.Keys, backup);
            var value = damaged is null ? old : main.Strings[damaged];
            _strings[key] = value;
            WarnTakenBack(key, damaged, $"\"{Printable(value)}\"");
        }
    }

    private void WarnTakenBack(string key, string? damaged, string value)
    {
        _dirty = true;
        // The main file as read lacks the key: it is not what the backup should become at the next
        // save (the backup, which has the key, stays until a whole file replaces it).
        _soundBytes = null;
        _log.Warn(damaged is null
            ? $"Settings entry '{Printable(key)}' is missing from the settings file but the backup holds it; the backup's value {value} is taken."
            : $"Settings entry '{Printable(key)}' is missing from the settings file but the backup holds it; the entry '{Printable(damaged)}' is its name with one bit changed, so its value {value} is taken (and '{Printable(damaged)}' is kept as it is).");
    }

    private string? DamagedName(string key, IEnumerable<string> candidates, FileRead backup)
    {
        string? found = null;
        foreach (var c in candidates)
        {
            if (_rules!.IsKnown(c) || backup.Holds(c) || !OneBitApart(c, key)) continue;
            if (found is not null) return null; // two could be it: neither is taken
            found = c;
        }
        return found;
    }

    private static bool OneBitApart(string a, string b)
    {
        if (a.Length != b.Length) return false;
        var differing = 0;
        for (int i = 0; i < a.Length; i++)
        {
            var x = a[i] ^ b[i];
            if (x == 0) continue;
            if (++differing > 1 || (x & (x - 1)) != 0) return false;
        }
        return differing == 1;
    }

    /// <summary>Values the game never writes (a negative balance, a level past the last) are read as the nearest one it does.</summary>
    private void KeepInRange()
    {
        if (_rules is null) return;
        foreach (var key in _ints.Keys.ToList())
        {
            if (_rules.RangeOf(key) is not { } range) continue;
            var v = _ints[key];
            var kept = Math.Clamp(v, range.Min, range.Max);
            if (kept == v) continue;
            _ints[key] = kept;
            _dirty = true;
            var to = range.Max == int.MaxValue ? $"at least {Num(range.Min)}" : $"{Num(range.Min)} to {Num(range.Max)}";
            _log.Warn($"Settings entry '{Printable(key)}' is {Num(v)}, outside its range ({to}); it is read as {Num(kept)}.");
        }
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
            // The file holds a version, "ints" and "strings", each once, and nothing else: a name
            // damaged into another ("hnts") or a section written twice is damage, not a file
            // that happens to hold fewer settings.
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var top in root.EnumerateObject())
            {
                if (top.Name is not (VersionName or IntsName or StringsName)) { error = $"it holds \"{Printable(top.Name)}\", which is not part of the format"; return false; }
                if (!seen.Add(top.Name)) { error = $"it holds \"{top.Name}\" twice"; return false; }
            }
            if (root.TryGetProperty(VersionName, out var version))
            {
                if (version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out var v)) { error = "its format version is not a number"; return false; }
                if (v != FormatVersion) { error = $"it is in format version {v}, not {FormatVersion}"; return false; }
            }
            var hasInts = root.TryGetProperty(IntsName, out var ints);
            var hasStrings = root.TryGetProperty(StringsName, out var strings);
            if (!hasInts && !hasStrings) { error = "it holds no settings"; return false; }
            if (hasInts && !ReadSection(ints, IntsName, into, ReadInt, out error)) return false;
            if (hasStrings && !ReadSection(strings, StringsName, into, ReadString, out error)) return false;
            error = "";
            return true;
        }
        // Invalid UTF-8 or a lone surrogate in a key or a string surfaces as InvalidOperationException.
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or FormatException or DecoderFallbackException)
        {
            error = e.Message;
            Forget(into);
            return false;
        }
    }

    private static void Forget(FileRead into)
    {
        into.Ints.Clear();
        into.Strings.Clear();
        into.RawInts.Clear();
        into.RawStrings.Clear();
        into.Notes.Clear();
    }

    private static bool ReadSection(JsonElement section, string name, FileRead into, Action<JsonProperty, FileRead> read, out string error)
    {
        if (section.ValueKind != JsonValueKind.Object) { error = $"\"{name}\" is not an object"; Forget(into); return false; }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in section.EnumerateObject())
        {
            // The game writes each key once: two values for one key are damage, and neither can be trusted over the other.
            if (!seen.Add(p.Name)) { error = $"\"{name}\" holds '{Printable(p.Name)}' twice"; Forget(into); return false; }
            read(p, into);
        }
        error = "";
        return true;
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
        KeepRaw(name, value, into.RawInts, into, "not an integer");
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
                KeepRaw(name, value, into.RawStrings, into, "not text");
                break;
        }
    }

    /// <summary>
    /// What a file damaged in its structure still shows, for when nothing else holds the settings:
    /// the entries of each section under its own name or that name with one bit changed ("hnts"),
    /// the first value of a key where a section comes twice. Null when nothing can be read.
    /// </summary>
    private static FileRead? Salvage(byte[] bytes)
    {
        ReadOnlyMemory<byte> json = bytes;
        if (bytes.Length >= 3 && bytes[0] == 0xef && bytes[1] == 0xbb && bytes[2] == 0xbf) json = json[3..];
        var into = new FileRead();
        try
        {
            using var doc = JsonDocument.Parse(json, ParseOptions);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            // Another format's file is not read as this one's.
            if (root.TryGetProperty(VersionName, out var version) && !(version.ValueKind == JsonValueKind.Number && version.TryGetInt32(out var v) && v == FormatVersion)) return null;
            foreach (var top in root.EnumerateObject())
            {
                if (top.Value.ValueKind != JsonValueKind.Object) continue;
                Action<JsonProperty, FileRead>? read = Near(top.Name, IntsName) ? ReadInt : Near(top.Name, StringsName) ? ReadString : null;
                if (read is null) continue;
                foreach (var p in top.Value.EnumerateObject()) if (!into.Holds(p.Name)) read(p, into);
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or FormatException or DecoderFallbackException)
        {
            return null;
        }
        return into.Ints.Count + into.Strings.Count > 0 ? into : null;
    }

    private static bool Near(string name, string section) => name == section || OneBitApart(name, section);

    /// <summary>An entry the game cannot use is kept as it is (written back unchanged), never dropped.</summary>
    private static void KeepRaw(string name, JsonElement value, Dictionary<string, JsonElement> into, FileRead read, string what)
    {
        var kept = value.Clone();
        try
        {
            // What cannot be written back (a lone surrogate deep inside) is not kept: it would stop every save.
            using var probe = new Utf8JsonWriter(Stream.Null);
            kept.WriteTo(probe);
            into[name] = kept;
            read.Notes.Add($"Settings entry '{Printable(name)}' is {what}; it is not used, and kept in the file as it is.");
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            read.Notes.Add($"Settings entry '{Printable(name)}' is {what} and is ignored.");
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

    /// <summary>
    /// Moves a damaged file out of the way under a name of its own with the time it was found
    /// ("settings.damaged.20270104T135012Z.json"), never over an earlier copy.
    /// </summary>
    private void SetAside(string path, string dir, string prefix, List<string> setAsideNow)
    {
        var stamp = DateTime.UtcNow.ToString(DamagedStampFormat, CultureInfo.InvariantCulture);
        // Numbered after every copy of the same second still kept, so that the names keep their order.
        var first = 1;
        foreach (var taken in setAsideNow.Concat(DamagedCopies(dir)))
        {
            var name = Path.GetFileNameWithoutExtension(taken);
            if (!name.StartsWith(prefix + stamp, StringComparison.Ordinal)) continue;
            var rest = name[(prefix.Length + stamp.Length)..];
            var n = rest.Length == 0 ? 1 : rest[0] == '-' && int.TryParse(rest[1..], NumberStyles.None, CultureInfo.InvariantCulture, out var k) ? k : 0;
            first = Math.Max(first, n + 1);
        }
        for (int n = first; n <= first + 100; n++)
        {
            var target = Path.Combine(dir, prefix + stamp + (n == 1 ? "" : "-" + Num(n)) + ".json");
            if (File.Exists(target) || Directory.Exists(target) || new FileInfo(target).LinkTarget is not null) continue;
            try
            {
                File.Move(path, target, overwrite: false);
                setAsideNow.Add(target);
                _log.Warn($"The damaged file is kept as '{Path.GetFileName(target)}'.");
                return;
            }
            catch (IOException) when (File.Exists(target)) { } // taken in the meantime: the next name
            catch (Exception e)
            {
                _log.Warn($"Damaged settings file could not be set aside ({e.Message}).");
                return;
            }
        }
        _log.Warn("Damaged settings file could not be set aside (no free name).");
    }

    /// <summary>The damaged copies kept in <paramref name="dataFolder"/>, oldest first.</summary>
    public static IReadOnlyList<string> DamagedCopies(string dataFolder)
    {
        var found = new List<(DateTime When, int N, string Path)>();
        string[] names;
        try { names = Directory.GetFiles(dataFolder, "settings.*damaged*.json"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return []; }
        foreach (var path in names)
        {
            var name = Path.GetFileName(path);
            if (name is OldDamagedFileName or OldDamagedBackupFileName) { found.Add((DateTime.MinValue, 0, path)); continue; }
            var prefix = name.StartsWith(DamagedPrefix, StringComparison.Ordinal) ? DamagedPrefix
                : name.StartsWith(DamagedBackupPrefix, StringComparison.Ordinal) ? DamagedBackupPrefix : null;
            if (prefix is null || !name.EndsWith(".json", StringComparison.Ordinal)) continue;
            var rest = name[prefix.Length..^".json".Length];
            var dash = rest.IndexOf('-');
            var n = 1;
            if (dash >= 0 && !int.TryParse(rest[(dash + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out n)) continue;
            if (!DateTime.TryParseExact(dash >= 0 ? rest[..dash] : rest, DamagedStampFormat, CultureInfo.InvariantCulture,
                    DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var when)) continue; // not a name of ours: not ours to remove
            found.Add((when, n, path));
        }
        return found.OrderBy(f => f.When).ThenBy(f => f.N).ThenBy(f => f.Path, StringComparer.Ordinal).Select(f => f.Path).ToList();
    }

    /// <summary>
    /// Keeps at most <see cref="KeepDamagedCopies"/> damaged copies, removing the oldest first; but
    /// a copy goes only when everything it holds of the player's progress is also held by the
    /// settings in use now or by a newer copy that stays. Copies set aside by this start stay.
    /// </summary>
    private void PruneDamagedCopies(string dir, List<string> setAsideNow)
    {
        var copies = DamagedCopies(dir).ToList();
        if (copies.Count <= KeepDamagedCopies) return;
        var progress = copies.ToDictionary(c => c, ProgressIn, StringComparer.Ordinal);
        var inUse = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var (k, v) in _ints) if (IsProgress(k)) inUse[k] = v;
        var i = 0;
        while (copies.Count > KeepDamagedCopies && i < copies.Count)
        {
            var copy = copies[i];
            var coveredBy = setAsideNow.Contains(copy) ? null
                : Covers(inUse, progress[copy]) ? "the settings in use"
                : copies.Skip(i + 1).FirstOrDefault(newer => Covers(progress[newer], progress[copy])) is { } newer ? $"'{Path.GetFileName(newer)}'" : null;
            if (coveredBy is null) { i++; continue; }
            TryDelete(copy);
            if (File.Exists(copy)) { i++; continue; }
            copies.RemoveAt(i);
            _log.Info($"Removed the old damaged settings copy '{Path.GetFileName(copy)}'; what it held of the progress is also in {coveredBy}.");
        }
        if (copies.Count > KeepDamagedCopies)
            _log.Warn($"{copies.Count} damaged settings copies are kept, more than {KeepDamagedCopies}: each holds progress that no newer file holds.");
    }

    private bool IsProgress(string key) => _rules?.IsProgress(key) ?? true;

    /// <summary>True when <paramref name="by"/> holds at least every progress value of <paramref name="what"/>.</summary>
    private bool Covers(Dictionary<string, long> by, Dictionary<string, long> what)
    {
        foreach (var (k, v) in what)
        {
            if (v <= 0 || (by.TryGetValue(k, out var b) && b >= v)) continue;
            // Experience toward the next level is less than any of the level above.
            if (_rules?.CountsWithin(k) is { } outer && by.GetValueOrDefault(outer) > what.GetValueOrDefault(outer)) continue;
            return false;
        }
        return true;
    }

    /// <summary>
    /// What a damaged copy still shows of the progress: every integer entry that can be read from
    /// it, up to where the damage starts (a file cut short, a broken byte), under any section name.
    /// A link is not read through; it holds nothing of ours.
    /// </summary>
    private Dictionary<string, long> ProgressIn(string path)
    {
        var found = new Dictionary<string, long>(StringComparer.Ordinal);
        byte[] bytes;
        try
        {
            if (new FileInfo(path).LinkTarget is not null) return found;
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            bytes = new byte[(int)Math.Min(fs.Length, MaxFileBytes)];
            fs.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return new Dictionary<string, long>(StringComparer.Ordinal) { ["\0unreadable"] = long.MaxValue }; // cannot be weighed: kept
        }
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        string? name = null;
        long afterName = 0;
        try
        {
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.PropertyName)
                {
                    name = reader.CurrentDepth == 2 ? reader.GetString() : null;
                    afterName = reader.BytesConsumed;
                    continue;
                }
                if (name is not null && reader.TokenType == JsonTokenType.Number && reader.TryGetInt64(out var v) && IsProgress(name))
                    found[name] = found.TryGetValue(name, out var had) ? Math.Max(had, v) : v;
                name = null;
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or DecoderFallbackException)
        {
            // The damage: what came before it counts, and so do the digits a file cut short ends
            // with (the start of a number is no more than the number was).
            if (name is not null && IsProgress(name) && LeadingInteger(bytes.AsSpan((int)afterName)) is { } cut)
                found[name] = found.TryGetValue(name, out var had) ? Math.Max(had, cut) : cut;
        }
        return found;
    }

    /// <summary>The whole number at the start of <paramref name="text"/> (after a colon and blanks), or null.</summary>
    private static long? LeadingInteger(ReadOnlySpan<byte> text)
    {
        var i = 0;
        while (i < text.Length && text[i] is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n' or (byte)':') i++;
        var start = i;
        if (i < text.Length && text[i] == (byte)'-') i++;
        while (i < text.Length && i - start < 18 && text[i] is >= (byte)'0' and <= (byte)'9') i++;
        return long.TryParse(text[start..i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : null;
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
