using System.Globalization;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// The wheel's buttons and its free-spin clock: a free spin is owed on the first run, whenever
/// <see cref="TimeToOpen"/> has passed since the last one, and after a video that grants one; a
/// paid spin costs 100 coins at any time.
/// </summary>
public class SpinManager : Component
{
    /// <summary>What the count-down colours mean: a free spin waits, or the clock runs.</summary>
    public static readonly Rgba Ready = Rgba.FromBytes(90, 230, 110);
    public static readonly Rgba Waiting = Rgba.FromBytes(255, 214, 60);
    public const string SpinNowText = "SPIN NOW !";

    public SceneObject? FreeSpinBtn, SpinBtn, AdSpinBtn;
    public Label? timeText, MainTimeTxt;
    /// <summary>Draws the eye to the wheel while a free spin waits (enabled only then).</summary>
    public Component? TimeAnimator;
    public ulong lastFreeSpinUsed;
    /// <summary>Waiting time between free spins, in milliseconds.</summary>
    public float TimeToOpen = 3;
    public SceneObject? _spinPanel;
    public SpinWheel? _spinWheel;
    public bool isSpinPanelOpened;
    /// <summary>Shown when a paid spin finds fewer than 100 coins.</summary>
    public SceneObject? _notEnoughCoins;

    private StoredSettings Prefs => Simulation.Settings;
    private ulong Now => (ulong)Math.Max(0L, (Simulation.Services.Get<IDeviceClock>() ?? new SystemDeviceClock()).Ticks);
    private Routine? _warning;

    protected override void OnStart()
    {
        var wrote = false;
        if (!Prefs.HasKey(SavedKeys.lastFreeSpinUsed)) { Prefs.SetString(SavedKeys.lastFreeSpinUsed, Now.ToString(CultureInfo.InvariantCulture)); wrote = true; }
        if (!Prefs.HasKey(SavedKeys.hasFreeSpin)) { Prefs.SetInt(SavedKeys.hasFreeSpin, 1); wrote = true; }
        var stored = Prefs.GetString(SavedKeys.lastFreeSpinUsed, Now.ToString(CultureInfo.InvariantCulture));
        if (ulong.TryParse(stored, NumberStyles.None, CultureInfo.InvariantCulture, out var ticks))
        {
            lastFreeSpinUsed = ticks;
        }
        else
        {
            // A damaged clock must not cost the player a spin: the spin is owed and the clock restarts.
            Simulation.Log.Warn($"Stored time of the last free spin is not a tick count ({Shorten(stored)}); a free spin is owed and the clock restarts.");
            lastFreeSpinUsed = Now;
            Prefs.SetString(SavedKeys.lastFreeSpinUsed, lastFreeSpinUsed.ToString(CultureInfo.InvariantCulture));
            Prefs.SetInt(SavedKeys.hasFreeSpin, 1);
            wrote = true;
        }
        if (wrote) Prefs.Flush();
        if (HasFreeSpin()) ShowFreeSpinReady();
        else
        {
            SetAnimator(false);
            FreeSpinBtn?.SetActive(false);
            SpinBtn?.SetActive(true);
            AdSpinBtn?.SetActive(true);
            UpdateText();
        }
    }

    private static string Shorten(string s) => s.Length <= 24 ? $"'{s}'" : $"{s.Length} characters";

    /// <summary>Seconds left on the clock (negative once it has run out).</summary>
    public float RemainingSeconds
    {
        get
        {
            // Unsigned on purpose: a device clock set back before the stored moment reads as a
            // huge elapsed time, so the player is owed the spin rather than made to wait for ever.
            var elapsed = unchecked(Now - lastFreeSpinUsed) / 10000UL;
            return (TimeToOpen - (float)elapsed) / 1000f;
        }
    }

    public bool HasFreeSpin()
    {
        if (Prefs.GetInt(SavedKeys.hasFreeSpin, 0) > 0) return true;
        if (RemainingSeconds < 0)
        {
            SetLabels("00:00:00");
            return true;
        }
        return false;
    }

    protected override void OnPhysicsStep()
    {
        if (FreeSpinBtn is not null && FreeSpinBtn.ActiveSelf) return;
        UpdateText();
        if (HasFreeSpin()) ShowFreeSpinReady();
    }

    private void ShowFreeSpinReady()
    {
        SetLabels(SpinNowText);
        if (MainTimeTxt is not null) MainTimeTxt.Color = Ready;
        SetAnimator(true);
        FreeSpinBtn?.SetActive(true);
        SpinBtn?.SetActive(false);
        AdSpinBtn?.SetActive(false);
    }

    /// <summary>The count-down as "2h 05m 09s": hours in plain digits, minutes and seconds in two.</summary>
    public static string FormatRemaining(float seconds)
    {
        var s = (long)Math.Max(0f, MathF.Truncate(seconds));
        return $"{(s / 3600).ToString(CultureInfo.InvariantCulture)}h {(s % 3600 / 60).ToString("00", CultureInfo.InvariantCulture)}m {(s % 60).ToString("00", CultureInfo.InvariantCulture)}s";
    }

    private long _shownSeconds = long.MinValue;

    private void UpdateText()
    {
        // The labels change once a second: only then is the text made anew.
        var whole = (long)Math.Max(0f, MathF.Truncate(RemainingSeconds));
        if (whole == _shownSeconds) return;
        SetLabels(FormatRemaining(whole));
        _shownSeconds = whole;
    }

    private void SetLabels(string text)
    {
        _shownSeconds = long.MinValue;
        if (timeText is not null) timeText.Text = text;
        if (MainTimeTxt is not null) MainTimeTxt.Text = text;
    }

    private void SetAnimator(bool on)
    {
        if (TimeAnimator is not null) TimeAnimator.Enabled = on;
    }

    public void UseFreeSpin()
    {
        MenuManager.Instance?.ButtonClickSound();
        // A press while the wheel turns does nothing: the free spin is kept for later.
        if (_spinWheel is null || !_spinWheel.CanSpin) return;
        if (!HasFreeSpin()) return;
        // The clock restarts in the same save as the prize the spin pays.
        if (!_spinWheel.Spin(0, TakeFreeSpin)) return;
        FreeSpinBtn?.SetActive(false);
        SpinBtn?.SetActive(true);
        AdSpinBtn?.SetActive(true);
        if (MainTimeTxt is not null) MainTimeTxt.Color = Waiting;
        SetAnimator(false);
        UpdateText();
    }

    /// <summary>What a free spin costs: the free spin owed, and the clock started again from now.</summary>
    private void TakeFreeSpin()
    {
        lastFreeSpinUsed = Now;
        Prefs.SetString(SavedKeys.lastFreeSpinUsed, lastFreeSpinUsed.ToString(CultureInfo.InvariantCulture));
        Prefs.SetInt(SavedKeys.hasFreeSpin, 0);
    }

    public void UsePaidSpin()
    {
        MenuManager.Instance?.ButtonClickSound();
        if (_spinWheel is null || _spinWheel.spinning) return;
        var wallet = CurrencyManager.instance;
        if (!wallet.Exists() || wallet!.GetCoins() < SpinWheel.PaidSpinPrice)
        {
            MenuManager.Instance?.BuyWarningSound();
            if (_notEnoughCoins is not null)
            {
                StopRoutine(_warning);
                _warning = StartRoutine(Flash(_notEnoughCoins));
            }
            return;
        }
        _spinWheel.Spin(1);
    }

    private static System.Collections.IEnumerator Flash(SceneObject notice)
    {
        notice.SetActive(true);
        yield return Wait.Seconds(3f);
        notice.SetActive(false);
    }

    public void OpenSpinPanel()
    {
        MenuManager.Instance?.ButtonClickSound();
        isSpinPanelOpened = true;
        _spinPanel?.SetActive(true);
    }

    /// <summary>Closes the wheel, but not while it turns: the prize it is turning to is paid when it stops.</summary>
    public void CloseSpinPanel()
    {
        if (_spinWheel is not null && _spinWheel.spinning) return;
        MenuManager.Instance?.ButtonClickSound();
        isSpinPanelOpened = false;
        _spinWheel?.rewardPanel?.SetActive(false);
        Prefs.Flush();
        _spinPanel?.SetActive(false);
        MenuManager.Instance?.MainMenuPanel?.SetActive(true);
    }
}
