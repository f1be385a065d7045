using Cinderwing.Engine;

namespace Cinderwing.Game;

// Stand-in until the creature's controller lands: the animation controller the level code drives.
public class PlayerController : Component
{
    public static bool FireBeam;
    public AnimationController? _anim;
}
