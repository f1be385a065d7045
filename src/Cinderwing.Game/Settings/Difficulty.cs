using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// The challenge the player chose on the settings screen: NORMAL (the default) or HARD. On HARD the
/// tanks' rockets and the helicopters' bullets hurt the player's creature, a level's clock is
/// shorter and free mode's rivals start stronger (they bite harder, walk faster and gather points faster). Stored with the other settings; a missing or
/// damaged value reads as NORMAL.
/// </summary>
public static class Difficulty
{
    public const string Key = PlayerSettings.Prefix + "game.difficulty";
    public const int Normal = 0, Hard = 1;

    /// <summary>The share of a level's clock HARD leaves.</summary>
    public const float HardClock = 0.85f;
    /// <summary>What a tank's rocket and a helicopter's bullet take from the creature on HARD.</summary>
    public const int RocketDamage = 25, BulletDamage = 5;
    /// <summary>Experience levels a rival of free mode's passive points run further ahead on HARD.</summary>
    public const int HardRivalLevels = 3;
    /// <summary>What a rival of free mode bites harder and walks faster by on HARD.</summary>
    public const int HardRivalDamage = 5;
    public const float HardRivalSpeed = 1.15f;

    public static int Of(StoredSettings settings) => settings.GetInt(Key, Normal) == Hard ? Hard : Normal;

    public static bool IsHard(StoredSettings settings) => Of(settings) == Hard;

    public static bool IsHard(Simulation sim) => IsHard(sim.Settings);

    /// <summary>Stores the choice at once (the settings screen's row and the bench).</summary>
    public static void Set(StoredSettings settings, int value)
    {
        settings.SetInt(Key, value == Hard ? Hard : Normal);
        settings.Flush();
    }

    public static string Name(int value) => value == Hard ? "HARD" : "NORMAL";
}

/// <summary>A label that reads "HARD" while HARD is chosen and nothing otherwise (the level grid, the end panels).</summary>
public sealed class DifficultyBadge : Component
{
    private Label? _label;
    private int _shown = -1;

    protected override void OnStart() => Show();

    protected override void OnFrame() => Show();

    private void Show()
    {
        var d = Difficulty.Of(Simulation.Settings);
        if (d == _shown) return;
        _shown = d;
        _label ??= Get<Label>();
        if (_label is not null) _label.Text = d == Difficulty.Hard ? Difficulty.Name(d) : "";
    }
}

/// <summary>The settings screen's difficulty row: its button switches NORMAL and HARD, its caption shows the choice.</summary>
public sealed class DifficultyToggle : Component
{
    public Label? Value;
    private int _shown = -1;

    public void Flip()
    {
        var settings = Simulation.Settings;
        Difficulty.Set(settings, Difficulty.IsHard(settings) ? Difficulty.Normal : Difficulty.Hard);
        ButtonSound.Play();
        Show();
    }

    protected override void OnStart() => Show();

    protected override void OnFrame() => Show();

    private void Show()
    {
        var d = Difficulty.Of(Simulation.Settings);
        if (d == _shown || Value is null) return;
        _shown = d;
        Value.Text = Difficulty.Name(d);
    }
}
