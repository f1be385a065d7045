namespace Cinderwing.Engine;

/// <summary>The keys the game reads. The desktop maps its keyboard onto these.</summary>
public enum Key
{
    None = 0,
    Left, Right, Up, Down,
    A, C, D, W, S, P, M,
    Space, Enter, Escape, Backspace, Delete, Tab, Home, End,
    Num1, Num2, Num3, Num4, Num5,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11,
    F12,
    // The rest of the keyboard, so that any ordinary key can be bound to an action.
    B, E, F, G, H, I, J, K, L, N, O, Q, R, T, U, V, X, Y, Z,
    Num6, Num7, Num8, Num9, Num0,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Insert, PageUp, PageDown, Comma, Period, Slash, Semicolon, Apostrophe, Minus, Equal,
    LeftBracket, RightBracket, Backslash, Grave,
}

/// <summary>Buttons of a gamepad in the common layout (A bottom, B right, X left, Y top).</summary>
public enum PadButton
{
    A, B, X, Y,
    LeftShoulder, RightShoulder, LeftTrigger, RightTrigger,
    Start, Back,
    DpadUp, DpadDown, DpadLeft, DpadRight,
}

public static class Keys
{
    /// <summary>How many key slots a sample holds (every <see cref="Key"/> value).</summary>
    public static readonly int Count = Enum.GetValues<Key>().Max(k => (int)k) + 1;
    public static readonly int PadButtonCount = Enum.GetValues<PadButton>().Length;

    /// <summary>The key's name as a player reads it on screen ("1", "SPACE", "ESC").</summary>
    public static string Display(Key key) => key switch
    {
        Key.None => "-",
        >= Key.Num1 and <= Key.Num5 => ((int)(key - Key.Num1) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
        >= Key.Num6 and <= Key.Num9 => ((int)(key - Key.Num6) + 6).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.Num0 => "0",
        Key.Escape => "ESC",
        Key.Left => "LEFT", Key.Right => "RIGHT", Key.Up => "UP", Key.Down => "DOWN",
        Key.LeftShift => "L-SHIFT", Key.RightShift => "R-SHIFT",
        Key.LeftControl => "L-CTRL", Key.RightControl => "R-CTRL",
        Key.LeftAlt => "L-ALT", Key.RightAlt => "R-ALT",
        Key.PageUp => "PG UP", Key.PageDown => "PG DN",
        Key.Comma => ",", Key.Period => ".", Key.Slash => "/", Key.Semicolon => ";", Key.Apostrophe => "'",
        Key.Minus => "-", Key.Equal => "=", Key.LeftBracket => "[", Key.RightBracket => "]", Key.Backslash => "\\", Key.Grave => "`",
        _ => key.ToString().ToUpperInvariant(),
    };
}
