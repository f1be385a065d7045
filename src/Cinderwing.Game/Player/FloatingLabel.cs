using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// Keeps a creature's name card over its head on screen: each frame the anchor point is seen
/// through the main camera and the card's rect is placed there (hidden when behind the camera, and while the level's intro is on screen).
/// </summary>
public sealed class FloatingLabel : Component
{
    /// <summary>The point the card hangs over (the creature's head).</summary>
    public Transform? Anchor;
    /// <summary>The card itself (a rect under the label's canvas).</summary>
    public UiRect? Card;
    /// <summary>World units above the anchor.</summary>
    public float Lift = 1.2f;

    protected override void OnLateFrame()
    {
        if (Anchor is null || Card is null) return;
        var cam = Camera.Main(Simulation);
        if (cam is null) return;
        var input = Simulation.Input;
        var aspect = input.ScreenWidth / (float)Math.Max(1, input.ScreenHeight);
        var v = cam.WorldToViewport(Anchor.Position + new Vector3(0, Lift, 0), aspect);
        var visible = v.Z > 0.5f && v.X > -0.2f && v.X < 1.2f && v.Y > -0.2f && v.Y < 1.2f && !IntroShown();
        if (Card.Object.ActiveSelf != visible) Card.Object.SetActive(visible);
        if (!visible) return;
        var at = new Vector2(v.X, v.Y);
        Card.AnchorMin = at;
        Card.AnchorMax = at;
        // Nearer creatures get a slightly larger card.
        var scale = Math.Clamp(40f / v.Z, 0.6f, 1.1f);
        Card.Object.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }

    /// <summary>The level's intro heading and target cards fill the middle of the screen: the card waits until they go.</summary>
    private static bool IntroShown()
    {
        var intro = GameManager.Instance?.StartObjjContainer;
        return intro is not null && intro.Exists() && intro.ActiveInHierarchy;
    }
}
