using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// A prize: its name and picture, the value it pays into a stored-settings key (added to what is
/// stored or replacing it) and its weight on the spin wheel. Level prizes and the wheel's prizes
/// share it.
/// </summary>
public class RG_Reward
{
    public string _name = "";
    public Sprite? _sp;
    public int value;
    /// <summary>True: the value is added to the key and shown as a number; false: the key is set to it.</summary>
    public bool addValue = true;
    public string prefsValue = SavedKeys.Coins;
    /// <summary>Weight in the wheel's draw; 0 never comes up.</summary>
    public int priority = 100;

    /// <summary>How the prize reads on the wheel and in the prize panel ("500 COINS").</summary>
    public string Caption => addValue ? $"{value.ToString(System.Globalization.CultureInfo.InvariantCulture)} {_name}" : _name;
}
