using Cinderwing.Engine;

namespace Cinderwing.Game;

// Stand-in until the free-mode match lands: it only records the calls it gets.
public class Manager : Component
{
    public static Manager? Instance;
    public int PlayerKilledCalls, TimesUpCalls;
    public readonly List<(string killer, string victim)> Kills = new();
    protected override void OnCreated() => Instance = this;
    public void PlayerKilled() => PlayerKilledCalls++;
    public void TimesUp() => TimesUpCalls++;
    public void ShowKillStats(string killer, string victim) => Kills.Add((killer, victim));
}
