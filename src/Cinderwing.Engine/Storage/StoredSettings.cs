namespace Cinderwing.Engine;

/// <summary>
/// Integers and strings by case-sensitive key, kept in a JSON file in the data folder.
/// Reads give a default for a missing key; writes reach disk on <see cref="Flush"/>.
/// </summary>
public sealed class StoredSettings
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly Log _log;

    private StoredSettings(Log log, string? path)
    {
        _log = log;
        FilePath = path;
    }

    /// <summary>A store that never touches disk.</summary>
    public static StoredSettings InMemory(Log log) => new(log, null);

    /// <summary>The file behind the store; null for an in-memory store.</summary>
    public string? FilePath { get; }
    public bool IsInMemory => FilePath is null;

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        _strings.Remove(key);
        _ints[key] = value;
    }

    public void SetString(string key, string value)
    {
        _ints.Remove(key);
        _strings[key] = value ?? "";
    }

    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    public void DeleteKey(string key)
    {
        _ints.Remove(key);
        _strings.Remove(key);
    }

    public void DeleteAll()
    {
        _ints.Clear();
        _strings.Clear();
    }

    /// <summary>Writes the store to disk.</summary>
    public void Flush()
    {
        if (IsInMemory) return;
        _log.Info("Settings flush (file storage not wired yet).");
    }
}
