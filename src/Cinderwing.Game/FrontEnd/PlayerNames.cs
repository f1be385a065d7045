using System.Globalization;
using System.Text;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>What a player's name may hold before it is stored or shown.</summary>
public static class PlayerNames
{
    /// <summary>The longest name, in characters; the name field holds no more.</summary>
    public const int MaxLength = 16;

    /// <summary>What a name reads as when none is stored, or nothing of the stored one can be shown.</summary>
    public const string Default = "You";

    /// <summary>
    /// The most of a stored name that is ever looked at: far more than a cleaned name can need
    /// (every kept character may come with invisible ones), so that a damaged file's huge name costs
    /// nothing wherever the name is read or shown.
    /// </summary>
    public const int MaxStoredRead = MaxLength * 64;

    /// <summary>
    /// The player's name as the settings hold it, cut to <see cref="MaxStoredRead"/> and cleaned
    /// (see <see cref="Clean"/>); empty when the player left it empty. A stored name that differs
    /// from its cleaned form is replaced by it (saved with the next save), and that is logged.
    /// </summary>
    public static string Read(StoredSettings prefs, Log? log = null)
    {
        if (!prefs.HasKey(SavedKeys.PlayerName)) return Default;
        var stored = prefs.GetString(SavedKeys.PlayerName, Default);
        var name = Clean(stored.Length > MaxStoredRead ? stored[..MaxStoredRead] : stored);
        if (name == stored) return name;
        log?.Warn($"Stored name of {stored.Length} characters shown cleaned ({name.Length} kept) and stored so.");
        prefs.SetString(SavedKeys.PlayerName, name);
        return name;
    }

    /// <summary>The name shown over the player's creature and in the tables: <see cref="Read"/>, or <see cref="Default"/> when that is empty.</summary>
    public static string Shown(StoredSettings prefs, Log? log = null) => Read(prefs, log) is { Length: > 0 } name ? name : Default;

    /// <summary>
    /// The name as it is kept: control and formatting characters (tabs, line breaks, invisible
    /// direction marks), line separators and broken surrogate halves taken out, spaces trimmed at
    /// both ends, then cut to <see cref="MaxLength"/> characters without splitting a character.
    /// </summary>
    public static string Clean(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        var sb = new StringBuilder(Math.Min(name.Length, MaxLength * 4));
        for (int i = 0; i < name.Length; i++)
        {
            var ch = name[i];
            if (char.IsHighSurrogate(ch))
            {
                if (i + 1 < name.Length && char.IsLowSurrogate(name[i + 1]))
                {
                    sb.Append(ch).Append(name[i + 1]);
                    i++;
                }
                continue;
            }
            if (char.IsLowSurrogate(ch)) continue;
            switch (char.GetUnicodeCategory(ch))
            {
                case UnicodeCategory.Control:
                case UnicodeCategory.Format:
                case UnicodeCategory.LineSeparator:
                case UnicodeCategory.ParagraphSeparator:
                case UnicodeCategory.OtherNotAssigned:
                    continue;
            }
            if (char.IsWhiteSpace(ch) && sb.Length == 0) continue; // leading spaces go
            // Any other kind of space counts as a plain one.
            sb.Append(char.IsWhiteSpace(ch) ? ' ' : ch);
            // Far more than can be kept: the rest cannot matter once trimmed and cut.
            if (sb.Length > MaxLength * 4) break;
        }
        var s = sb.ToString().Trim();
        if (s.Length <= MaxLength) return s;
        var cut = char.IsHighSurrogate(s[MaxLength - 1]) ? MaxLength - 1 : MaxLength;
        return s[..cut].TrimEnd();
    }
}
