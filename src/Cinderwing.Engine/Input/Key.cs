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
}
