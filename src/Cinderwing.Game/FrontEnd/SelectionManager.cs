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

    public int CarNum;
    public Material[] _character = Array.Empty<Material>();
    public int[] Price = Array.Empty<int>();
    /// <summary>The model; its renderers whose material's name ends with <see cref="SkinnedPart"/> wear the skin.</summary>
    public SceneObject? _skin;
    public string SkinnedPart = " hide";
    /// <summary>The other figures of the same creature (the menu's stage): they put on a skin as soon as it is chosen.</summary>
    public SkinWearer[] Wearers = Array.Empty<SkinWearer>();
    public VirtualCamera? SelectionCam, MenuCam;
    public Label? _PriceText;
    public SceneObject? selectbtn, BuyBtn, _selected;
    public SceneObject? nocashD, unlockedD;
    public SceneObject? menuPanel, SelectionPanel;
    public Label? T_Coins;
    /// <summary>Shows which skin is on show ("3 / 8"); optional.</summary>
    public Label? SkinNumberTxt;
    public float NoticeSeconds = 2f;

    private SkinWearer? _model;
    private Routine? _noCash, _unlocked;
    private StoredSettings Prefs => Simulation.Settings;
    private int Count => _character.Length;

    protected override void OnStart()
    {
        menuPanel?.SetActive(false);
        for (int i = 0; i < FreeSkins; i++) Prefs.SetInt(SavedKeys.u(i), 1);
        Prefs.Flush();
        CarNum = StoredSkin();
        Wear(CarNum);
        if (SelectionCam is not null) SelectionCam.Priority = 12;
        if (MenuCam is not null) MenuCam.Priority = 8;
        updateStats();
    }

    /// <summary>The stored choice, clamped to the skins there are (a damaged file must still show one).</summary>
    public int StoredSkin() => SkinWearer.Chosen(Prefs, Count, Simulation.Log);

    // The model wears the skin on show through a wearer of its own, on the view's own materials.
    private SkinWearer? Model
    {
        get
        {
            if (_model is not null || _skin is null) return _model;
            _model = _skin.Get<SkinWearer>() ?? _skin.Add<SkinWearer>();
            _model._skins = _character;
            _model.SkinnedPart = SkinnedPart;
            return _model;
        }
    }

    private void Wear(int n)
    {
        if (n < 0 || n >= Count) return;
        Model?.Wear(n);
    }

    /// <summary>The material the model wears now.</summary>
    public Material? Worn => Model?.WornMaterial;

    private void DressTheOthers()
    {
        foreach (var w in Wearers) if (w.Exists()) w.WearChosen();
    }

    public void OpenSkinsPanel()
    {
        menuPanel?.SetActive(false);
        SelectionPanel?.SetActive(true);
        _skin?.SetActive(true);
        if (MenuCam is not null) MenuCam.Priority = 8;
        if (SelectionCam is not null) SelectionCam.Priority = 12;
        // Shown again, the model puts on the chosen skin; it shows the one being browsed.
        Wear(CarNum);
        if (Object.ActiveInHierarchy) updateStats();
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
        DressTheOthers();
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
        // The price is in city coins, shown beside their silver coin (not a "$", which reads as the wallet's money).
        if (_PriceText is not null) _PriceText.Text = PriceOf(CarNum).ToString(CultureInfo.InvariantCulture);
        if (T_Coins is not null) T_Coins.Text = CityCoins.Get(Prefs).ToString(CultureInfo.InvariantCulture);
        if (SkinNumberTxt is not null)
            SkinNumberTxt.Text = $"{(CarNum + 1).ToString(CultureInfo.InvariantCulture)} / {Count.ToString(CultureInfo.InvariantCulture)}";
    }

    public void Buy()
    {
        if (Count == 0) return;
        var c = CityCoins.Get(Prefs);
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
        DressTheOthers();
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
