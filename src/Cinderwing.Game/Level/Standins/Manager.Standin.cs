using Cinderwing.Engine;

namespace Cinderwing.Game;

// Stand-in until the free-mode match lands: the two calls the second-chance refusal makes.
public class Manager : Component
{
    public static Manager? Instance;
    public int PlayerKilledCalls, TimesUpCalls;
    protected override void OnCreated() => Instance = this;
    public void PlayerKilled() => PlayerKilledCalls++;
    public void TimesUp() => TimesUpCalls++;
    public readonly List<(string killer, string victim)> Kills = new();
    public void ShowKillStats(string killer, string victim) => Kills.Add((killer, victim));
}
