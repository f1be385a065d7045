using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>Level selection: the selected level, counted from 1 (0 before any choice), read by the game scene.</summary>
// The selection screen itself comes with the front end; until then the menu and --level set the number.
public class LevelSelManager : Component
{
    public static int levelNumber;
}
