namespace Cinderwing.Game;

// Stand-in until character selection lands: the selected creature index.
public class PlayerSelManager : Cinderwing.Engine.Component
{
    public static int selectedPlayer;
}
