using System.Globalization;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// The skins view: a creature model on the stage wears one skin at a time; the player browses
/// them, buys locked ones with the "coins" balance (not the wallet's "Coins") and chooses one,
/// stored under "selectedSkin". The first four skins are always free.
/// </summary>
public class SelectionManager : Component
{
    public const int FreeSkins = 4;
    /// <summary>The "coins" balance shown, and checked against, when nothing is stored yet: the one default every reader of "coins" shares, so the balance shown is the balance a purchase is checked against.</summary>
    public const int ShownCoinsDefault = SavedKeys.coinsDefault, BuyCoinsDefault = SavedKeys.coinsDefault;

    public int CarNum;
    public Material[] _character = Array.Empty<Material>();
    public int[] Price = Array.Empty<int>();
    /// <summary>The model; its renderers whose material's name ends with <see cref="SkinnedPart"/> wear the skin.</summary>
    public SceneObject? _skin;
    public string SkinnedPart = " hide";
    public VirtualCamera? SelectionCam, MenuCam;
    public Label? _PriceText;
    public SceneObject? selectbtn, BuyBtn, _selected;
    public SceneObject? nocashD, unlockedD;
    public SceneObject? menuPanel, SelectionPanel;
    public Label? T_Coins;
    /// <summary>Shows which skin is on show ("3 / 8"); optional.</summary>
    public Label? SkinNumberTxt;
    public float NoticeSeconds = 2f;

    private readonly List<MeshRenderer> _worn = new();
    private Routine? _noCash, _unlocked;
    private StoredSettings Prefs => Simulation.Settings;
    private int Count => _character.Length;

    protected override void OnStart()
    {
        menuPanel?.SetActive(false);
        for (int i = 0; i < FreeSkins; i++) Prefs.SetInt(SavedKeys.u(i), 1);
        Prefs.Flush();
        FindWornParts();
        CarNum = StoredSkin();
        Wear(CarNum);
        if (SelectionCam is not null) SelectionCam.Priority = 12;
        if (MenuCam is not null) MenuCam.Priority = 8;
        updateStats();
    }

    /// <summary>The stored choice, clamped to the skins there are (a damaged file must still show one).</summary>
    public int StoredSkin()
    {
        var stored = Prefs.GetInt(SavedKeys.selectedSkin, 0);
        if (Count == 0) return 0;
        if (stored >= 0 && stored < Count) return stored;
        var shown = Math.Clamp(stored, 0, Count - 1);
        Simulation.Log.Warn($"Stored skin {stored} is not one of the {Count} skins; showing skin {shown}.");
        return shown;
    }

    private void FindWornParts()
    {
        _worn.Clear();
        if (_skin is null) return;
        foreach (var r in _skin.GetAllInChildren<MeshRenderer>(includeInactive: true))
            if (r.Material is { } m && m.Name.EndsWith(SkinnedPart, StringComparison.Ordinal)) _worn.Add(r);
    }

    private void Wear(int n)
    {
        if (n < 0 || n >= Count) return;
        foreach (var r in _worn) r.Material = _character[n];
    }

    public Material? Worn => _worn.Count > 0 ? _worn[0].Material : null;

    public void OpenSkinsPanel()
    {
        menuPanel?.SetActive(false);
        SelectionPanel?.SetActive(true);
        _skin?.SetActive(true);
        if (MenuCam is not null) MenuCam.Priority = 8;
        if (SelectionCam is not null) SelectionCam.Priority = 12;
        if (Object.ActiveInHierarchy && _worn.Count > 0) updateStats();
    }

    public void BackBtn(int z)
    {
        MenuManager.Instance?.ButtonClickSound();
        CarNum = StoredSkin();
        Wear(CarNum);
        // Anything bought or chosen here is already on disk; this is for the settings file's peace of mind.
        Prefs.Flush();
        menuPanel?.SetActive(true);
        if (SelectionCam is not null) SelectionCam.Priority = 8;
        if (MenuCam is not null) MenuCam.Priority = 12;
        _skin?.SetActive(false);
        SelectionPanel?.SetActive(false);
        MenuManager.Instance?.PlayerManager?.TurnOnSelectedPlyer();
    }

    public void NextCar()
    {
        if (Count == 0) return;
        MenuManager.Instance?.NextPlayerSound();
        CarNum = CarNum >= Count - 1 ? 0 : CarNum + 1;
        Wear(CarNum);
        updateStats();
    }

    public void PreCar()
    {
        if (Count == 0) return;
        MenuManager.Instance?.NextPlayerSound();
        CarNum = CarNum <= 0 ? Count - 1 : CarNum - 1;
        Wear(CarNum);
        updateStats();
    }

    private int PriceOf(int n) => n >= 0 && n < Price.Length ? Math.Max(0, Price[n]) : 0;

    public void updateStats()
    {
        if (Prefs.GetInt(SavedKeys.u(CarNum), 0) <= 0)
        {
            selectbtn?.SetActive(false);
            _selected?.SetActive(false);
            BuyBtn?.SetActive(true);
        }
        else if (CarNum == Prefs.GetInt(SavedKeys.selectedSkin, 0))
        {
            _selected?.SetActive(true);
            selectbtn?.SetActive(false);
            BuyBtn?.SetActive(false);
        }
        else
        {
            selectbtn?.SetActive(true);
            _selected?.SetActive(false);
            BuyBtn?.SetActive(false);
        }
        if (_PriceText is not null) _PriceText.Text = "$ " + PriceOf(CarNum).ToString(CultureInfo.InvariantCulture);
        if (T_Coins is not null) T_Coins.Text = Prefs.GetInt(SavedKeys.coins, ShownCoinsDefault).ToString(CultureInfo.InvariantCulture);
        if (SkinNumberTxt is not null)
            SkinNumberTxt.Text = $"{(CarNum + 1).ToString(CultureInfo.InvariantCulture)} / {Count.ToString(CultureInfo.InvariantCulture)}";
    }

    public void Buy()
    {
        if (Count == 0) return;
        var c = Prefs.GetInt(SavedKeys.coins, BuyCoinsDefault);
        var price = PriceOf(CarNum);
        if (c < price)
        {
            MenuManager.Instance?.BuyWarningSound();
            _noCash = Flash(nocashD, _noCash);
            updateStats();
            return;
        }
        // The skin and its payment are written, and reach the disk, together.
        Prefs.SetInt(SavedKeys.u(CarNum), 1);
        Prefs.SetInt(SavedKeys.coins, c - price);
        Prefs.Flush();
        MenuManager.Instance?.PurchaseSuccesSound();
        _unlocked = Flash(unlockedD, _unlocked);
        updateStats();
    }

    public void OnSelectPlayer()
    {
        if (Prefs.GetInt(SavedKeys.u(CarNum), 0) <= 0) return;
        MenuManager.Instance?.ButtonClickSound();
        Prefs.SetInt(SavedKeys.selectedSkin, CarNum);
        Prefs.Flush();
        updateStats();
    }

    private Routine? Flash(SceneObject? notice, Routine? running)
    {
        if (notice is null) return null;
        StopRoutine(running);
        // Hidden and shown again, so that a notice already up starts its time afresh.
        notice.SetActive(false);
        notice.SetActive(true);
        return StartRoutine(HideLater(notice, NoticeSeconds));
    }

    private static System.Collections.IEnumerator HideLater(SceneObject notice, float seconds)
    {
        yield return Wait.Seconds(seconds);
        notice.SetActive(false);
    }
}
