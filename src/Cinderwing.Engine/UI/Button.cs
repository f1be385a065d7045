using System.Numerics;

namespace Cinderwing.Engine;

/// <summary>
/// A control that raises <see cref="Click"/> when a press that began on it is released over it.
/// A key can stand in for the pointer (<see cref="Hotkey"/>) while the button is reachable, that
/// is, not covered by a panel.
/// </summary>
public sealed class Button : Selectable
{
    // Events are settable only so that += and -= work; setting null is ignored.
    public GameEvent Click { get; set => field = value ?? field; } = new();
    /// <summary>Raised when a press begins on the button.</summary>
    public GameEvent Down { get; set => field = value ?? field; } = new();
    /// <summary>Raised when the press ends, over the button or not.</summary>
    public GameEvent Up { get; set => field = value ?? field; } = new();

    public Key Hotkey { get; set; } = Key.None;

    /// <summary>Clicks the button as the pointer would, only while it can be clicked.</summary>
    public bool Press()
    {
        if (!CanInteract) return false;
        RaiseSafely(Click);
        return true;
    }

    protected internal override void PointerDown(Vector2 canvasPoint) => RaiseSafely(Down);

    protected internal override void PointerUp(Vector2 canvasPoint, bool over)
    {
        RaiseSafely(Up);
        if (over && CanInteract) RaiseSafely(Click);
    }

    private void RaiseSafely(GameEvent e)
    {
        try { e.Raise(); }
        catch (Exception ex) { Simulation.Log.Error($"Button '{Name}' handler failed: {ex}"); }
    }
}
