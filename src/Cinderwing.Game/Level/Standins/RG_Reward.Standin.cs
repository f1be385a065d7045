using Cinderwing.Engine;

namespace Cinderwing.Game;

// Stand-in until the spin wheel lands: the prize record that level prizes share with the wheel.
public class RG_Reward
{
    public Sprite? _sp;
    public int value;
    public bool addValue;
    public string prefsValue = "Coins";
}
