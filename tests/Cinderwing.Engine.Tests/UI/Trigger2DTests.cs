/*
 * Checks when overlap events fire between Trigger2D areas on interface rectangles. Wheel builds a
 * ring of pegs as children of a wheel, with an arrow fixed on the canvas; Spinner turns the wheel
 * each frame, the pegs enter the arrow's area, and Arrow counts and sounds each tagged one. The
 * tests compare the ticks with the angle turned, or slide one box across another and read the
 * logged events.
 */
using System.Collections;
using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Engine.Tests.UI;

public class Trigger2DTests
{
    /// <summary>Turns its object at a fixed rate in a routine, as a prize wheel's spin does.</summary>
    private sealed class Spinner : Component
    {
        public float DegreesPerSecond;
        public float Angle;
        protected internal override void OnStart() => StartRoutine(Turn());
        private IEnumerator Turn()
        {
            while (true)
            {
                // Angle is not wrapped at 360, so the test can work out from the total turn how
                // many pegs have passed.
                Angle += DegreesPerSecond * Time.DeltaTime;
                Object.Get<UiRect>()!.Rotation = Angle;
                yield return null;
            }
        }
    }

    /// <summary>Ticks a sound when a peg passes, as the wheel's arrow does.</summary>
    private sealed class Arrow : Component, ITrigger2DHandler
    {
        public AudioClip? Tick;
        public int Ticks;
        public void OnTriggerEnter2D(Trigger2D other)
        {
            if (other.Object.Tag != "SpinSound") return;
            Ticks++;
            Object.Get<AudioSource>()!.PlayOneShot(Tick);
        }
    }

    private static (UiFixture f, Spinner spinner, Arrow arrow) Wheel(int pegs, float degreesPerSecond, bool pegsTagged = true)
    {
        var f = new UiFixture();
        var wheel = f.Rect("wheel", UiRect.Anchors.Center, Vector2.Zero, new Vector2(600, 600));
        for (int i = 0; i < pegs; i++)
        {
            var a = i * MathF.Tau / pegs;
            var peg = f.Rect("peg" + i, UiRect.Anchors.Center, new Vector2(MathF.Cos(a), MathF.Sin(a)) * 280, new Vector2(24, 24), wheel.Object);
            if (pegsTagged) peg.Object.Tag = "SpinSound";
            peg.Object.Add<Trigger2D>().IsTrigger = false;
        }
        // The arrow sits just above the wheel's rim, between two pegs at the start.
        var startAngle = MathF.PI / pegs + MathF.PI / 2;
        // For 8 pegs the start angle is 22.5 + 90 = 112.5 degrees, halfway between the pegs at 90
        // and 135. This needs a peg at 90 degrees, so the peg count has to be a multiple of 4.
        var arrow = f.Rect("arrow", UiRect.Anchors.Center, new Vector2(MathF.Cos(startAngle), MathF.Sin(startAngle)) * 300, new Vector2(20, 40));
        var area = arrow.Object.Add<Trigger2D>();
        area.Shape = Trigger2DShape.Box;
        arrow.Object.Add<AudioSource>();
        var a2 = arrow.Object.Add<Arrow>();
        a2.Tick = Synth.Tone("tick", 1200, 0.03f);
        var spinner = wheel.Object.Add<Spinner>();
        spinner.DegreesPerSecond = degreesPerSecond;
        return (f, spinner, a2);
    }

    [Theory]
    [InlineData(8, 90f)]     // slow: each peg overlaps the arrow for several frames
    [InlineData(8, 720f)]    // brisk
    [InlineData(12, 3000f)]  // faster than a peg's width per frame: caught between frames
    public void Each_peg_ticks_once_as_it_passes_the_arrow(int pegs, float speed)
    {
        var (f, spinner, arrow) = Wheel(pegs, speed);
        f.Step(120); // two seconds
        var turned = spinner.Angle;
        // The first peg has half a gap to go, hence the 0.5: a turn of 180 degrees with 8 pegs
        // gives floor(4 + 0.5) = 4. One either way is allowed because the shapes have width and
        // touch before their centres line up.
        var expected = (int)MathF.Floor(turned / (360f / pegs) + 0.5f); // pegs that crossed the arrow's line
        Assert.InRange(arrow.Ticks, expected - 1, expected + 1);
        Assert.True(arrow.Ticks >= 1);
        Assert.Equal(arrow.Ticks, f.Sim.Audio.CountPlayed("tick"));
    }

    [Fact]
    public void Still_wheel_ticks_nothing_and_untagged_pegs_are_ignored()
    {
        var (f, _, arrow) = Wheel(8, 0f);
        f.Step(60);
        Assert.Equal(0, arrow.Ticks);

        // One full turn in 60 frames brings the whole ring past the arrow, so only the missing tag
        // keeps the count at zero.
        var (g, _, other) = Wheel(8, 360f, pegsTagged: false);
        g.Step(60);
        Assert.Equal(0, other.Ticks);
    }

    [Fact]
    public void Enter_and_exit_events_pair_up_with_a_moving_box()
    {
        var f = new UiFixture();
        var target = f.Rect("target", UiRect.Anchors.Center, Vector2.Zero, new Vector2(100, 100));
        target.Object.Add<Trigger2D>().Shape = Trigger2DShape.Box;
        var mover = f.Rect("mover", UiRect.Anchors.Center, new Vector2(-300, 0), new Vector2(40, 40));
        var area = mover.Object.Add<Trigger2D>();
        var log = new List<string>();
        area.Entered.Subscribe(o => log.Add("enter " + o.Name));
        area.Exited.Subscribe(o => log.Add("exit " + o.Name));
        f.Step();
        // The half widths are 50 and 20, so the two overlap while x is within 70 of the centre:
        // enter comes at -60 and exit at 80.
        for (int x = -300; x <= 300; x += 20) { mover.AnchoredPosition = new Vector2(x, 0); f.Step(); }
        Assert.Equal(new[] { "enter target", "exit target" }, log);

        // Shown again while overlapping: a fresh enter.
        mover.AnchoredPosition = Vector2.Zero; f.Step();
        // Hiding the mover while it overlaps logs no exit, which is why two enters stand side by
        // side in the expected list.
        mover.Object.SetActive(false); f.Step();
        mover.Object.SetActive(true); f.Step();
        Assert.Equal(new[] { "enter target", "exit target", "enter target", "enter target" }, log);
    }
}
