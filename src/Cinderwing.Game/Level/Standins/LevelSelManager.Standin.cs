namespace Cinderwing.Game;

// Stand-in until level selection lands: the selected level, counted from 1 (0 before any choice).
public class LevelSelManager : Cinderwing.Engine.Component
{
    public static int levelNumber;
}
