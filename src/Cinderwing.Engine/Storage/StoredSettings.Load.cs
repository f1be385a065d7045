using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Cinderwing.Engine;

/// <summary>
/// Opening the file: the main file read, or the backup when the main one is damaged, missing or
/// unreadable, what the backup still holds taken back, and damaged files kept aside, never overwritten.
/// </summary>
public partial class StoredSettings
{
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
}
