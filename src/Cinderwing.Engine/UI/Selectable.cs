using System.Numerics;

namespace Cinderwing.Engine;

/// <summary>
/// A control the pointer can press: buttons, sliders, text fields. Tints the graphics it holds
/// by its state. A control that is not interactable still lies on top of what is under it.
/// </summary>
public abstract class Selectable : Component
{
    public bool Interactable { get; set; } = true;

    public Rgba NormalTint { get; set; } = Rgba.White;
    public Rgba HoverTint { get; set; } = new(1.14f, 1.14f, 1.14f);
    public Rgba PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Rgba DisabledTint { get; set; } = new(0.55f, 0.55f, 0.6f, 0.75f);

    /// <summary>The pointer is over this control (and nothing above it takes the pointer).</summary>
    public bool IsHovered { get; internal set; }
    /// <summary>A press began on this control and has not been released yet.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Can take the pointer now: interactable, enabled and shown.</summary>
    public bool CanInteract => Interactable && IsActiveAndEnabled;

    public Rgba CurrentTint =>
        !CanInteract ? DisabledTint :
        IsPressed && IsHovered ? PressedTint :
        IsHovered || IsPressed ? HoverTint :
        NormalTint;

    public UiRect? Rect => Object.Get<UiRect>();

    protected internal virtual void PointerDown(Vector2 canvasPoint) { }
    protected internal virtual void PointerDrag(Vector2 canvasPoint) { }
    protected internal virtual void PointerUp(Vector2 canvasPoint, bool over) { }
}
