/*
 * Runs the second form and the drone on their own, outside a level, in steps of a sixtieth of a
 * second. Form and Drone build each object switched off, and a test starts it by making it active,
 * which sets off its timed sequence. The form tests follow scale and sound through growing and
 * shrinking; the drone tests follow charging, aiming and the meteors, which the drone holds back
 * while it is out.
 */
using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game;

namespace Cinderwing.Game.Tests.Player;

public class ExtraFormsTests
{
    private const float Dt = 1f / 60f;
    private static readonly AudioClip Once = Synth.Tone("once", 440f, 0.1f);
    private static readonly AudioClip Loop = Synth.Tone("loop", 220f, 0.1f);

    private static (Simulation sim, ObjTransformController t, SceneObject inner) Form(params AudioClip[] sounds)
    {
        var sim = PoolTestKit.NewSim();
        ObjTransformController t;
        SceneObject inner;
        using (sim.BeginBuild())
        {
            var o = sim.CreateObject("SecondForm");
            t = o.Add<ObjTransformController>();
            t._as = o.Add<AudioSource>();
            t.TranformationSounds = sounds.Select(s => (AudioClip?)s).ToList();
            inner = o.CreateChild("Inner");
            t.Innerobj = inner;
            // Hidden before the build ends, so the growth starts only when a test shows the form.
            o.SetActive(false);
        }
        sim.Step(1, Dt);
        return (sim, t, inner);
    }

    [Fact]
    public void The_second_form_shows_nothing_for_half_a_second_grows_to_full_size_then_loops_its_sound()
    {
        var (sim, t, inner) = Form(Once, Loop);
        t.Object.SetActive(true);
        Assert.Same(Once, t._as!.Clip);
        Assert.False(t._as.Loop);
        // Brackets the half-second wait: nothing at 0.45 s, visible but still small at 0.55 s.
        sim.Run(0.45f, Dt);
        Assert.False(inner.ActiveSelf);
        sim.Run(0.1f, Dt);
        Assert.True(inner.ActiveSelf);
        Assert.True(inner.Transform.LocalScale.X < 0.5f);
        // About five steps of 20 × a frame, 0.1 s apart: full size by about 1.1 s.
        sim.Run(0.6f, Dt);
        // A step adds 20 / 60 = 0.333, so five would give 1.667. The exact 1.5 shows that the size
        // is held at its full value.
        Assert.Equal(new Vector3(1.5f), inner.Transform.LocalScale);
        Assert.Same(Once, t._as.Clip);
        sim.Run(1.05f, Dt);
        Assert.Same(Loop, t._as.Clip);
        Assert.True(t._as.Loop && t._as.IsPlaying);
    }

    [Fact]
    public void Shrinking_plays_the_transformation_sound_and_takes_the_form_back_to_nothing_while_it_stays_shown()
    {
        var (sim, t, inner) = Form(Once, Loop);
        t.Object.SetActive(true);
        // Long enough for growth to finish and the loop to start, so the change back to the first
        // sound can be seen.
        sim.Run(3f, Dt);
        t.InnerObjDecrease();
        Assert.Same(Once, t._as!.Clip);
        Assert.False(t._as.Loop);
        // Caught partway, to show that the form shrinks in steps and does not vanish at once.
        sim.Run(0.15f, Dt);
        Assert.InRange(inner.Transform.LocalScale.X, 0.5f, 1.49f);
        sim.Run(0.4f, Dt);
        Assert.Equal(Vector3.Zero, inner.Transform.LocalScale);
        Assert.True(inner.ActiveSelf);
    }

    [Fact]
    public void A_shrink_asked_for_while_the_form_still_grows_is_not_undone_by_the_growth()
    {
        var (sim, t, inner) = Form(Once, Loop);
        t.Object.SetActive(true);
        // Lands between the 0.5 s wait and full size at about 1.1 s, so the shrink interrupts a
        // growth that still has steps to come.
        sim.Run(0.75f, Dt);
        Assert.True(t.Growing);
        Assert.InRange(inner.Transform.LocalScale.X, 0.01f, 1.49f);
        t.InnerObjDecrease();
        // Well past the time when the growth would have reached full size and switched to its
        // loop, so anything left of it would show.
        sim.Run(3f, Dt);
        Assert.Equal(Vector3.Zero, inner.Transform.LocalScale);
        Assert.False(t._as!.Loop, "the loop of a finished growth never starts");
        Assert.Same(Once, t._as.Clip);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Fewer_sounds_than_the_form_plays_leave_the_missing_ones_out(int count)
    {
        // With no sounds the clip stays null; with one, the first sound plays and no loop follows.
        // The scale has to change the same way in both cases.
        var (sim, t, inner) = Form(new[] { Once, Loop }.Take(count).ToArray());
        t.Object.SetActive(true);
        sim.Run(3f, Dt);
        Assert.Equal(new Vector3(1.5f), inner.Transform.LocalScale);
        t.InnerObjDecrease();
        sim.Run(1f, Dt);
        Assert.Equal(Vector3.Zero, inner.Transform.LocalScale);
        Assert.Equal(count == 0 ? null : Once, t._as!.Clip);
    }

    // ------------------------------------------------------------------ the drone

    private sealed class DroneRig
    {
        public Simulation Sim = null!;
        public GameManager Gm = null!;
        public DroneGun Gun = null!;
        public SceneObject[] Bullets = null!;
        public SceneObject[] Meteors = null!;
        public health Car = null!;
    }

    /// <summary>
    /// Builds a drone at height 8, a car and pools of bullets and meteors around a bare game
    /// manager. The drone stays off, so each test chooses when it starts.
    /// </summary>
    private static DroneRig Drone(bool meteors)
    {
        var r = new DroneRig { Sim = PoolTestKit.NewSim() };
        r.Sim.Settings.SetInt(SavedKeys.ModeToPlay, -1); // the rig drives the run itself
        var pool = PoolTestKit.BuildPooler(r.Sim, PoolTestKit.Effects("DroneBullets", 40), PoolTestKit.Effects("Meteor", 4));
        using (r.Sim.BeginBuild())
        {
            r.Gm = r.Sim.CreateObject("Game").Add<GameManager>();
            r.Gm.GameStart = true;
            r.Gm.UseMeteor = meteors;
            r.Gm.MeteorSpawnTime = 1f;
            var o = r.Sim.CreateObject("Drone", new Vector3(0, 8, 0), Quaternion.Identity);
            r.Gun = o.Add<DroneGun>();
            r.Gun._aSource = o.Add<AudioSource>();
            r.Gun.EnergyAbzorb = Once;
            r.Gun.GunFire = Loop;
            r.Gun.InnerDrone = o.CreateChild("InnerDrone");
            r.Gun.InnerDrone.SetActive(false);
            r.Gun.SpawnPoint = r.Gun.InnerDrone.CreateChild("SpawnPoint");
            r.Gun.EnergyPartical = o.CreateChild("Charge");
            r.Gun.EnergyPartical.SetActive(false);
            o.SetActive(false);
            // The car stands 20 units away on the ground (12 and 16 along the axes), about 21.5
            // from the drone, and has to count as near.
            var car = r.Sim.CreateObject("Car", new Vector3(12, 0, 16), Quaternion.Identity);
            car.Tag = "Cars";
            r.Car = car.Add<health>();
            r.Car._totalhealth = 1000;
        }
        r.Sim.Step(1, Dt);
        // Set after the controller's start, which picks the creature from the roster (none here).
        r.Gm.CurrentPlayer = r.Sim.CreateObject("Creature");
        // Copied before any shot, so the array keeps the pool's first order and a shot can be
        // found by its number.
        r.Bullets = pool.poolDictionary["DroneBullets"].ToArray();
        r.Meteors = pool.poolDictionary["Meteor"].ToArray();
        return r;
    }

    [Fact]
    public void The_drone_charges_then_fires_its_first_shot_at_two_point_one_seconds_and_then_every_tenth_at_what_is_near()
    {
        var r = Drone(meteors: false);
        r.Gun.Object.SetActive(true);
        Assert.True(r.Gun.EnergyPartical!.ActiveSelf);
        Assert.Same(Once, r.Gun._aSource!.Clip);
        float? first = null;
        var t = 0f;
        // Steps one frame at a time to time the first shot to the frame; the 3 s limit ends the
        // loop if none comes.
        while (first is null && t < 3f)
        {
            r.Sim.Step(1, Dt);
            t += Dt;
            if (r.Gun.Shots > 0) first = t;
        }
        Assert.NotNull(first);
        // The small slack below allows for rounding in the summed frame times, the two frames
        // above for the step in which the timer is noticed.
        Assert.InRange(first!.Value, 2.1f - 0.001f, 2.1f + 2 * Dt);
        Assert.True(r.Gun.InnerDrone!.ActiveSelf);
        Assert.False(r.Gun.EnergyPartical.ActiveSelf);
        Assert.Same(Loop, r.Gun._aSource.Clip);
        r.Sim.Run(1f, Dt);
        // One second at a shot every tenth gives ten more after the first, so about eleven, with
        // room for frame rounding.
        Assert.InRange(r.Gun.Shots, 9, 11);
        // Aimed at the car in range.
        Assert.Same(r.Car.Object, r.Gun.LastTarget);
        // Shots leave the pool in order, so the newest is at Shots - 1. This holds while fewer
        // than the pool's 40 have been fired.
        var shot = r.Bullets[r.Gun.Shots - 1];
        // The aim point is one unit above the car's position. A dot product over 0.99 allows about
        // 8 degrees of error.
        var toCar = Vector3.Normalize(r.Car.Transform.Position + Vector3.UnitY - shot.Transform.Position);
        Assert.True(Vector3.Dot(shot.Transform.Forward, toCar) > 0.99f);
    }

    [Fact]
    public void A_drone_switched_off_after_one_second_fires_nothing_hides_and_gives_the_meteors_back()
    {
        var r = Drone(meteors: true);
        r.Sim.Step(1, Dt);
        Assert.True(r.Gm.IsMeteorFalling, "a strike is waiting to fall");
        r.Gun.Object.SetActive(true);
        // Switching the drone on turns meteors off and also cancels the strike already waiting,
        // which would otherwise fall during the flight.
        Assert.False(r.Gm.UseMeteor);
        Assert.False(r.Gm.IsMeteorFalling);
        r.Sim.Run(1f, Dt);
        // After 1 s the drone is still charging, as its first shot comes at 2.1 s. Switching it
        // off has to drop the rest of the sequence.
        r.Gun.Object.SetActive(false);
        Assert.Equal(0, r.Gun.Shots);
        Assert.False(r.Gun.InnerDrone!.ActiveSelf);
        Assert.True(r.Gm.UseMeteor);
    }

    [Fact]
    public void No_meteor_falls_while_the_drone_flies_and_they_fall_again_once_it_is_gone()
    {
        var r = Drone(meteors: true);
        r.Sim.Step(1, Dt); // the first strike is scheduled
        r.Gun.Object.SetActive(true);
        // Five seconds covers several of the 1 s spawn intervals, so a strike that was not held
        // back would have fallen.
        r.Sim.Run(5f, Dt);
        Assert.All(r.Meteors, m => Assert.False(m.ActiveSelf));
        r.Gun.Object.SetActive(false);
        // Longer than one spawn interval, which gives a new strike time to be scheduled and fall.
        r.Sim.Run(1.5f, Dt);
        Assert.Contains(r.Meteors, m => m.ActiveSelf);
    }

    [Fact]
    public void In_a_level_without_meteors_switching_the_drone_off_leaves_them_off()
    {
        var r = Drone(meteors: false);
        r.Gun.Object.SetActive(true);
        r.Sim.Run(3f, Dt);
        r.Gun.Object.SetActive(false);
        // The drone has to put back the setting it found, not simply turn meteors on.
        Assert.False(r.Gm.UseMeteor);
        r.Sim.Run(3f, Dt);
        Assert.All(r.Meteors, m => Assert.False(m.ActiveSelf));
    }
}
