/*
 * Calls the animation hooks directly, with no animator, and checks what they set off: the roar's
 * flame and sounds, the ability effects reached through the forwarder, and the method a state hook
 * finds by name. Each test builds a small object in an empty simulation and wires the fields by
 * hand.
 */
using Cinderwing.Engine;
using Cinderwing.Game;

namespace Cinderwing.Game.Tests.Player;

public class AnimationHookTests
{
    private sealed class Probe : Component
    {
        public readonly List<bool> Seen = new();
        /// <summary>
        /// The method's name is what the hook looks for, so it has to match the State string used
        /// in the test.
        /// </summary>
        public void Roaring(bool on) => Seen.Add(on);
    }

    [Fact]
    public void Roar_shows_its_flame_for_the_beam_time()
    {
        var sim = new Simulation(new SimulationOptions { Seed = 1 });
        var model = sim.CreateObject("Model");
        var flame = model.CreateChild("Flame");
        var src = model.Add<AudioSource>();
        var ev = new AnimEvent { _as = src, FireBeam = flame, RoarSound = Synth.Tone("roar", 100f, 0.2f), BreatheSound = Synth.Tone("huff", 60f, 0.2f), BeamEndTime = 2f };
        // The flame was created active, so the check that follows shows that adding the component
        // hides it.
        using (sim.BeginBuild()) model.Add(ev);
        Assert.False(flame.ActiveSelf);
        ev.DoRoar();
        Assert.True(flame.ActiveSelf);
        Assert.Equal("roar", src.LastPlayed!.Name);
        // Brackets the 2 s beam time: still lit at 1.9 s, dark by 2.1 s.
        sim.Run(1.9f);
        Assert.True(flame.ActiveSelf);
        sim.Run(0.2f);
        Assert.False(flame.ActiveSelf);
        ev.ShowAnger();
        Assert.Equal("huff", src.LastPlayed!.Name);
    }

    [Fact]
    public void Event_forwarder_reaches_the_abilities()
    {
        var sim = new Simulation();
        var o = sim.CreateObject("Creature");
        var ab = o.Add<PlayerAbilities>();
        var fwd = o.Add<AnimEventController>();
        fwd.PlayerAbilitie = ab;
        ab.GroundImpactEffect = sim.CreateObject("Impact");
        ab.JumpLandEffect = sim.CreateObject("Land");
        ab._throwItem = sim.CreateObject("Thrower");
        // Switched off first, so finding them active later can only come from the forwarded calls.
        foreach (var fx in new[] { ab.GroundImpactEffect, ab.JumpLandEffect, ab._throwItem }) fx.SetActive(false);
        fwd.GroundImpact(); fwd.LandEffect(); fwd.ThrowTheItem();
        Assert.True(ab.GroundImpactEffect.ActiveSelf && ab.JumpLandEffect.ActiveSelf && ab._throwItem.ActiveSelf);
    }

    [Fact]
    public void State_hook_calls_the_named_operation_on_entry_and_exit()
    {
        var sim = new Simulation();
        var o = sim.CreateObject("Creature");
        var probe = o.Add<Probe>();
        o.Add<RotateManager>(); // has no such operation: skipped
        var hook = new StateBehavior { State = "Roaring" };
        hook.OnStateEnter(o);
        hook.OnStateExit(o);
        // A name that no component answers to is passed over without an exception and adds nothing
        // to the probe.
        new StateBehavior { State = "NoSuchThing" }.OnStateEnter(o);
        Assert.Equal(new[] { true, false }, probe.Seen);
    }
}
