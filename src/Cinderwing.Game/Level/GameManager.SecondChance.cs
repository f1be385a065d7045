/*
 * Stops the run when the creature dies or the clock expires, then resumes or ends it by the
 * player's answer. ShowExtraLifePanel shuts the clock and movement gates and starts
 * ExtraLifePanelCo, which opens the panel a second later and freezes the time scale.
 * GiveLifeToPlayer, GiveExtraTime and NoThanksReviveBtn each hide the panel and set the scale back
 * to 1. The first two also reopen the gates, while a refusal goes on to the ending that fits the
 * mode.
 */
using System.Collections;
using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// The second chance: the panel offered when the creature dies or the clock runs out, and the extra
/// life or time it gives.
/// </summary>
public partial class GameManager
{
    private RotateManager? PlayerRotate => CurrentPlayer?.Get<RotateManager>();
    private AnimationController? PlayerAnim
    {
        get
        {
            var pc = CurrentPlayer?.Get<PlayerController>();
            return pc?._anim ?? CurrentPlayer?.Get<AnimationController>();
        }
    }

    /// <summary>
    /// Panelno 0 means a death and offers a life; any other value means the clock ran out and
    /// offers time.
    /// </summary>
    public void ShowExtraLifePanel(int Panelno)
    {
        // A free-mode match whose clock runs out with the player in first place is won: it ends
        // by time at once, with no offer of extra time.
        if (Panelno != 0 && Prefs.GetInt(SavedKeys.ModeToPlay) == SavedKeys.FreeMode && Manager.Instance is { } match
            && match.Exists() && match.PlayerLeads())
        {
            if (TimeManager.Instance.Exists()) TimeManager.Instance!._timeStart = false;
            _canmove = false;
            PlayerAnim?.SetBool("Walking", false);
            match.TimesUp();
            return;
        }
        var ui = GameUiManager.Instance.Exists() ? GameUiManager.Instance : null;
        // Both offers are hidden first, so one left active by an earlier call cannot appear beside
        // the offer chosen below.
        ui?.ExtraLifeBtn?.SetActive(false);
        ui?.ExtraTimeBtn?.SetActive(false);
        if (PlayerRotate is { } rm) rm.Enabled = false;
        if (TimeManager.Instance.Exists()) TimeManager.Instance!._timeStart = false;
        _canmove = false;

        SceneObject? offer;
        if (Panelno != 0)
        {
            PlayerAnim?.SetBool("Walking", false);
            offer = ui?.ExtraTimeBtn;
        }
        else
        {
            PlayerAnim?.SetBool("Death", true);
            var xp = CurrentPlayer?.Get<xpAnimal>();
            if (xp?.deathSound is { } clip) CurrentPlayer?.Get<AudioSource>()?.PlayOneShot(clip);
            offer = ui?.ExtraLifeBtn;
        }
        offer?.SetActive(true);
        StartRoutine(ExtraLifePanelCo());
    }

    private IEnumerator ExtraLifePanelCo()
    {
        // _runEnded is read after this wait, so a win that lands during the second also cancels
        // the panel.
        yield return Wait.Seconds(1f);
        // The clock ran out on the very frame the last objective was met: the win stands.
        if (_runEnded) yield break;
        GameUiManager.Instance?.ExtraLifePanel?.SetActive(true);
        Simulation.Time.TimeScale = 0f;
    }

    public void GiveLifeToPlayer()
    {
        GameStart = true;
        GameUiManager.Instance?.ExtraLifePanel?.SetActive(false);
        // Undoes the flag set on death; the extra-time path sets no Death flag and so has none to
        // clear.
        PlayerAnim?.SetBool("Death", false);
        if (PlayerRotate is { } rm) rm.Enabled = true;
        if (TimeManager.Instance.Exists()) TimeManager.Instance!._timeStart = true;
        _canmove = true;
        Simulation.Time.TimeScale = 1f;
    }

    public void GiveExtraTime()
    {
        var clock = TimeManager.Instance;
        // Set before _timeStart goes true, so the clock resumes from 120 and not from its spent
        // value.
        if (clock.Exists()) clock!._totalTime = ExtraTimeSeconds;
        GameStart = true;
        if (clock.Exists()) clock!._timeStart = true;
        _canmove = true;
        GameUiManager.Instance?.ExtraLifePanel?.SetActive(false);
        if (PlayerRotate is { } rm) rm.Enabled = true;
        Simulation.Time.TimeScale = 1f;
    }

    public void NoThanksReviveBtn()
    {
        Simulation.Time.TimeScale = 1f;
        GameUiManager.Instance?.ExtraLifePanel?.SetActive(false);
        switch (Prefs.GetInt(SavedKeys.ModeToPlay))
        {
            case SavedKeys.LevelMode:
                GameOver();
                break;
            case SavedKeys.FreeMode:
                var match = Manager.Instance;
                if (!match.Exists()) break;
                var clock = TimeManager.Instance;
                var left = clock.Exists() ? clock!._totalTime : 0f;
                // The time left tells the two endings apart: with 45 seconds left the refusal
                // counts as a kill, with 0.4 left or no clock as time up.
                if (left > 1f) match!.PlayerKilled();
                else match!.TimesUp();
                break;
        }
    }
}
