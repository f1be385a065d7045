/*
 * Exercises the small services around a Simulation: random numbers, events, the log and its file,
 * the device clock and screen capture. Services are built directly where possible; a Simulation is
 * created where the seed option or the service registry is the subject. The log tests each work in
 * their own TempFolder and dispose the log before they read its file back.
 */
using Cinderwing.Engine;

namespace Cinderwing.Engine.Tests.Services;

public class RandomSourceTests
{
    [Theory]
    [InlineData(0, 2)]
    [InlineData(-3, 4)]
    [InlineData(5, 6)]
    public void Integers_come_from_the_half_open_range_and_reach_every_value(int a, int b)
    {
        var r = new RandomSource(7);
        var seen = new HashSet<int>();
        // The widest range, -3 to 4, holds seven values (-3 to 3), so 2000 draws from a fixed seed
        // leave none out by mere bad luck. Comparing whole sets also catches the upper bound if it
        // ever turns up.
        for (int i = 0; i < 2000; i++) seen.Add(r.Range(a, b));
        Assert.Equal(Enumerable.Range(a, b - a).ToHashSet(), seen);
    }

    [Fact]
    public void Reals_stay_within_both_bounds_and_an_empty_range_gives_its_lower_bound()
    {
        var r = new RandomSource(3);
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < 20000; i++)
        {
            var v = r.Range(-1f, 1f);
            lo = Math.Min(lo, v);
            hi = Math.Max(hi, v);
        }
        // The range is 2 wide, so about 100 of the 20000 draws fall in each outer band of 0.01. A
        // generator that stays clear of either end fails, as does one that leaves the range.
        Assert.InRange(lo, -1f, -0.99f);
        Assert.InRange(hi, 0.99f, 1f);
        Assert.Equal(4, r.Range(4, 4));
        // An upper bound below the lower one counts as an empty range and gives the lower bound,
        // with no exception.
        Assert.Equal(4, r.Range(4, 2));
        Assert.Equal(2.5f, r.Range(2.5f, 2.5f));
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence()
    {
        var a = new Simulation(new SimulationOptions { Seed = 11 });
        var b = new Simulation(new SimulationOptions { Seed = 11 });
        var c = new Simulation(new SimulationOptions { Seed = 12 });
        var sa = Enumerable.Range(0, 50).Select(_ => a.Random.Range(0, 1000)).ToArray();
        var sb = Enumerable.Range(0, 50).Select(_ => b.Random.Range(0, 1000)).ToArray();
        var sc = Enumerable.Range(0, 50).Select(_ => c.Random.Range(0, 1000)).ToArray();
        Assert.Equal(sa, sb);
        // Fifty draws out of 1000 values make an accidental match between two seeds practically
        // impossible.
        Assert.NotEqual(sa, sc);
    }
}

public class GameEventTests
{
    [Fact]
    public void Raising_calls_handlers_in_order_and_with_none_does_nothing()
    {
        var e = new GameEvent();
        // With no handler subscribed this must simply return; an exception here would fail the
        // test.
        e.Raise();
        var calls = new List<string>();
        Action first = () => calls.Add("first");
        Action second = () => calls.Add("second");
        e += first;
        e += second;
        // A null handler must neither throw here nor leave an entry that breaks the next Raise.
        e.Subscribe(null!);
        e.Raise();
        e -= first;
        e.Raise();
        e -= first; // not subscribed any more: nothing happens
        // The first counted Raise adds "first" and "second"; after first is removed, the next adds
        // only "second".
        Assert.Equal(new[] { "first", "second", "second" }, calls);
    }

    [Fact]
    public void A_handler_may_unsubscribe_itself_while_the_event_is_raised()
    {
        var e = new GameEvent<string>();
        var calls = new List<string>();
        // Declared before it is assigned so that the lambda can refer to itself when it
        // unsubscribes.
        Action<string>? once = null;
        once = v => { calls.Add("once:" + v); e.Unsubscribe(once!); };
        e += once;
        e += v => calls.Add("always:" + v);
        e.Raise("a");
        e.Raise("b");
        // Removing a handler during Raise("a") must not make the second handler miss that same
        // raise, hence "always:a". Raise("b") then finds only the second one.
        Assert.Equal(new[] { "once:a", "always:a", "always:b" }, calls);
    }
}

public class LogAndClockTests
{
    [Fact]
    public void The_log_writes_its_file_in_the_data_folder()
    {
        using var dir = new TempFolder();
        var path = dir.File("cinderwing.log");
        // The inner block disposes the log before the file is read, so that its lines are written
        // out and the file is closed.
        using (var log = new Log(path, toStderr: false))
        {
            log.Info("LevelIncreased");
            log.Error("something broke");
            Assert.Equal(1, log.ErrorCount);
        }
        var text = File.ReadAllText(path);
        Assert.Contains("INFO LevelIncreased", text);
        Assert.Contains("ERROR something broke", text);
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_falls_back_to_stderr_with_a_line()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("blocker"), "");
        // The parent of this path is an ordinary file, so opening fails whatever rights the user
        // running the tests has.
        using var log = new Log(Path.Combine(dir.File("blocker"), "cinderwing.log"), toStderr: false);
        log.Info("still works");
        Assert.True(log.Contains("cannot be opened"));
        Assert.True(log.Contains("still works"));
    }

    [Fact]
    public void A_link_planted_at_the_log_file_is_not_followed()
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        using var elsewhere = new TempFolder();
        var victim = elsewhere.File("precious.txt");
        File.WriteAllText(victim, "do not touch");
        var path = dir.File("cinderwing.log");
        // The link is in place before the log opens, and its target exists, so a log that followed
        // it would write into precious.txt.
        File.CreateSymbolicLink(path, victim);
        using (var log = new Log(path, toStderr: false))
        {
            log.Info("a line that must not land in the linked file");
            Assert.True(log.Contains("is a link"));
        }
        Assert.Equal("do not touch", File.ReadAllText(victim));
        Assert.NotNull(new FileInfo(path).LinkTarget); // the link itself is left for the player to look at
    }

    [Fact]
    public void The_device_clock_counts_100_ns_ticks_and_is_injectable()
    {
        var system = new SystemDeviceClock();
        // Compared with local time, one minute either way: a clock that gave UTC would fail
        // wherever the local offset is larger than that.
        Assert.InRange(system.Ticks, DateTime.Now.AddMinutes(-1).Ticks, DateTime.Now.AddMinutes(1).Ticks);
        var manual = new ManualDeviceClock(new DateTime(2026, 1, 1));
        manual.Advance(TimeSpan.FromHours(24));
        Assert.Equal(new DateTime(2026, 1, 2).Ticks, manual.Ticks);
        // A day is 86,400 seconds of 10,000,000 ticks each, which makes 864,000,000,000.
        Assert.Equal(864_000_000_000L, new DateTime(2026, 1, 2).Ticks - new DateTime(2026, 1, 1).Ticks);

        var sim = new Simulation();
        // Set must take the place of the clock in use, so that Get hands back this very instance.
        sim.Services.Set<IDeviceClock>(manual);
        Assert.Same(manual, sim.Services.Get<IDeviceClock>());
    }

    [Fact]
    public void A_headless_simulation_records_screen_captures()
    {
        var sim = new Simulation();
        var capture = sim.Services.Get<IScreenCapture>();
        capture!.RequestCapture("screenshot_0.png");
        Assert.Equal(new[] { "screenshot_0.png" }, ((RecordingScreenCapture)capture).Requests);
    }
}

public class LogRotationTests
{
    [Fact]
    public void A_large_log_is_moved_aside_at_start_up()
    {
        using var dir = new TempFolder();
        var path = dir.File("cinderwing.log");
        // One byte over the limit is enough to make the next Log move the file aside when it
        // opens.
        File.WriteAllBytes(path, new byte[Log.RotateAtBytes + 1]);
        using (var log = new Log(path, toStderr: false)) log.Info("fresh start");
        Assert.True(new FileInfo(path).Length < 1000);
        // The full old length under the ".1" name shows that the old log was kept whole, while the
        // small new file shows that writing began afresh.
        Assert.Equal(Log.RotateAtBytes + 1, new FileInfo(path + ".1").Length);
    }
}
