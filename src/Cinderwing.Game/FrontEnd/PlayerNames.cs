using System.Globalization;
using System.Text;

namespace Cinderwing.Game;

/// <summary>What a player's name may hold before it is stored or shown.</summary>
public static class PlayerNames
{
    /// <summary>The longest name, in characters; the name field holds no more.</summary>
    public const int MaxLength = 16;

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
