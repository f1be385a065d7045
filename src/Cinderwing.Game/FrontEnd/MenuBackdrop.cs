using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// The menu's 3D view behind the panels: the high city camera while the city, mode or level is
/// being chosen, and the day or night light of the stored city choice, previewed while the
/// pointer or the keyboard rests on the day or night button.
/// </summary>
public sealed class MenuBackdrop : Component
{
    public SceneObject? CityCam;
    public SceneObject[] CityScreens = Array.Empty<SceneObject>();
    public DirectionalLight? DayLight, NightLight;
    public SkyMaterial? DaySky, NightSky;
    public Button? DayButton, NightButton;
    /// <summary>The creatures on the stage: at night they get the night look, as in play.</summary>
    public SceneObject[] Creatures = Array.Empty<SceneObject>();
    /// <summary>Whether a button has the keyboard's shown focus (set by the builder).</summary>
    public Func<Button, bool>? HasKeyboardFocus;

    private int _shownMode = -1;

    protected override void OnLateFrame()
    {
        var city = false;
        foreach (var s in CityScreens) city |= s.ActiveInHierarchy;
        if (CityCam is not null && CityCam.ActiveSelf != city) CityCam.SetActive(city);

        var mode = Simulation.Settings.GetInt(SavedKeys.CityMode) == 1 ? 1 : 0;
        if (Rests(NightButton)) mode = 1;
        else if (Rests(DayButton)) mode = 0;
        if (mode != _shownMode) Apply(mode);
    }

    private bool Rests(Button? b) =>
        b is not null && b.IsActiveAndEnabled && (b.IsHovered || (HasKeyboardFocus?.Invoke(b) ?? false));

    private void Apply(int mode)
    {
        _shownMode = mode;
        DayLight?.Object.SetActive(mode == 0);
        NightLight?.Object.SetActive(mode == 1);
        var sky = mode == 1 ? NightSky : DaySky;
        if (sky is not null) RenderSettings.Of(Simulation).Sky = sky;
        foreach (var c in Creatures) NightLook.Apply(c, mode == 1);
    }
}
