using Cinderwing.Engine;

namespace Cinderwing.Game;

// Stand-in until the roaming creatures land: only the animation controller the growth code drives.
public class EnemyController : Component
{
    public AnimationController? _anim;
}
