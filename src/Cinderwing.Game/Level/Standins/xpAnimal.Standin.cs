using Cinderwing.Engine;

namespace Cinderwing.Game;

// Stand-in until the creature's growth component lands: only what the level code reads.
public class xpAnimal : Component
{
    public static int CurrentLevel;
    public AudioClip? deathSound;
}
