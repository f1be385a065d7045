using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// Tells the player, once for each problem, that progress is not being saved: a banner for a few
/// seconds whenever the stored settings report a new save problem (a read-only data folder, a
/// settings file that cannot be read or written). One instance survives scene loads; a later copy
/// removes itself.
/// </summary>
public class SaveNotice : Component
{
    public static SaveNotice? instance;

    public const string Title = "PROGRESS CANNOT BE SAVED";
    /// <summary>How long the banner stays, in real seconds (a paused game still shows it go).</summary>
    public const float ShowSeconds = 6f;

    public SceneObject? Banner;
    public Label? Reason;

    private int _toldProblems;
    private double _hideAt;

    protected override void OnCreated() => PersistentInstance.Claim(ref instance, this);

    protected override void OnRemoved()
    {
        if (instance == this) instance = null;
    }

    protected override void OnFrame()
    {
        if (instance != this || Banner is null) return;
        var settings = Simulation.Settings;
        if (settings.SaveProblemCount != _toldProblems && settings.SaveProblem is { } why)
        {
            _toldProblems = settings.SaveProblemCount;
            if (Reason is not null) Reason.Text = why;
            Banner.SetActive(true);
            _hideAt = Simulation.Time.RealTime + ShowSeconds;
            Simulation.Log.Info($"Told the player: {Title.ToLowerInvariant()} ({why})");
        }
        else if (Banner.ActiveSelf && Simulation.Time.RealTime >= _hideAt)
        {
            Banner.SetActive(false);
        }
    }
}
