using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>The profile picture: chosen from a fixed set, framed in the chooser and shown on the profile card.</summary>
public class AvatarsSel : Component
{
    public static int selectedAvatar;

    public Sprite[] Avatars = Array.Empty<Sprite>();
    public UiImage?[] avatarBorders = Array.Empty<UiImage?>();
    public UiImage? profileImage1;
    public Sprite? SelectedImg, UnselectedImg;
    /// <summary>Frame colours for the chosen and the other pictures.</summary>
    public Rgba SelectedColour = Rgba.White, UnselectedColour = Rgba.White;
    /// <summary>The chooser screen.</summary>
    public SceneObject? ChooserPanel;

    private StoredSettings Prefs => Simulation.Settings;

    protected override void OnStart()
    {
        LoadStats();
        if (Prefs.GetInt(SavedKeys.firstTime, 0) <= 0)
        {
            Prefs.SetInt(SavedKeys.firstTime, 2);
            Prefs.Flush();
        }
    }

    /// <summary>Shows the stored choice on the profile card. A stored index outside the set (a damaged file) shows the first picture.</summary>
    public void LoadStats()
    {
        var stored = Prefs.GetInt(SavedKeys.SelectedAvatar, 0);
        var id = Clamp(stored);
        if (id != stored) Simulation.Log.Warn($"Stored avatar {stored} is not one of the {Avatars.Length} pictures; showing {id}.");
        Frame(id);
        selectedAvatar = id;
        if (profileImage1 is not null && Avatars.Length > 0) profileImage1.Sprite = Avatars[id];
    }

    private int Clamp(int id) => Avatars.Length == 0 ? 0 : Math.Clamp(id, 0, Avatars.Length - 1);

    public void SelectAvatar(int id)
    {
        var chosen = Clamp(id);
        MenuManager.Instance?.ButtonClickSound();
        Frame(chosen);
        Prefs.SetInt(SavedKeys.SelectedAvatar, chosen);
        Prefs.Flush();
    }

    private void Frame(int id)
    {
        selectedAvatar = id;
        for (int i = 0; i < avatarBorders.Length; i++)
        {
            if (avatarBorders[i] is not { } b) continue;
            var on = i == id;
            b.Sprite = on ? SelectedImg ?? b.Sprite : UnselectedImg ?? b.Sprite;
            b.Color = on ? SelectedColour : UnselectedColour;
        }
    }

    /// <summary>Opens the chooser from the main menu.</summary>
    public void OpenChooser()
    {
        MenuManager.Instance?.PanelOpenSound();
        Frame(selectedAvatar);
        MenuManager.Instance?.MainMenuPanel?.SetActive(false);
        ChooserPanel?.SetActive(true);
    }

    /// <summary>Leaves the chooser: the profile card takes the chosen picture.</summary>
    public void CloseChooser()
    {
        MenuManager.Instance?.ButtonClickSound();
        LoadStats();
        ChooserPanel?.SetActive(false);
        MenuManager.Instance?.MainMenuPanel?.SetActive(true);
    }
}
