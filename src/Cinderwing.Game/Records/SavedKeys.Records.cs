using System.Globalization;

namespace Cinderwing.Game;

/// <summary>The keys of the player's records: stars and best times, lifetime totals and achievements.</summary>
public static partial class SavedKeys
{
    /// <summary>Stars earned on level n (0 before it is won, 1 to 3 after).</summary>
    public static string Stars(int n) => "Stars" + n.ToString(CultureInfo.InvariantCulture);
    /// <summary>The quickest win of level n in hundredths of a second (absent before it is won).</summary>
    public static string BestTime(int n) => "BestTime" + n.ToString(CultureInfo.InvariantCulture);
    /// <summary>Everything of one kind wrecked (people: eaten) in all play, by the objective's name: "TotalCars" …</summary>
    public static string Total(Objective o) => "Total" + o.Name;
    /// <summary>Whole seconds played with creature n of the roster.</summary>
    public static string PlayedAs(int n) => "PlayedAs" + n.ToString(CultureInfo.InvariantCulture);
    /// <summary>Achievement <paramref name="id"/> has been earned (1).</summary>
    public static string Achieved(string id) => "Achieved" + id;

    /// <summary>Whole seconds of play (the clock running), in levels and free mode.</summary>
    public const string TimePlayed = "TimePlayed";
    /// <summary>Levels won, replays included.</summary>
    public const string LevelsWon = "LevelsWon";
    /// <summary>Levels won in the night city.</summary>
    public const string NightWins = "NightWins";
    /// <summary>Levels won without using an ability (Rage, Beam, jump, transformation, drone).</summary>
    public const string BareWins = "BareWins";
    /// <summary>Free-mode matches played to their end, and those finished in first place.</summary>
    public const string FreeMatches = "FreeMatches", FreeWins = "FreeWins";
    /// <summary>The best place of a free-mode match, counted from 1 (absent before any match).</summary>
    public const string BestPlace = "BestPlace";
}
