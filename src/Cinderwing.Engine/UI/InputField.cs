using System.Numerics;
using System.Text;

namespace Cinderwing.Engine;

/// <summary>
/// A one-line text field. A press focuses it; typed characters go in at the caret; Backspace and
/// Delete remove one character; Left, Right, Home and End move the caret; Enter submits, Escape or
/// a press elsewhere ends the edit. Control characters are ignored, and text beyond
/// <see cref="CharacterLimit"/> is cut (also for very long pastes and text set by code).
/// </summary>
public sealed class InputField : Selectable
{
    private readonly StringBuilder _text = new();
    private string? _textCache = "";
    private int _caret;
    private int _limit;

    public string Text
    {
        get => _textCache ??= _text.ToString();
        set
        {
            _text.Clear();
            Insert(value ?? "", 0);
            _caret = Math.Min(_caret, _text.Length);
            _textCache = null;
        }
    }

    /// <summary>Most characters the field holds; 0 means no limit.</summary>
    public int CharacterLimit
    {
        get => _limit;
        set
        {
            _limit = Math.Max(0, value);
            if (_limit > 0 && _text.Length > _limit) { _text.Length = CutPoint(_text, _limit); _textCache = null; }
            _caret = Math.Min(_caret, _text.Length);
        }
    }

    public string Placeholder { get; set; } = "";
    public int CaretPosition => _caret;
    public bool IsFocused { get; private set; }

    public float FontSize { get; set; } = 40;
    public Rgba TextColor { get; set; } = Rgba.White;
    public Rgba PlaceholderColor { get; set; } = new(1, 1, 1, 0.45f);
    public Rgba BackgroundColor { get; set; } = new(0.06f, 0.07f, 0.1f, 0.9f);
    public Rgba FocusOutlineColor { get; set; } = Rgba.FromBytes(255, 170, 40);

    // Events are settable only so that += and -= work; setting null is ignored.
    /// <summary>Raised with the text after every change.</summary>
    public GameEvent<string> ValueChanged { get; set => field = value ?? field; } = new();
    /// <summary>Enter pressed: raised before <see cref="EndEdit"/>.</summary>
    public GameEvent<string> Submitted { get; set => field = value ?? field; } = new();
    /// <summary>The edit ended (Enter, Escape, a press elsewhere, or the field hidden).</summary>
    public GameEvent<string> EndEdit { get; set => field = value ?? field; } = new();

    public void Focus()
    {
        if (!CanInteract || IsFocused) return;
        IsFocused = true;
        _caret = _text.Length;
        Simulation.Input.Ui.SetFocus(this);
    }

    /// <summary>Ends editing (raises <see cref="EndEdit"/> if the field was being edited).</summary>
    public void Blur()
    {
        if (!IsFocused) return;
        IsFocused = false;
        Simulation.Input.Ui.ClearFocus(this);
        Raise(EndEdit);
    }

    protected internal override void OnDisabled() => Blur();

    protected internal override void PointerDown(Vector2 canvasPoint) => Focus();

    /// <summary>Applies this frame's keys and typed text; called while the field has the focus.</summary>
    internal void ProcessKeys(InputState input)
    {
        if (!CanInteract) { Blur(); return; }
        var changed = false;
        var typed = input.TypedText;
        if (typed.Length > 0)
        {
            var before = _text.Length;
            _caret = Insert(typed, _caret);
            changed |= _text.Length != before;
        }
        if (input.GetKeyDownOrRepeat(Key.Backspace) && _caret > 0)
        {
            var n = _caret >= 2 && char.IsSurrogatePair(_text[_caret - 2], _text[_caret - 1]) ? 2 : 1;
            _text.Remove(_caret - n, n);
            _caret -= n;
            changed = true;
        }
        if (input.GetKeyDownOrRepeat(Key.Delete) && _caret < _text.Length)
        {
            var n = _caret + 1 < _text.Length && char.IsSurrogatePair(_text[_caret], _text[_caret + 1]) ? 2 : 1;
            _text.Remove(_caret, n);
            changed = true;
        }
        if (input.GetKeyDownOrRepeat(Key.Left) && _caret > 0)
            _caret -= _caret >= 2 && char.IsSurrogatePair(_text[_caret - 2], _text[_caret - 1]) ? 2 : 1;
        if (input.GetKeyDownOrRepeat(Key.Right) && _caret < _text.Length)
            _caret += _caret + 1 < _text.Length && char.IsSurrogatePair(_text[_caret], _text[_caret + 1]) ? 2 : 1;
        if (input.GetKeyDown(Key.Home)) _caret = 0;
        if (input.GetKeyDown(Key.End)) _caret = _text.Length;
        if (changed) { _textCache = null; Raise(ValueChanged); }
        if (input.GetKeyDown(Key.Enter))
        {
            Raise(Submitted);
            Blur();
        }
        else if (input.GetKeyDown(Key.Escape)) Blur();
    }

    /// <summary>Inserts the printable characters of <paramref name="s"/> at <paramref name="at"/> up to the limit; returns the new caret.</summary>
    private int Insert(string s, int at)
    {
        for (int i = 0; i < s.Length; i++)
        {
            var ch = s[i];
            if (char.IsControl(ch)) continue;
            var pair = char.IsHighSurrogate(ch) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]);
            if (char.IsSurrogate(ch) && !pair) continue; // a broken half of a pair is not a character
            var width = pair ? 2 : 1;
            if (_limit > 0 && _text.Length + width > _limit) break; // the limit holds: the rest is cut
            if (pair) { _text.Insert(at, s.AsSpan(i, 2)); i++; }
            else _text.Insert(at, ch);
            at += width;
        }
        _textCache = null;
        return at;
    }

    private static int CutPoint(StringBuilder sb, int limit) =>
        limit > 0 && limit < sb.Length && char.IsHighSurrogate(sb[limit - 1]) ? limit - 1 : limit;

    private void Raise(GameEvent<string> e)
    {
        try { e.Raise(Text); }
        catch (Exception ex) { Simulation.Log.Error($"Text field '{Name}' handler failed: {ex}"); }
    }
}
