/*
 * Builds the helicopter through the city's own prop code and checks its flight and its gun. The
 * small tests run in a bare simulation whose pooler writes each spawned bullet to a log of time,
 * tag, position and rotation, and the timing and aim checks read that log. The pause test uses a
 * full level instead, because it goes through the UI's pause and resume buttons.
 */
using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game;
using Cinderwing.Game.Content;
using Cinderwing.Game.Content.City;
using static Cinderwing.Game.Tests.HostileKit;

namespace Cinderwing.Game.Tests.World;

/// <summary>The city's helicopter, as the level builds it: its circle and its gun's bursts.</summary>
public class HelicopterTests
{
    /// <summary>
    /// The pooler and the gates are set up before the helicopter, since its gun fires on the very
    /// first frame.
    /// </summary>
    private static (Simulation sim, SceneObject heli) Heli(List<(double, string, Vector3, Quaternion)> log, Vector3? at = null)
    {
        var sim = PoolTestKit.NewSim();
        PoolTestKit.BuildPooler(sim, Logged("ChopperBullets", log, 4));
        Gates(sim);
        SceneObject heli;
        using (sim.BeginBuild()) heli = CityProps.Helicopter(sim, sim.CreateObject("Props"), at ?? new Vector3(0, 8.5f, 0), 0f);
        return (sim, heli);
    }

    [Fact]
    public void The_gun_fires_a_burst_of_five_pauses_ten_seconds_then_fires_bursts_of_ten()
    {
        var log = new List<(double time, string tag, Vector3 at, Quaternion rotation)>();
        var (sim, _) = Heli(log);
        // Shots fall at about 0 to 4 s, 15 to 24 s and 35 to 44 s, so 50 s holds all 25 and ends
        // before the next burst.
        sim.Run(50f);
        var t = log.Select(s => s.time).ToList();
        // 5 shots a second apart, 10 s quiet, 10 shots, 10 s quiet, 10 shots.
        Assert.True(t.Count >= 25, $"{t.Count} shots");
        var gaps = t.Zip(t.Skip(1), (a, b) => b - a).ToList();
        for (int i = 0; i < gaps.Count && i < 24; i++)
        {
            // Gap 4 lies between the fifth and sixth shots, gap 14 between the fifteenth and
            // sixteenth. A quiet gap is the usual interval plus the pause, about 11 s.
            var quiet = i == 4 || i == 14;
            if (quiet) Assert.InRange(gaps[i], HeliGun.ShotInterval + HeliGun.PauseTime - 1e-4, HeliGun.ShotInterval + HeliGun.PauseTime + 3 * Frame);
            else Assert.InRange(gaps[i], HeliGun.ShotInterval - 1e-4, HeliGun.ShotInterval + 1.5 * Frame);
        }
        Assert.True(t[0] <= Frame + 1e-6, "the first shot leaves on the first frame");
    }

    [Fact]
    public void The_gun_turns_to_the_target_below_and_its_bullets_leave_clear_of_the_helicopter()
    {
        var log = new List<(double time, string tag, Vector3 at, Quaternion rotation)>();
        var sim = PoolTestKit.NewSim();
        PoolTestKit.BuildPooler(sim, Logged("ChopperBullets", log, 4));
        Gates(sim);
        var target = AimPoint(sim, new Vector3(-12, 3.2f, -9));
        SceneObject heli;
        using (sim.BeginBuild()) heli = CityProps.Helicopter(sim, sim.CreateObject("Props"), new Vector3(0, 8.5f, 0), 0f);
        var gun = heli.GetInChildren<HeliGun>()!;
        // Stops just after the shot at 3 s, so the logged bullet and the gun's present aim belong
        // to nearly the same moment of the circling flight.
        sim.Run(3.05f);
        Assert.Same(target, gun.target);
        Assert.True(AimError(gun.Transform, target.Transform.Position) < 1f);
        var last = log[^1];
        Assert.True(MathUtil.Angle(Vector3.Transform(Vector3.UnitZ, last.Item4), target.Transform.Position - last.Item3) < 3f);
        // The helicopter's own box (and the bullet's radius) stays clear of the muzzle.
        var local = heli.Transform.InverseTransformPoint(last.Item3);
        Assert.True(local.Y < -1.3f - 0.2f, $"muzzle at {local} in the helicopter's frame");
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_helicopter_circles_as_fast_and_as_wide_at_any_frame_rate(int fps)
    {
        var log = new List<(double time, string tag, Vector3 at, Quaternion rotation)>();
        var (sim, heli) = Heli(log);
        var mover = heli.Get<HeliController>()!;
        var start = heli.Transform.Position;
        sim.Run(2f, 1f / fps);
        // 0.9 degrees per sixtieth of a second, to the left: 108 degrees in 2 s.
        var heading = MathUtil.ToEulerDegrees(heli.Transform.Rotation).Y;
        // The angle may be reported as 252 instead of -108, so it is brought into the half-turn
        // range before comparing.
        Assert.InRange(NormaliseDegrees(heading), -108f - 2f, -108f + 2f);
        // Flown on a circle of radius speed / turn rate round a centre to its left.
        var radius = mover._moveSpeed / (mover._rotateSpeed * HeliController.ReferenceFrameRate * MathUtil.Deg2Rad);
        var centre = start + new Vector3(-radius, 0, 0);
        Assert.InRange(Vector3.Distance(heli.Transform.Position, centre), radius - 0.6f, radius + 0.6f);
        // The city builder keeps its own figure for this radius; changing the speed or turn rate
        // without it fails here.
        Assert.InRange(CityBuilder.HeliCircleRadius, radius - 0.1f, radius + 0.1f);
    }

    [Fact]
    public void A_paused_game_holds_the_helicopters_still_and_their_guns_quiet()
    {
        var sim = GameTestFixture.StartLevel(40);
        Assert.True(sim.RunUntil(() => GameTestFixture.Clock._timeStart, 15f));
        sim.Run(2f);
        var helis = sim.FindAllWithTag("Helicopter");
        Assert.NotEmpty(helis);
        var bullets = R_ObjectPooler.instance!.poolDictionary["ChopperBullets"];

        GameTestFixture.Ui.PauseButton();
        // One frame passes after the button, so the poses are recorded with the pause already in
        // force.
        sim.Step(GameTestFixture.Frame);
        var poses = helis.Select(h => (h.Transform.Position, h.Transform.Rotation)).ToList();
        var flying = bullets.Where(b => b.ActiveSelf).Select(b => (b, b.Transform.Position)).ToList();
        var sounds = sim.Audio.History.Count;
        sim.Run(5f);
        for (int i = 0; i < helis.Count; i++)
        {
            Assert.Equal(poses[i].Position, helis[i].Transform.Position);
            Assert.Equal(poses[i].Rotation, helis[i].Transform.Rotation);
        }
        Assert.All(flying, f => Assert.Equal(f.Position, f.b.Transform.Position));
        // An equal count, with the flying bullets unmoved, shows that none expired and none was
        // fired during the pause.
        Assert.Equal(flying.Count, bullets.Count(b => b.ActiveSelf));
        Assert.Equal(sounds, sim.Audio.History.Count);

        GameTestFixture.Ui.ResumeButton();
        sim.Run(1f);
        // One moving helicopter is enough, and Exists skips any that has been destroyed since the
        // list was taken.
        Assert.Contains(helis, h => h.Exists() && h.Transform.Position != poses[helis.IndexOf(h)].Position);
    }

    /// <summary>
    /// Brings an angle into -180 to 180: 252 becomes -108 and -190 becomes 170, while 180 and -180
    /// stay as they are.
    /// </summary>
    private static float NormaliseDegrees(float d)
    {
        d %= 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }
}
