using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>The creature selection of the menu; the game scene reads the committed choice.</summary>
public partial class PlayerSelManager : Component
{
    /// <summary>Index into the roster of the creature the player committed to.</summary>
    public static int selectedPlayer;
}
