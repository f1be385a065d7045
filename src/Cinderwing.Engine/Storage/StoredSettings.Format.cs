using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Cinderwing.Engine;

/// <summary>
/// The file's format: the values written as JSON (a version, the integers, the strings, each in key
/// order) and read back with every entry checked: a damaged entry is noted and skipped, never a crash.
/// </summary>
public partial class StoredSettings
{
    private static readonly JsonDocumentOptions ParseOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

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
}
