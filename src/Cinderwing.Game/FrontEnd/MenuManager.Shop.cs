using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>The main menu's way into the shop's neighbours: the spin wheel, the skins and the avatar chooser.</summary>
public partial class MenuManager
{
    public SpinManager? Spin;
    public SelectionManager? Skins;
    public AvatarsSel? AvatarChooser;

    public void SpinButton()
    {
        if (Spin is null) return;
        MainMenuPanel?.SetActive(false);
        Spin.OpenSpinPanel();
    }

    public void SkinsButton()
    {
        if (Skins is null) return;
        _aPanelOpen?.Play();
        // The skins are worn by a model of their own: the committed creature steps off the stage meanwhile.
        if (PlayerManager is not null) foreach (var p in PlayerManager._Player) p?.SetActive(false);
        Skins.OpenSkinsPanel();
    }

    public void AvatarButton() => AvatarChooser?.OpenChooser();
}
