/*
 * Checks how scenes are built, swapped and torn down by the simulation's scene manager. A scene is
 * registered under an index as a builder that yields progress values; LoadAsync advances it over
 * the following steps, while LoadNow finishes before it returns. The old scene stays until the new
 * one is complete, so a builder that fails leaves it in place. A load also raises Unloading and
 * writes the stored settings, as does a shutdown. The second group of tests makes these calls from
 * inside a frame callback, where the object list is in use.
 */
using Cinderwing.Engine;

namespace Cinderwing.Engine.Tests.Scenes;

public class SceneLoadTests
{
    private sealed class Marker : Component
    {
        public bool Created;
        public int Frames;
        protected internal override void OnCreated() => Created = true;
        protected internal override void OnFrame() => Frames++;
    }

    /// <summary>A scene made in <paramref name="pieces"/> pieces, one per frame, each with one object.</summary>
    private static IEnumerable<float> Pieces(Simulation sim, string prefix, int pieces)
    {
        for (int i = 0; i < pieces; i++)
        {
            sim.CreateObject($"{prefix} {i}").Add<Marker>();
            // Stays below 0.9 even for the last piece. Six pieces give 0.9 * 1 / 7 = 0.13 first
            // and 0.9 * 6 / 7 = 0.77 last.
            yield return 0.9f * (i + 1) / (pieces + 1);
        }
    }

    [Fact]
    public void Loading_reports_progress_up_to_0_9_over_several_frames_then_replaces_the_scene()
    {
        var sim = new Simulation();
        sim.Scenes.Register(0, s => Pieces(s, "old", 1));
        sim.Scenes.Register(1, s => Pieces(s, "new", 6));
        // Finishes at once, so the old scene is there without a step.
        sim.Scenes.LoadNow(0);
        var old = sim.FindByName("old 0")!;
        Assert.NotNull(old);

        var op = sim.Scenes.LoadAsync(1);
        // Starts with the value read before any step, so the list also covers the moment of the
        // request.
        var seen = new List<float> { op.Progress };
        int frames = 0;
        // The limit of 100 frames makes a load that hangs fail the test instead of looping for
        // ever.
        while (!op.IsDone && frames < 100)
        {
            Assert.True(old.Exists()); // the old scene stays until the new one is ready
            Assert.Null(sim.FindByName("new 0")); // nothing of the new scene shows while it builds
            sim.Step(1f / 60);
            frames++;
            // The value after completion is left out, because the range check below holds for the
            // building phase.
            if (!op.IsDone) seen.Add(op.Progress);
        }
        Assert.True(op.IsDone);
        Assert.False(op.Failed);
        // Six pieces at one per frame take at least six steps; up to two more are allowed for
        // finishing the builder and swapping the scenes.
        Assert.InRange(frames, 6, 8);
        Assert.Equal(0f, seen[0]);
        Assert.All(seen, p => Assert.InRange(p, 0f, 0.9f));
        Assert.Equal(seen.OrderBy(p => p), seen); // never goes back
        Assert.True(seen.Distinct().Count() >= 5);
        Assert.Equal(1, sim.Scenes.ActiveIndex);
        Assert.False(old.Exists());
        var arrived = sim.FindByName("new 5")!.Get<Marker>()!;
        Assert.True(arrived.Created);
        sim.Step(1f / 60);
        // Exactly one frame: the object got no frame callbacks while its scene was being built or
        // in the step that brought it in.
        Assert.Equal(1, arrived.Frames);
    }

    [Fact]
    public void Objects_kept_across_loads_survive_with_their_children_and_keep_running()
    {
        var sim = new Simulation();
        sim.Scenes.Register(0, s => Pieces(s, "a", 2));
        sim.Scenes.Register(1, s => Pieces(s, "b", 2));
        sim.Scenes.LoadNow(0);
        var wallet = sim.CreateObject("Wallet");
        var child = wallet.CreateChild("Purse");
        var marker = wallet.Add<Marker>();
        // Called for the parent alone; the child has to survive through it.
        sim.KeepAcrossLoads(wallet);
        var plain = sim.CreateObject("plain");

        sim.Scenes.LoadAsync(1);
        sim.Run(0.5f);
        Assert.Equal(1, sim.Scenes.ActiveIndex);
        Assert.True(wallet.Exists());
        Assert.True(child.Exists());
        Assert.False(plain.Exists());
        Assert.Null(sim.FindByName("a 0"));
        var frames = marker.Frames;
        sim.Step(1f / 60);
        // One callback per step shows that the kept object was neither stopped nor registered
        // twice by the load.
        Assert.Equal(frames + 1, marker.Frames);

        sim.Scenes.LoadNow(0); // and again
        Assert.True(wallet.Exists());
        Assert.Same(wallet, sim.FindByName("Wallet"));
    }

    [Fact]
    public void A_load_flushes_the_stored_settings()
    {
        using var dir = new TempFolder();
        var log = new Log();
        var settings = StoredSettings.Open(dir.Path, log);
        var sim = new Simulation(new SimulationOptions { Settings = settings, Log = log });
        sim.Scenes.Register(0, s => Pieces(s, "a", 1));
        settings.SetInt("Coins", 250);
        // SetInt changes the value in memory, so no file exists until something saves it. This
        // makes the load the cause of the file found afterwards.
        Assert.False(File.Exists(dir.File(StoredSettings.FileName)));
        sim.Scenes.LoadNow(0);
        // Opened afresh from the folder, so the value comes from disk and not from the instance
        // that set it.
        Assert.Equal(250, StoredSettings.Open(dir.Path, new Log()).GetInt("Coins"));
    }

    [Fact]
    public void What_a_scene_finishes_as_it_goes_is_saved_with_it_on_a_load_and_at_shutdown()
    {
        using var dir = new TempFolder();
        var log = new Log();
        var settings = StoredSettings.Open(dir.Path, log);
        var sim = new Simulation(new SimulationOptions { Settings = settings, Log = log });
        sim.Scenes.Register(0, s => Pieces(s, "a", 1));
        sim.Scenes.LoadNow(0);
        var owed = 0;
        // Subscribed after the first load, so the count starts with the next unload: 1 after the
        // second load and 2 after the shutdown. The value reaches the file just if the handlers
        // run before the settings are written.
        sim.Scenes.Unloading.Subscribe(() => settings.SetInt("Paid", ++owed));
        // Throws during both unloads, and neither the load nor the shutdown may let it out.
        sim.Scenes.Unloading.Subscribe(() => throw new InvalidOperationException("a broken handler"));

        sim.Scenes.LoadNow(0);
        Assert.Equal(1, StoredSettings.Open(dir.Path, new Log()).GetInt("Paid"));
        sim.Shutdown();
        Assert.Equal(2, StoredSettings.Open(dir.Path, new Log()).GetInt("Paid"));
        Assert.True(log.Contains("a broken handler")); // logged; the save went ahead
    }

    [Fact]
    public void An_unknown_scene_or_a_failing_builder_leaves_the_current_scene_in_place()
    {
        var sim = new Simulation();
        sim.Scenes.Register(0, s => Pieces(s, "a", 1));
        sim.Scenes.Register(2, Broken);
        sim.Scenes.LoadNow(0);

        var unknown = sim.Scenes.LoadAsync(7);
        // An unknown index fails inside the call, without a step.
        Assert.True(unknown.IsDone);
        Assert.True(unknown.Failed);
        Assert.True(sim.Log.Contains("No scene with build index 7"));

        var broken = sim.Scenes.LoadAsync(2);
        // Broken is an iterator, so its body starts when the load advances it. It yields once and
        // throws when asked for the next piece, so the failure comes in the middle of a build.
        sim.Run(0.2f);
        Assert.True(broken.Failed);
        Assert.True(sim.Log.Contains("Building scene 2 failed"));
        Assert.Equal(0, sim.Scenes.ActiveIndex);
        Assert.NotNull(sim.FindByName("a 0"));
        // The object made before the exception must go with the failed load.
        Assert.Null(sim.FindByName("half built"));
        Assert.False(sim.Scenes.IsLoading);

        // The manager is usable again after a failure.
        Assert.False(sim.Scenes.LoadNow(0).Failed);

        static IEnumerable<float> Broken(Simulation s)
        {
            s.CreateObject("half built");
            yield return 0.3f;
            throw new InvalidOperationException("broken builder");
        }
    }

    [Fact]
    public void A_builder_that_throws_before_its_first_piece_fails_the_load_and_leaves_later_loads_possible()
    {
        var sim = new Simulation();
        sim.Scenes.Register(0, s => Pieces(s, "a", 1));
        // Not an iterator: the lambda throws as soon as it is called, before there is anything to
        // advance. The load therefore fails inside LoadAsync, unlike a builder that breaks between
        // pieces.
        sim.Scenes.Register(3, _ => throw new InvalidOperationException("no scene data"));
        sim.Scenes.LoadNow(0);

        var op = sim.Scenes.LoadAsync(3);
        Assert.True(op.IsDone);
        Assert.True(op.Failed);
        Assert.False(sim.Scenes.IsLoading);
        Assert.True(sim.Log.Contains("Building scene 3 failed"));
        sim.Step(1f / 60f);
        Assert.Equal(0, sim.Scenes.ActiveIndex);
        Assert.NotNull(sim.FindByName("a 0"));
        // A load keeps its unfinished objects under a temporary one whose name starts like this; a
        // failure must not leave it behind.
        Assert.DoesNotContain(sim.Objects, o => o.Exists() && o.Name.StartsWith("(loading", StringComparison.Ordinal));
        Assert.False(sim.Scenes.LoadAsync(0).Failed);
    }

    [Fact]
    public void A_second_request_during_a_load_is_ignored_with_a_log_line()
    {
        var sim = new Simulation();
        sim.Scenes.Register(0, s => Pieces(s, "a", 3));
        sim.Scenes.Register(1, s => Pieces(s, "b", 3));
        var first = sim.Scenes.LoadAsync(0);
        var second = sim.Scenes.LoadAsync(1);
        // The caller gets the running operation back, so waiting on it means waiting for scene 0,
        // not for the scene just asked for.
        Assert.Same(first, second);
        Assert.True(sim.Log.Contains("is ignored"));
        sim.Run(0.5f);
        Assert.Equal(0, sim.Scenes.ActiveIndex);
    }
}

/// <summary>
/// Covers scene loads and frames that are started from within a frame callback, while the
/// simulation is still going through its components.
/// </summary>
public class SceneLoadFromCallbackTests
{
    private sealed class Loader : Component
    {
        public int Frames;
        protected internal override void OnFrame()
        {
            // Fires once, in the second frame. By then the scene has run a full frame, and the
            // load removes the very object whose callback is running.
            if (++Frames == 2) Simulation.Scenes.LoadNow(1);
        }
    }

    private sealed class Counter : Component
    {
        public int Frames;
        protected internal override void OnFrame() => Frames++;
    }

    [Fact]
    public void Loading_a_scene_at_once_from_a_frame_callback_does_not_break_the_frame()
    {
        var sim = new Simulation();
        sim.Scenes.Register(0, Scene0);
        sim.Scenes.Register(1, Scene1);
        sim.Scenes.LoadNow(0);
        // Frame two swaps the scenes, and frame three gives the new scene a full frame of its own.
        sim.Step(3, 1f / 60);
        Assert.Equal(1, sim.Scenes.ActiveIndex);
        Assert.Equal(0, sim.Log.ErrorCount);
        var survivor = sim.FindByName("new")!.Get<Counter>()!;
        // At least one, which leaves open whether the new object already runs in the frame that
        // loaded it.
        Assert.True(survivor.Frames >= 1);

        static IEnumerable<float> Scene0(Simulation s)
        {
            s.CreateObject("loader").Add<Loader>();
            // Created after the loader, so there are still components waiting for their callback
            // when the scene is replaced.
            for (int i = 0; i < 5; i++) s.CreateObject($"filler {i}").Add<Counter>();
            // Makes the method an iterator with no pieces; the whole scene is built the first time
            // it is advanced.
            yield break;
        }

        static IEnumerable<float> Scene1(Simulation s)
        {
            s.CreateObject("new").Add<Counter>();
            yield break;
        }
    }

    private sealed class Reentrant : Component
    {
        /// <summary>
        /// Asks for a new frame from within the running one. If it were let through, it would call
        /// this method again without end.
        /// </summary>
        protected internal override void OnFrame() => Simulation.Frame();
    }

    [Fact]
    public void A_frame_started_from_inside_a_frame_is_refused_with_a_log_line()
    {
        var sim = new Simulation();
        sim.CreateObject("r").Add<Reentrant>();
        sim.Step(1f / 60);
        // One step counts as one frame, so the refused call must not have advanced the clock.
        Assert.Equal(1, sim.Time.FrameCount);
        Assert.True(sim.Log.Contains("from inside a frame"));
    }
}
