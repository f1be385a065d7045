using System.Reflection;
using System.Text.RegularExpressions;
using Cinderwing.Engine;
using Cinderwing.Game.Content.Data;

namespace Cinderwing.Game.Tests.Structure;

/// <summary>A string spelled in the source where its constant should stand.</summary>
public sealed record Spelling(string File, int Line, string Value, string Why)
{
    public override string ToString() => $"{File}:{Line} \"{Value}\" ({Why})";
}

/// <summary>
/// Finds a pool tag or a stored-settings key spelled as a string literal outside its one home
/// (<see cref="PoolTags"/>; <see cref="SavedKeys"/> and <see cref="PlayerSettings"/>).
///
/// A pool tag is found by its value wherever it stands, but for an object's own name (the
/// meteor's rock is called "Meteor" too). A settings key is found where it is used as one: the
/// key of a call into the settings store, an argument given to a parameter the source declares
/// as a key, or a value given to a field or argument named as a key. The store's calls are known
/// by reflection, so a new one is covered; where a string stands as a store call's key on a
/// receiver named as the store (prefs, settings, store) it is found even when the key is new.
/// </summary>
public sealed class OneHome
{
    private static readonly Regex KeyName = new("(^key$|Key$|^prefs|Pref$|^pref)", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
    private static readonly Regex StoreReceiver = new("(settings|prefs|store)$", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
    private static readonly Regex NumberedKey = new("^(Cars|AdsToWatch|u)[0-9]+$", RegexOptions.CultureInvariant);
    private static readonly string[] ObjectNamers = { "CreateChild", "CreateObject" };

    public IReadOnlySet<string> PoolTagValues { get; }
    public IReadOnlySet<string> SettingsKeys { get; }
    public IReadOnlySet<string> StoreMethods { get; }

    public OneHome(IEnumerable<string> poolTags, IEnumerable<string> settingsKeys, IEnumerable<string> storeMethods)
    {
        PoolTagValues = poolTags.ToHashSet();
        SettingsKeys = settingsKeys.ToHashSet();
        StoreMethods = storeMethods.ToHashSet();
    }

    /// <summary>The game's own tables: the pools defined, the keys declared, the store's key methods.</summary>
    public static OneHome OfTheGame()
    {
        var tags = Constants(typeof(PoolTags)).Concat(PoolTags.StickMen).Concat(Pools.Tags);
        var keys = Constants(typeof(SavedKeys)).Concat(Constants(typeof(PlayerSettings)).Where(k => k.StartsWith(PlayerSettings.Prefix, StringComparison.Ordinal)));
        var store = typeof(StoredSettings).GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .Where(m => m.GetParameters() is [{ Name: "key", ParameterType: var t }, ..] && t == typeof(string))
            .Select(m => m.Name);
        return new OneHome(tags, keys, store);
    }

    public static IEnumerable<string> Constants(Type t) =>
        t.GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!);

    public bool IsSettingsKey(string v) => SettingsKeys.Contains(v) || NumberedKey.IsMatch(v);

    /// <summary>The parameters the sources declare as keys: method name, argument position.</summary>
    public static HashSet<(string Method, int Index)> KeyParameters(IEnumerable<IReadOnlyList<Token>> files)
    {
        var found = new HashSet<(string, int)>();
        foreach (var t in files)
            for (int i = 0; i + 1 < t.Count; i++)
            {
                if (t[i].Kind != TokenKind.Identifier || !t[i + 1].Is("(")) continue;
                var args = Arguments(t, i + 1, out var close);
                if (close + 1 >= t.Count || !(t[close + 1].Is("{") || t[close + 1].Is("=>") || t[close + 1].Is(";") || t[close + 1].Is(":") || t[close + 1].Is("where"))) continue;
                for (int a = 0; a < args.Count; a++)
                    if (ParameterName(t, args[a]) is { } name && KeyName.IsMatch(name)) found.Add((t[i].Text, a));
            }
        return found;
    }

    // A declared parameter is a type followed by a name (and perhaps "= default"): two tokens at
    // least, the name an identifier right after an identifier or the end of a type (>, ], ?).
    private static string? ParameterName(IReadOnlyList<Token> t, (int Start, int End) arg)
    {
        int end = arg.End;
        for (int k = arg.Start; k < arg.End; k++) if (t[k].Is("=")) { end = k; break; }
        if (end - arg.Start < 2) return null;
        var name = t[end - 1];
        var before = t[end - 2];
        if (name.Kind != TokenKind.Identifier) return null;
        return before.Kind == TokenKind.Identifier || before.Is(">") || before.Is("]") || before.Is("?") ? name.Text : null;
    }

    /// <summary>The arguments of the call or declaration whose "(" is at <paramref name="open"/>, as token ranges.</summary>
    public static List<(int Start, int End)> Arguments(IReadOnlyList<Token> t, int open, out int close)
    {
        var args = new List<(int, int)>();
        int depth = 0, start = open + 1;
        for (int k = open; k < t.Count; k++)
        {
            var x = t[k];
            if (x.Is("(") || x.Is("[") || x.Is("{")) depth++;
            else if (x.Is(")") || x.Is("]") || x.Is("}"))
            {
                depth--;
                if (depth == 0)
                {
                    if (k > start) args.Add((start, k));
                    close = k;
                    return args;
                }
            }
            else if (x.Is(",") && depth == 1) { args.Add((start, k)); start = k + 1; }
        }
        close = t.Count - 1;
        return args;
    }

    /// <summary>Every spelling in one file's tokens; <paramref name="keyParameters"/> from <see cref="KeyParameters"/>.</summary>
    public List<Spelling> Find(string file, IReadOnlyList<Token> t, ISet<(string Method, int Index)> keyParameters, bool poolHome, bool settingsHome)
    {
        var found = new List<Spelling>();
        for (int i = 0; i < t.Count; i++)
        {
            var s = t[i];
            if (!poolHome && s.Kind == TokenKind.String && s.Plain && PoolTagValues.Contains(s.Text) && !NamesAnObject(t, i))
                found.Add(new(file, s.Line, s.Text, "pool tag"));
            if (settingsHome) continue;

            // The key of a store call: prefs.GetInt("...", ...).
            if (s.Kind == TokenKind.Identifier && StoreMethods.Contains(s.Text) && i + 2 < t.Count && t[i + 1].Is("(") && t[i + 2].Kind == TokenKind.String)
            {
                var key = t[i + 2];
                var receiver = i >= 2 && t[i - 1].Is(".") ? t[i - 2] : default;
                bool storeLike = receiver.Kind == TokenKind.Identifier && receiver.Text is { Length: > 0 } r && StoreReceiver.IsMatch(r);
                if (storeLike || (key.Plain && IsSettingsKey(key.Text)))
                    found.Add(new(file, key.Line, key.Text, $"key of {s.Text}"));
                continue;
            }

            // An argument given to a parameter declared as a key: P("Coins", ...).
            if (s.Kind == TokenKind.Identifier && i + 1 < t.Count && t[i + 1].Is("(") && keyParameters.Any(p => p.Method == s.Text))
            {
                var args = Arguments(t, i + 1, out _);
                for (int a = 0; a < args.Count; a++)
                {
                    var (start, end) = args[a];
                    if (end - start == 1 && t[start] is { Kind: TokenKind.String, Plain: true } v && IsSettingsKey(v.Text) && keyParameters.Contains((s.Text, a)))
                        found.Add(new(file, v.Line, v.Text, $"argument {a + 1} of {s.Text}"));
                }
            }

            // A value given to a field or named argument called a key: prefsValue = "Coins", key: "Coins".
            if (s.Kind == TokenKind.Identifier && KeyName.IsMatch(s.Text) && i + 2 < t.Count && (t[i + 1].Is("=") || t[i + 1].Is(":"))
                && t[i + 2] is { Kind: TokenKind.String, Plain: true } value && IsSettingsKey(value.Text))
                found.Add(new(file, value.Line, value.Text, $"value of {s.Text}"));
        }
        return found;
    }

    private static bool NamesAnObject(IReadOnlyList<Token> t, int i) =>
        i >= 2 && t[i - 1].Is("(") && ObjectNamers.Contains(t[i - 2].Text);
}
