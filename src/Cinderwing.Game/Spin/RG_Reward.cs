using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// A prize: its picture and the value it pays into a stored-settings key, added to what is stored
/// or replacing it. Level prizes and the spin wheel's prizes share it.
/// </summary>
public class RG_Reward
{
    public Sprite? _sp;
    public int value;
    public bool addValue;
    public string prefsValue = "Coins";
}
