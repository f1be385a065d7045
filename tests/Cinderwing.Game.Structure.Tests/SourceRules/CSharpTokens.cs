using System.Text;

namespace Cinderwing.Game.Tests.Structure;

/// <summary>What a token of C# source is, as far as the source rules care.</summary>
public enum TokenKind { Identifier, String, Number, Punctuation }

/// <summary>
/// One token. For a string, <see cref="Text"/> is its value (escapes read, holes left as written)
/// and <see cref="Plain"/> says it has no interpolation holes, so its value is what the program sees.
/// </summary>
public readonly record struct Token(TokenKind Kind, string Text, int Line, bool Plain = true)
{
    public bool Is(string text) => Kind != TokenKind.String && Text == text;
    public override string ToString() => Kind == TokenKind.String ? $"\"{Text}\"" : Text;
}

/// <summary>
/// Splits C# source into identifiers, strings, numbers and punctuation, with comments, character
/// literals and preprocessor lines left out: enough to find where a string literal stands (which
/// call, which argument, which assignment) without mistaking a comment or a character for code.
/// Regular, verbatim, interpolated and raw strings are read, holes and all.
/// </summary>
public static class CSharpTokens
{
    public static List<Token> Read(string source)
    {
        var tokens = new List<Token>();
        int i = 0, line = 1;
        bool lineStart = true;
        while (i < source.Length)
        {
            char c = source[i];
            if (c == '\n') { line++; i++; lineStart = true; continue; }
            if (char.IsWhiteSpace(c)) { i++; continue; }
            if (c == '#' && lineStart) { while (i < source.Length && source[i] != '\n') i++; continue; }
            lineStart = false;
            if (c == '/' && At(source, i + 1) == '/') { while (i < source.Length && source[i] != '\n') i++; continue; }
            if (c == '/' && At(source, i + 1) == '*')
            {
                i += 2;
                while (i < source.Length && !(source[i] == '*' && At(source, i + 1) == '/')) { if (source[i] == '\n') line++; i++; }
                i += 2;
                continue;
            }
            if (c == '\'') { i = SkipChar(source, i); continue; }
            if (StringStart(source, i))
            {
                int startLine = line;
                var (value, plain, end) = ReadString(source, i, ref line);
                tokens.Add(new Token(TokenKind.String, value, startLine, plain));
                i = end;
                continue;
            }
            if (char.IsLetter(c) || c == '_' || (c == '@' && i + 1 < source.Length && (char.IsLetter(source[i + 1]) || source[i + 1] == '_')))
            {
                int s = c == '@' ? i + 1 : i;
                int e = s;
                while (e < source.Length && (char.IsLetterOrDigit(source[e]) || source[e] == '_')) e++;
                tokens.Add(new Token(TokenKind.Identifier, source[s..e], line));
                i = e;
                continue;
            }
            if (char.IsDigit(c))
            {
                int e = i;
                while (e < source.Length && (char.IsLetterOrDigit(source[e]) || source[e] == '_' || (source[e] == '.' && char.IsDigit(At(source, e + 1))))) e++;
                tokens.Add(new Token(TokenKind.Number, source[i..e], line));
                i = e;
                continue;
            }
            // "==", "=>", "!=", "?." and the like stay two tokens of one character except the two
            // the rules must tell apart from a lone "=".
            if ((c == '=' || c == '!' || c == '<' || c == '>') && At(source, i + 1) == '=') { tokens.Add(new Token(TokenKind.Punctuation, source.Substring(i, 2), line)); i += 2; continue; }
            if (c == '=' && At(source, i + 1) == '>') { tokens.Add(new Token(TokenKind.Punctuation, "=>", line)); i += 2; continue; }
            tokens.Add(new Token(TokenKind.Punctuation, c.ToString(), line));
            i++;
        }
        return tokens;
    }

    private static char At(string s, int i) => i < s.Length ? s[i] : '\0';

    private static int SkipChar(string s, int i)
    {
        i++;
        while (i < s.Length && s[i] != '\'' && s[i] != '\n') i += s[i] == '\\' ? 2 : 1;
        return i + 1;
    }

    // A string starts with any run of '$' and '@' (at most one '@') followed by a quote.
    private static bool StringStart(string s, int i)
    {
        int j = i;
        while (j < s.Length && (s[j] == '$' || s[j] == '@')) j++;
        return j < s.Length && s[j] == '"' && (j == i || s[i] is '$' or '@');
    }

    private static (string Value, bool Plain, int End) ReadString(string s, int i, ref int line)
    {
        int dollars = 0;
        bool verbatim = false;
        while (s[i] != '"') { if (s[i] == '$') dollars++; else verbatim = true; i++; }
        int quotes = 0;
        while (At(s, i + quotes) == '"') quotes++;
        if (quotes >= 3) return ReadRaw(s, i, quotes, dollars, ref line);
        // `""` is an empty string, not the start of a raw one.
        if (quotes == 2 && !verbatim) return ("", true, i + 2);
        i++;
        var value = new StringBuilder();
        bool plain = true;
        while (i < s.Length)
        {
            char c = s[i];
            if (c == '\n') line++;
            if (verbatim && c == '"' && At(s, i + 1) == '"') { value.Append('"'); i += 2; continue; }
            if (c == '"') return (value.ToString(), plain, i + 1);
            if (!verbatim && c == '\\') { value.Append(Escape(At(s, i + 1))); i += 2; continue; }
            if (dollars > 0 && c == '{')
            {
                if (At(s, i + 1) == '{') { value.Append('{'); i += 2; continue; }
                plain = false;
                int hole = i;
                i = SkipHole(s, i, ref line);
                value.Append(s, hole, i - hole);
                continue;
            }
            if (dollars > 0 && c == '}' && At(s, i + 1) == '}') { value.Append('}'); i += 2; continue; }
            value.Append(c);
            i++;
        }
        return (value.ToString(), plain, i);
    }

    private static (string, bool, int) ReadRaw(string s, int i, int quotes, int dollars, ref int line)
    {
        int start = i + quotes;
        var close = new string('"', quotes);
        int end = s.IndexOf(close, start, StringComparison.Ordinal);
        if (end < 0) end = s.Length;
        var body = s[start..end];
        foreach (var ch in body) if (ch == '\n') line++;
        bool plain = dollars == 0 || !body.Contains(new string('{', dollars));
        return (body, plain, Math.Min(s.Length, end + quotes));
    }

    // From the '{' of a hole to just past its '}', over nested braces and the strings inside it.
    private static int SkipHole(string s, int i, ref int line)
    {
        int depth = 0;
        while (i < s.Length)
        {
            char c = s[i];
            if (c == '\n') line++;
            if (c == '{') depth++;
            else if (c == '}') { depth--; if (depth == 0) return i + 1; }
            else if (c == '\'') { i = SkipChar(s, i); continue; }
            else if (StringStart(s, i)) { i = ReadString(s, i, ref line).End; continue; }
            i++;
        }
        return i;
    }

    private static char Escape(char c) => c switch { 'n' => '\n', 't' => '\t', 'r' => '\r', '0' => '\0', _ => c };
}
