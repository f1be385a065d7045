using System.Diagnostics;
using Cinderwing.Desktop.Ads;
using Cinderwing.Desktop.Audio;
using Cinderwing.Desktop.Input;
using Cinderwing.Desktop.Rendering;
using Cinderwing.Desktop.Ui;
using Cinderwing.Engine;
using Cinderwing.Game;
using Cinderwing.Game.Content;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Cinderwing.Game.Content.Scenes;

namespace Cinderwing.Desktop;

/// <summary>
/// The desktop window: runs one simulation frame per displayed frame on the real clock and draws
/// the world, then the interface, then the advertising overlay.
/// </summary>
internal sealed class DesktopHost : IDisposable
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const string Title = "Cinderwing";

    private readonly Options _options;
    private readonly Log _log;
    private readonly Simulation _sim;
    private readonly DesktopScreenCapture _capture;
    private readonly Dictionary<string, int> _drawFailures = new();
    private WorldRenderer? _world;
    private UiRenderer? _ui;
    private RaylibInput? _input;
    private RaylibAudio? _audio;
    private AdOverlay? _ads;
    private IHostedScreen? _screen;
    private StartFailureNotice? _notice;
    private ExitSignals? _signals;
    private readonly SceneTimes _sceneTimes;
    private readonly HostClock _clock = new();
    private readonly SceneMemory _sceneMemory;
    private bool _windowOpen;
    private WindowPreferences? _window;

    // The per-frame steps as delegates made once, so that a frame of the host allocates nothing.
    private int _width = DefaultWidth, _height = DefaultHeight;
    private readonly Action _pollInput, _windowFrame, _updateAudio, _drawNotice, _drawWorld, _drawUi, _drawAds, _prepareWorld;

    private DesktopHost(Options options, string dataFolder, DataFolderLock folderLock)
    {
        _pollInput = () => _input!.Poll(_width, _height);
        _windowFrame = () => _window?.Frame(_input!.AltEnter);
        _updateAudio = () => _audio!.Update();
        _drawNotice = () => _notice!.Draw(_width, _height);
        _drawWorld = DrawWorld;
        _prepareWorld = () => _world?.Prepare();
        _drawUi = () => _ui!.Draw(_width, _height);
        _drawAds = () => _ads!.Draw(_width, _height);
        _options = options;
        var logPath = Path.Combine(dataFolder, LogFileName);
        string? noSaving = null;
        if (folderLock.HeldElsewhere)
        {
            // The copy that holds the folder owns its log too: this one says why it does not save,
            // in one line there, and keeps the rest of its log on stderr.
            noSaving = DataFolderLock.HeldMessage + ".";
            Log.AppendLine(logPath, LogLevel.Error, $"{DataFolderLock.HeldMessage} ('{dataFolder}'); a second copy started (process {Environment.ProcessId}) runs without saving.");
            _log = new Log(null, toStderr: true);
        }
        else _log = new Log(logPath, toStderr: true);
        _log.Info($"Cinderwing starting; data folder '{dataFolder}'.");
        if (noSaving is not null) _log.Error($"{DataFolderLock.HeldMessage}: this copy runs without saving.");
        else if (folderLock.Problem is { } why) _log.Warn($"The data folder could not be locked ({why}).");
        var settings = StoredSettings.Open(dataFolder, _log, SavedKeys.Rules, noSaving);
        _sim = new Simulation(new SimulationOptions
        {
            Seed = options.Seed,
            Clock = _clock,
            Log = _log,
            Settings = settings,
        });
        _capture = new DesktopScreenCapture(_log);
        _sceneTimes = new SceneTimes(_sim, _log);
        _sceneMemory = new SceneMemory(_sim, _log);
        _sim.Services.Set<ILinkOpener>(new SystemLinkOpener(_log));
        _sim.Services.Set<IScreenCapture>(_capture);
        _sim.Services.Set<IDeviceClock>(new SystemDeviceClock());
        if (options.Dev)
        {
            _sim.Services.Set(new DeveloperMode());
            _log.Info("Developer keys on.");
        }
    }

    /// <summary>
    /// Runs the game, or the given screen in place of its scenes, until the window closes or the
    /// frame count is reached; returns the exit code.
    /// </summary>
    public static int Run(Options options, IHostedScreen? screen = null)
    {
        var dataFolder = DataFolder.Resolve(options.DataDir);
        // Held until the host below has closed and made its last save.
        using var folderLock = DataFolderLock.Take(dataFolder);
        if (folderLock.HeldElsewhere && options.Frames is not null)
        {
            // A timed run (a script, a benchmark) is refused before any window opens: it would measure
            // or shoot a game that cannot save.
            Console.Error.WriteLine($"cinderwing: {DataFolderLock.HeldMessage} ('{dataFolder}').");
            Log.AppendLine(Path.Combine(dataFolder, LogFileName), LogLevel.Error,
                $"{DataFolderLock.HeldMessage} ('{dataFolder}'); a second copy started with --frames (process {Environment.ProcessId}) was refused.");
            return FolderInUseExitCode;
        }
        using var host = new DesktopHost(options, dataFolder, folderLock);
        return host.RunLoop(screen);
    }

    public const string LogFileName = "cinderwing.log";
    /// <summary>The exit code of a timed run refused because another copy of the game uses the data folder.</summary>
    public const int FolderInUseExitCode = 2;

    private int RunLoop(IHostedScreen? screen)
    {
        // SIGTERM, SIGHUP and Ctrl+C end the loop below, so that the way out saves and closes as any other.
        _signals = ExitSignals.Listen(_log);
        try
        {
            // The interface font is rasterised while the window opens and the first scene builds.
            UiFont.Prefetch((_options.Window ?? (DefaultWidth, DefaultHeight)).Height);
            // The game's code is compiled in the background while the player is in the menus, so
            // that a path first reached mid-play does not hold a frame up while it compiles.
            var warmup = CodeWarmup.Start(typeof(GameManager).Assembly, typeof(DesktopHost).Assembly);
            warmup.ContinueWith(t =>
            {
                if (t.IsCompletedSuccessfully)
                    _log.Write(LogLevel.Info, $"Code warm-up: {t.Result.Prepared} methods compiled in the background in {t.Result.Took.TotalSeconds:0.00} s.", echo: false);
            }, TaskScheduler.Default);
            if (!OpenWindow()) return PlatformCheck.ExitCode;
            _world = new WorldRenderer(_sim);
            _ui = new UiRenderer(_sim);
            _input = new RaylibInput(_sim);
            if (_options.Autoplay)
            {
                // The bot presses keys and clicks on a layer over the real devices, as a player's hands would.
                var bot = new ScriptedInput();
                _sim.Input.Source = new LayeredInput(_input, bot);
                _sim.Services.Set(new AutoplayControls(bot));
                _log.Info("Autoplay: the bot plays.");
            }
            _audio = new RaylibAudio(_sim);
            _ads = new AdOverlay(_sim);
            // A scene that has just been built has its static scenery batched before it is shown: in a
            // scene loaded during play, that frame keeps the loading screen on the window, and the
            // next one shows the new scene whole, without the batching's wait.
            _sim.Scenes.Loaded.Subscribe(_ =>
            {
                Guard("world renderer", _prepareWorld);
                if (_sim.Draw is not null) _holdPresent = true;
            });
            StartContent(screen);
            // Started straight into play (a level or a free-mode match), nobody spends the usual
            // seconds in the menus while the game's code compiles: the first frame waits for that
            // pass, so that it does not compile the level's code itself on the game's thread.
            if (screen is null && (_options.Level is not null || _options.Free || _options.Autoplay) && _sim.Scenes.ActiveIndex == GameScenes.Game)
            {
                warmup.Wait(TimeSpan.FromSeconds(5));
                _holdPresent = true;
            }
            _sim.Draw = DrawFrame;

            long frames = 0;
            var limit = _options.Frames;
            var sw = Stopwatch.StartNew();
            double firstFrameEnd = 0;
            long allocatedAfterFirst = 0;
            var exitCode = 0;
            var times = _options.Profile ? new FrameTimes(limit) : null;
            if (_options.Profile) _scaleTurns = ScaleTurns.FromEnvironment();
            while (!_signals.Requested && !_sim.QuitRequested && !Raylib.WindowShouldClose())
            {
                frames++;
                var last = limit is { } n && frames >= n;
                if (last && _options.ScreenshotPath is { } shot) RequestOwnScreenshot(shot);
                _width = Raylib.GetScreenWidth();
                _height = Raylib.GetScreenHeight();
                Guard("input", _pollInput);
                Guard("window", _windowFrame);
                var frameStart = Stopwatch.GetTimestamp();
                var wasLoading = _sim.Scenes.IsLoading;
                _heldFrame = false;
                // Only what is drawn inside a counted frame is taken out of that frame's time.
                _profile.Counting = frames > 1;
                _sim.Frame();
                _profile.Counting = false;
                _sceneTimes.FrameRan(frameStart, wasLoading);
                // A frame drawn behind the loading screen is not play: the game's clock leaves it out.
                if (_heldFrame) _clock.LeaveOut(Stopwatch.GetElapsedTime(frameStart).TotalSeconds - 1.0 / 60);
                PaceForLoading(wasLoading);
                if (frames > 1) _profile.Frame += Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
                Guard("audio", _updateAudio);
                var frameEnd = Stopwatch.GetTimestamp();
                if (frames == 1)
                {
                    firstFrameEnd = sw.Elapsed.TotalSeconds;
                    allocatedAfterFirst = GC.GetAllocatedBytesForCurrentThread();
                    times?.Start(frameEnd);
                }
                else
                {
                    times?.Frame(frameEnd);
                    _scaleTurns?.Frame(frameEnd);
                }
                if (_sceneTimes.TakeShown() is { } shown && _options.Profile) _profile.PrintFirstFrame(shown, frameStart, frameEnd, _world?.Stats);
                if (last) break;
            }
            var elapsed = sw.Elapsed.TotalSeconds;

            // Closed by the window or by the game before the requested screenshot was taken: draw one more frame for it.
            if (_options.ScreenshotPath is { } path && !_screenshotTaken && _windowOpen)
            {
                RequestOwnScreenshot(path);
                DrawFrame();
            }
            if (_options.ScreenshotPath is not null && !_screenshotWritten) exitCode = 1;

            if (limit is not null)
            {
                // The first frame carries start-up work; the average counts the frames after it.
                var fps = frames > 1 && elapsed > firstFrameEnd ? (frames - 1) / (elapsed - firstFrameEnd) : 0;
                var perFrame = frames > 1 ? (GC.GetAllocatedBytesForCurrentThread() - allocatedAfterFirst) / (double)(frames - 1) : 0;
                Console.Error.WriteLine($"frames: {frames}, average fps: {fps:0.0}, allocated per frame: {perFrame:0} bytes");
                if (_options.Profile && frames > 1)
                {
                    _profile.Print(frames - 1, _world?.Stats);
                    times!.Print(Console.Error);
                    _scaleTurns?.Print(Console.Error);
                }
            }
            return exitCode;
        }
        finally
        {
            // The signals stay handled until the host is closed: one that comes while it saves is already answered.
            if (_signals.Received is { } signal) _log.Info($"Stopped by {signal}.");
        }
    }

    private bool OpenWindow()
    {
        try
        {
            NativeLogs.Route(_log, _options.Verbose);
            _window = new WindowPreferences(PlayerSettings.Of(_sim), _log, _options.Profile);
            Raylib.SetConfigFlags(_window.OpenFlags);
            // A size on the command line wins over the one kept from the last run.
            var (w, h) = _options.Window ?? _window.OpenSize;
            Raylib.InitWindow(w, h, Title);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            _log.Error($"The graphics library could not be loaded ({e.Message}).");
            Console.Error.WriteLine("Cinderwing cannot open its window: the graphics library could not be loaded on this machine.");
            return false;
        }
        if (!Raylib.IsWindowReady())
        {
            _log.Error("The window could not be opened.");
            Console.Error.WriteLine("Cinderwing cannot open its window: the display refused it. On a machine without a screen, run it under a virtual one: xvfb-run -a dotnet run --project src/Cinderwing.Desktop");
            return false;
        }
        _windowOpen = true;
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (pause), not to closing the window
        Raylib.SetWindowMinSize(Options.MinWindowWidth, Options.MinWindowHeight);
        WindowIcon.Set(_log);
        // Fullscreen, vertical sync and the frame-rate cap as the player left them.
        _window.Frame(altEnter: false);
        return true;
    }

    /// <summary>
    /// While a scene loads, its pieces are built frame after frame without waiting for the frame
    /// rate's pace: the player waits for the new scene, not for the loading bar's frames.
    /// </summary>
    private void PaceForLoading(bool wasLoading)
    {
        var loading = _sim.Scenes.IsLoading;
        if (loading != wasLoading) _window?.PaceLoading(loading);
    }

    private void StartContent(IHostedScreen? screen)
    {
        try { GameScenes.Register(_sim); }
        catch (Exception e) { _log.Error($"Registering the scenes failed: {e}"); }

        if (screen is not null)
        {
            _log.Info($"Screen '{screen.Name}'.");
            _screen = screen;
            try
            {
                using (_sim.BeginBuild()) screen.Build(_sim);
            }
            catch (Exception e)
            {
                _log.Error($"Screen '{screen.Name}' failed to build: {e}");
                ShowNotice($"'{screen.Name}' failed to build (see the log)");
            }
            return;
        }
        var index = _options.Scene ?? 0;
        var start = _options.Level ?? (_options.Autoplay && _options.Scene is null ? 1 : null);
        if (_options.Free)
        {
            index = GameScenes.Game;
            try { GameScenes.PrepareFreeMode(_sim); }
            catch (Exception e) { _log.Error($"Preparing a free-mode match failed: {e}"); }
        }
        else if (start is { } level)
        {
            index = GameScenes.Game;
            try { GameScenes.PrepareLevel(_sim, level); }
            catch (Exception e) { _log.Error($"Preparing level {level} failed: {e}"); }
        }
        if (!_sim.Scenes.Has(index))
        {
            ShowNotice($"no scene {index} is built yet");
            return;
        }
        var op = _sim.Scenes.LoadNow(index);
        if (op.Failed) ShowNotice($"scene {index} failed to build (see the log)");
    }

    private void ShowNotice(string reason)
    {
        _log.Info($"Showing a notice instead of a scene: {reason}.");
        _notice = new StartFailureNotice(_sim, reason);
    }

    private bool _screenshotTaken;
    private bool _ownScreenshotPending;

    private void RequestOwnScreenshot(string path)
    {
        _ownScreenshotPending = true;
        _capture.RequestCapture(path);
    }
    private bool _screenshotWritten;

    private readonly FrameProfile _profile = new();

    /// <summary>
    /// The next frame is drawn but not shown: a scene's first frame, which runs its objects' starts
    /// and has the graphics driver compile what it draws for the first time, stays behind the
    /// loading screen, and the frame after it shows the scene without those waits.
    /// </summary>
    private bool _holdPresent;
    /// <summary>The frame that just ran was drawn without being shown.</summary>
    private bool _heldFrame;

    private void DrawFrame()
    {
        var held = _holdPresent;
        _holdPresent = false;
        _heldFrame = held;
        _width = Raylib.GetScreenWidth();
        _height = Raylib.GetScreenHeight();
        var t0 = Stopwatch.GetTimestamp();
        var b0 = GC.GetAllocatedBytesForCurrentThread();
        Raylib.BeginDrawing();
        try
        {
            if (_notice is not null && _notice.IsShown)
                GuardDraw("start failure notice", _drawNotice);
            else
                GuardDraw("world renderer", _drawWorld);
            var t1 = Stopwatch.GetTimestamp();
            var b1 = GC.GetAllocatedBytesForCurrentThread();
            GuardDraw("interface renderer", _drawUi);
            var t2 = Stopwatch.GetTimestamp();
            var b2 = GC.GetAllocatedBytesForCurrentThread();
            GuardDraw("advertising overlay", _drawAds);
            if (_world is not null) _profile.AddPasses(_world.Passes);
            _profile.AddBytes(b1 - b0, b2 - b1, GC.GetAllocatedBytesForCurrentThread() - b2);
            _profile.AddDraw(t0, t1, t2, Stopwatch.GetTimestamp(), _world?.GatherMs ?? 0);
            _scaleTurns?.Parts(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds, Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds);
            if (_capture.HasPending && !held)
            {
                var ok = _capture.WritePending();
                if (_ownScreenshotPending)
                {
                    _ownScreenshotPending = false;
                    _screenshotTaken = true;
                    _screenshotWritten = ok && File.Exists(Path.GetFullPath(_options.ScreenshotPath!));
                }
            }
        }
        finally
        {
            if (held)
            {
                // Finished here, behind the loading screen, so that the first frame shown does not wait for it.
                Rlgl.DrawRenderBatchActive();
                Gl.Finish();
                // The old scene's memory is given back here too: the renderer has drawn the new one,
                // and the collection's pause stays behind the loading screen with the rest.
                _sceneMemory.FramePresented();
            }
            else
            {
                var t3 = Stopwatch.GetTimestamp();
                Raylib.EndDrawing();
                _profile.AddSwap(t3);
                _scaleTurns?.Swap(Stopwatch.GetElapsedTime(t3).TotalMilliseconds);
                _sceneTimes.FramePresented();
                _sceneMemory.FramePresented();
            }
        }
    }

    private void DrawWorld()
    {
        // A hosted screen may draw the view itself (the demonstrations' raw raylib test scene does).
        if (_screen is not null && _screen.DrawView(_width, _height)) return;
        var scale = _scaleTurns?.Scale ?? _options.RenderScale;
        if (scale >= 1f)
        {
            // The world clears the window itself.
            _world!.Draw(_width, _height);
            return;
        }
        _scaledView.Draw(_world!, _width, _height, scale);
    }

    private readonly ScaledView _scaledView = new();
    /// <summary>Render scales taking turns for measuring (CINDERWING_RENDER_SCALES with --profile), or null.</summary>
    private ScaleTurns? _scaleTurns;

    /// <summary>The real clock, less the frames that prepared a scene behind the loading screen.</summary>
    private sealed class HostClock : IRealClock
    {
        private readonly Stopwatch _sw = Stopwatch.StartNew();
        private double _left, _last;

        /// <summary>Seconds of play; never goes back.</summary>
        public double Now => _last = Math.Max(_last, _sw.Elapsed.TotalSeconds - _left);

        public void LeaveOut(double seconds)
        {
            if (seconds > 0) _left += seconds;
        }
    }

    /// <summary>
    /// Where the frames' time went (summed over the run, printed as averages with --profile). The
    /// first frame carries shader compilation and the first batch build and is left out, like the
    /// fps figure leaves it out; a draw outside a counted frame (the extra one for a screenshot) is
    /// left out too, so that the simulation's share, the frame less its drawing, is never negative.
    /// </summary>
    private sealed class FrameProfile
    {
        public double Frame, World, Gather, Ui, Ads, Swap;
        public PassTimes Passes;
        /// <summary>Set by the loop while a frame whose time is counted runs.</summary>
        public bool Counting;
        // The last frame's parts, for the first frame of a scene.
        private double _lastWorld, _lastGather, _lastUi, _lastSwap;

        public void AddDraw(long t0, long t1, long t2, long t3, double gatherMs)
        {
            _lastWorld = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
            _lastGather = gatherMs;
            _lastUi = Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
            if (!Counting) return;
            World += Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
            Gather += gatherMs;
            Ui += Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
            Ads += Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds;
        }

        private long _worldBytes, _uiBytes, _adsBytes;

        public void AddBytes(long world, long ui, long ads)
        {
            if (!Counting) return;
            _worldBytes += world;
            _uiBytes += ui;
            _adsBytes += ads;
        }

        public void AddSwap(long from)
        {
            _lastSwap = Stopwatch.GetElapsedTime(from).TotalMilliseconds;
            if (Counting) Swap += _lastSwap;
        }

        /// <summary>The first frame that showed a scene, part by part: what the player waits for when it opens.</summary>
        public void PrintFirstFrame(int scene, long frameStart, long frameEnd, RenderStats? stats)
        {
            var total = Stopwatch.GetElapsedTime(frameStart, frameEnd).TotalMilliseconds;
            Console.Error.WriteLine(
                $"first frame of scene {scene}: {total:0.0} ms (simulation {total - _lastWorld - _lastUi - _lastSwap:0.0}, world draw {_lastWorld:0.0} " +
                $"(of which gathering {_lastGather:0.0}, {stats?.StaticCellsRebuilt ?? 0} static cells built), interface {_lastUi:0.0}, swap and finish {_lastSwap:0.0})");
        }

        public void AddPasses(PassTimes passes)
        {
            if (Counting) Passes += passes;
        }

        public void Print(long frames, RenderStats? stats)
        {
            var draw = World + Ui + Ads + Swap;
            Console.Error.WriteLine(
                $"profile (ms a frame): simulation {(Frame - draw) / frames:0.00}, world draw {World / frames:0.00} " +
                $"(of which gathering {Gather / frames:0.00}), interface {Ui / frames:0.00}, overlay {Ads / frames:0.00}, " +
                $"swap and finish {Swap / frames:0.00}");
            Console.Error.WriteLine($"world draw calls by pass (ms a frame): {Passes.Over((int)frames)}");
            Console.Error.WriteLine($"allocated a frame while drawing (bytes): world {_worldBytes / (double)frames:0}, interface {_uiBytes / (double)frames:0}, overlay {_adsBytes / (double)frames:0}");
            if (stats is { } s)
                Console.Error.WriteLine($"last frame: static cells drawn {s.StaticCellsDrawn}/{s.StaticCells} ({s.StaticVertices} vertices), " +
                    $"moving vertices {s.DynamicVertices}, see-through vertices {s.SeeThroughVertices}, particles {s.Particles}, bloom {(s.Bloom ? "on" : "off")}");
        }
    }

    /// <summary>Runs one part of the frame; an exception is logged (sparingly when it repeats) and the game goes on.</summary>
    private void Guard(string what, Action action)
    {
        try { action(); }
        catch (Exception e)
        {
            _drawFailures.TryGetValue(what, out var count);
            _drawFailures[what] = ++count;
            if (count <= 3 || count % 600 == 0)
                _log.Error($"The {what} failed (time {count}): {e}");
        }
    }

    /// <summary>A drawing step; when it fails half-way, the drawing state it may have left (3D view, render target, blend) is reset for the next step.</summary>
    private void GuardDraw(string what, Action draw)
    {
        var failures = _drawFailures.GetValueOrDefault(what);
        Guard(what, draw);
        if (_drawFailures.GetValueOrDefault(what) == failures) return;
        try
        {
            Raylib.EndScissorMode();
            Raylib.EndBlendMode();
            Raylib.EndShaderMode();
            Raylib.EndMode3D();
            Raylib.EndTextureMode();
        }
        catch (Exception e) { _log.Error($"Resetting the drawing state failed: {e.Message}"); }
    }

    public void Dispose()
    {
        try { _sim.Shutdown(); }
        catch (Exception e) { _log.Error($"Shutdown failed: {e}"); }
        if (_windowOpen)
        {
            Guard("window", () => _window?.Closing());
            Guard("hosted screen", () => _screen?.Release());
            Guard("world renderer", () => _world?.Dispose());
            Guard("view target", _scaledView.Dispose);
            Guard("interface renderer", () => _ui?.Dispose());
            Guard("ad overlay", () => _ads?.Dispose());
            Guard("audio", () => _audio?.Dispose());
            Guard("input", () => _input?.Dispose());
            Raylib.CloseWindow();
            _windowOpen = false;
        }
        _log.Info("Cinderwing closed.");
        _signals?.Dispose();
        _log.Dispose();
    }
}
