using System.Collections;
using System.Globalization;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// The countdown of a run: counts down in game time while running, shows minutes and seconds,
/// and on running out stops itself and offers the second chance in its time-out form. Its
/// running flag is also the run's master switch.
/// </summary>
public class TimeManager : Component
{
    public static TimeManager? Instance;

    public Label? mmText;
    public Label? ssText;
    public float _totalTime;
    public bool _timeStart;
    public Label? _startTimerText;
    public float RemainingTime;

    protected override void OnCreated()
    {
        NewestInstance.Claim(ref Instance, this);
    }

    protected override void OnRemoved()
    {
        NewestInstance.Release(ref Instance, this);
    }

    protected override void OnFrame()
    {
        if (_totalTime > 0f && _timeStart)
        {
            _totalTime -= Time.DeltaTime;
            RemainingTime = _totalTime;
            UpdateTime();
        }
        if (_totalTime <= 0f && _timeStart)
        {
            _timeStart = false;
            var gm = GameManager.Instance;
            if (gm.Exists()) gm!.ShowExtraLifePanel(1);
        }
    }

    private long _shownSeconds = -1;
    private Label? _shownMm, _shownSs;

    public void UpdateTime()
    {
        var s = (long)Math.Truncate((double)_totalTime);
        if (s < 0) s = 0; // the last tick can end just below zero: show 00:00
        // The labels change once a second; skip rewriting the same text every frame.
        if (s == _shownSeconds && _shownMm == mmText && _shownSs == ssText) return;
        _shownSeconds = s;
        _shownMm = mmText;
        _shownSs = ssText;
        var m = s / 60;
        var r = s % 60;
        if (mmText is not null) mmText.Text = s >= 600 ? m.ToString(CultureInfo.InvariantCulture) : "0" + m.ToString(CultureInfo.InvariantCulture);
        if (ssText is not null) ssText.Text = r >= 10 ? r.ToString(CultureInfo.InvariantCulture) : "0" + r.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Starts the free-mode count-in; the clock runs at its end.</summary>
    public void startTime() => StartRoutine(StartTime());

    private IEnumerator StartTime()
    {
        foreach (var word in new[] { "3", "2", "1" })
        {
            ShowCount(word);
            yield return Wait.Seconds(1f);
            HideCount();
            yield return Wait.EndOfFrame;
        }
        ShowCount("GO");
        yield return Wait.Seconds(0.5f);
        HideCount();
        yield return Wait.Seconds(0.5f);
        _timeStart = true;
    }

    private void ShowCount(string text)
    {
        if (_startTimerText is null) return;
        _startTimerText.Text = text;
        _startTimerText.Object.SetActive(true);
    }

    private void HideCount() => _startTimerText?.Object.SetActive(false);
}
