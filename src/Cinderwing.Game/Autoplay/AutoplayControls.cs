using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// Kept in a simulation's services, it asks the game scene to bring an <see cref="AutoplayBot"/>
/// into every level it opens, pressing <see cref="Input"/>: the desktop's --autoplay, the benches
/// and the soak tests.
/// </summary>
public sealed class AutoplayControls
{
    public AutoplayControls(ScriptedInput input) => Input = input;

    /// <summary>The input the bots press; the simulation must sample it (directly, or layered over the devices).</summary>
    public ScriptedInput Input { get; }
    public bool UseAbilities { get; init; } = true;
    /// <summary>Go on through the end-of-level panels to the next level, or the same one again after a loss.</summary>
    public bool PlayOn { get; init; } = true;

    /// <summary>Adds a bot under <paramref name="parent"/> when the simulation asks for one; returns it, or null.</summary>
    public static AutoplayBot? AddTo(Simulation sim, SceneObject parent)
    {
        if (sim.Services.Get<AutoplayControls>() is not { } controls) return null;
        var bot = sim.CreateObject("Autoplay", parent).Add<AutoplayBot>();
        bot.Controls = controls.Input;
        bot.UseAbilities = controls.UseAbilities;
        bot.PlayOn = controls.PlayOn;
        return bot;
    }
}
