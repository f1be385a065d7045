using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>A figure that only holds its own animation controller (its ball and hand are scene references it never uses).</summary>
public sealed class BadPlayer : Component
{
    public SceneObject? ball;
    public SceneObject? r_hand;
    public AnimationController? anim;

    protected override void OnStart() => anim = Get<AnimationController>();
}
