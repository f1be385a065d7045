using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// Tells the player that progress is not being saved: a banner over every panel for a few seconds
/// whenever the stored settings report a new save problem (a read-only data folder, a settings file
/// that cannot be read or written, another copy of the game saving into the folder), and again in
/// each scene that opens while the problem lasts. The seconds count only while the banner can be
/// seen: a video playing over the game holds them. One instance survives scene loads; a later copy
/// removes itself.
/// </summary>
public class SaveNotice : Component
{
    public static SaveNotice? instance;

    public const string Title = "PROGRESS CANNOT BE SAVED";
    /// <summary>How long the banner stays, in real seconds in view (a paused game still shows it go).</summary>
    public const float ShowSeconds = 6f;

    public SceneObject? Banner;
    public Label? Reason;

    private int _toldProblems;
    // Scenes opened so far (a level restarted or the next level counts too), and the one last told in.
    private int _scenesOpened;
    private int _toldInScene = -1;
    private float _seenFor;
    private Action<int>? _onLoaded;

    protected override void OnCreated()
    {
        if (!PersistentInstance.Claim(ref instance, this)) return;
        _onLoaded = _ => _scenesOpened++;
        Simulation.Scenes.Loaded.Subscribe(_onLoaded);
    }

    protected override void OnRemoved()
    {
        if (_onLoaded is not null) Simulation.Scenes.Loaded.Unsubscribe(_onLoaded);
        if (instance == this) instance = null;
    }

    protected override void OnFrame()
    {
        if (instance != this || Banner is null) return;
        var settings = Simulation.Settings;
        var why = settings.SaveProblem;
        var scene = _scenesOpened;
        if (why is null)
        {
            // Saving works (again): nothing to tell, and a banner still up would say what is no longer so.
            if (Banner.ActiveSelf) Banner.SetActive(false);
            return;
        }
        var isNew = settings.SaveProblemCount != _toldProblems;
        if (isNew || scene != _toldInScene)
        {
            _toldProblems = settings.SaveProblemCount;
            _toldInScene = scene;
            if (Reason is not null) Reason.Text = why;
            Banner.SetActive(true);
            _seenFor = 0;
            Simulation.Log.Info(isNew
                ? $"Told the player: {Title.ToLowerInvariant()} ({why})"
                : $"Told the player again in this scene: {Title.ToLowerInvariant()} ({why})");
            return;
        }
        if (!Banner.ActiveSelf) return;
        if (!CoveredByVideo) _seenFor += Simulation.Time.UnscaledDeltaTime;
        if (_seenFor >= ShowSeconds) Banner.SetActive(false);
    }

    /// <summary>A video plays over the whole window (the desktop draws it over the interface).</summary>
    private bool CoveredByVideo => AdsManager.instance?.Network?.IsShowing == true;
}
