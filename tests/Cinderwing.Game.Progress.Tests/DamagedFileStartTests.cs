using Cinderwing.Engine;
using Cinderwing.Engine.Tests;
using Cinderwing.Game.Content.Scenes;
using static Cinderwing.Game.Tests.GameTestFixture;

namespace Cinderwing.Game.Tests.Progress;

/// <summary>
/// The game started on a data folder whose main file was damaged in a way that still reads as
/// JSON, as the desktop opens it (the game's key rules, real files): the menu shows the player's
/// balance, and its first saves leave the progress in both the main file and the backup.
/// </summary>
public sealed class DamagedFileStartTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>Two saves: the backup holds 77000 coins, the main file 77777.</summary>
    private void TwoSaves()
    {
        var s = StoredSettings.Open(_dir.Path, new Log(), SavedKeys.Rules);
        s.SetInt(SavedKeys.Coins, 77000);
        s.SetInt(SavedKeys.Crystals, 12);
        s.SetInt(SavedKeys.firstTimeUpdate, 1);
        s.SetInt(SavedKeys.lvlunlock, 7);
        s.SetString(SavedKeys.PlayerName, "Rex");
        s.Flush();
        s.SetInt(SavedKeys.Coins, 77777);
        s.Flush();
    }

    private string MainPath => _dir.File(StoredSettings.FileName);

    private (Simulation Sim, Log Log) StartMenu()
    {
        var log = new Log();
        var sim = NewSimulationOn(StoredSettings.Open(_dir.Path, log, SavedKeys.Rules), log);
        sim.Scenes.LoadNow(GameScenes.Menu);
        sim.Run(2f); // the menu saves in its first second
        return (sim, log);
    }

    /// <summary>A file as a fresh start would read it (the main file, or the backup on its own).</summary>
    private StoredSettings Read(string name)
    {
        using var copy = new TempFolder();
        File.Copy(_dir.File(name), copy.File(StoredSettings.FileName));
        return StoredSettings.Open(copy.Path, new Log());
    }

    private static string CoinLabel(Simulation sim) =>
        sim.Objects.Select(o => o.Get<CurrencyUi>()).First(c => c is not null && c.Object.ActiveInHierarchy && c._coinsText is not null)!._coinsText!.Text;

    public enum Damage { IntsRenamedHnts, SecondEmptyIntsAppended, CoinsRenamedCoans }

    [Theory]
    [InlineData(Damage.IntsRenamedHnts, 77000, "is damaged")]
    [InlineData(Damage.SecondEmptyIntsAppended, 77000, "is damaged")]
    [InlineData(Damage.CoinsRenamedCoans, 77777, "'Coins' is missing from the settings file but the backup holds it")]
    public void A_flipped_bit_in_the_file_never_costs_the_balance_and_the_menus_saves_keep_it_in_both_files(Damage damage, int coins, string logged)
    {
        TwoSaves();
        var text = File.ReadAllText(MainPath);
        File.WriteAllText(MainPath, damage switch
        {
            Damage.IntsRenamedHnts => text.Replace("\"ints\"", "\"hnts\""),
            Damage.SecondEmptyIntsAppended => text[..text.LastIndexOf('}')] + ",\"ints\": {}}",
            _ => text.Replace("\"Coins\"", "\"Coans\""),
        });

        var (sim, log) = StartMenu();
        Assert.True(log.Contains(logged), string.Join("\n", log.Recent));
        Assert.Equal(coins, CurrencyManager.instance!.GetCoins());
        Assert.Equal(coins.ToString(), CoinLabel(sim));
        Assert.Equal(12, CurrencyManager.instance.GetGems());
        Assert.Equal(7, sim.Settings.GetInt(SavedKeys.lvlunlock));

        sim.Settings.Flush();
        foreach (var file in new[] { StoredSettings.FileName, StoredSettings.BackupFileName })
        {
            var disk = Read(file);
            Assert.True(disk.GetInt(SavedKeys.Coins) >= 77000, $"{file} holds {disk.GetInt(SavedKeys.Coins)} coins");
            Assert.Equal("Rex", disk.GetString(SavedKeys.PlayerName));
        }
        Assert.Equal(coins, Read(StoredSettings.FileName).GetInt(SavedKeys.Coins));
        Assert.Equal(damage == Damage.CoinsRenamedCoans ? 0 : 1, StoredSettings.DamagedCopies(_dir.Path).Count);
    }

    [Theory]
    [InlineData(SavedKeys.Coins, int.MinValue, 0)]
    [InlineData(SavedKeys.Crystals, -5, 0)]
    [InlineData(SavedKeys.lvlunlock, -2, 1)]
    [InlineData(SavedKeys.lvlunlock, int.MaxValue, 41)] // one past the last level: what the 40th win stores
    [InlineData(SavedKeys.Xp, -1000000, 0)]
    [InlineData(SavedKeys.RageAbility, -3, 0)]
    [InlineData(SavedKeys.coins, -1, 0)]
    public void A_value_the_game_never_writes_is_read_within_its_range_with_a_log_line(string key, int stored, int read)
    {
        // A player past the first run: the starting grant does not lift the charges read here.
        var ints = new Dictionary<string, int> { [SavedKeys.Coins] = 500, [SavedKeys.Crystals] = 5, [SavedKeys.firstTimeUpdate] = 1, [SavedKeys.FirstTimeCheck] = 1 };
        ints[key] = stored;
        File.WriteAllText(MainPath, "{\"version\":1,\"ints\":{" + string.Join(",", ints.Select(kv => $"\"{kv.Key}\":{kv.Value}")) + "},\"strings\":{}}");
        var (sim, log) = StartMenu();
        Assert.True(log.Contains($"Settings entry '{key}' is {stored}, outside its range"), string.Join("\n", log.Recent));
        Assert.Equal(read, sim.Settings.GetInt(key));
        if (key == SavedKeys.Coins) Assert.Equal("0", CoinLabel(sim));
        sim.Settings.SetInt("Best", 1);
        sim.Settings.Flush();
        Assert.Equal(read, Read(StoredSettings.FileName).GetInt(key));
    }

    [Fact]
    public void An_old_damaged_copy_goes_only_when_the_game_holds_more_than_it_and_experience_counts_by_level()
    {
        var s = StoredSettings.Open(_dir.Path, new Log(), SavedKeys.Rules);
        s.SetInt(SavedKeys.Coins, 100);
        s.SetInt(SavedKeys.XpLevel, 4);
        s.SetInt(SavedKeys.Xp, 20);
        s.Flush();
        s.SetInt(SavedKeys.Crystals, 1);
        s.Flush();
        var lowerLevel = _dir.File(StoredSettings.DamagedPrefix + "20200101T000000Z.json");
        var moreXpSameLevel = _dir.File(StoredSettings.DamagedPrefix + "20200101T000001Z.json");
        File.WriteAllText(lowerLevel, "{\"version\":1,\"ints\":{\"Coins\":50,\"XpLevel\":3,\"Xp\":150,\"hasFreeSpin\":1,\"SelectedPlayer\":2");
        File.WriteAllText(moreXpSameLevel, "{\"version\":1,\"ints\":{\"Coins\":50,\"XpLevel\":4,\"Xp\":30");

        for (int i = 0; i < StoredSettings.KeepDamagedCopies; i++)
        {
            File.WriteAllText(MainPath, "{\"version\":1,\"hnts\":{\"Coins\":5},\"strings\":{}}");
            var log = new Log();
            var start = StoredSettings.Open(_dir.Path, log, SavedKeys.Rules);
            Assert.Equal(100, start.GetInt(SavedKeys.Coins));
            start.Flush();
        }
        var copies = StoredSettings.DamagedCopies(_dir.Path);
        Assert.Equal(StoredSettings.KeepDamagedCopies, copies.Count);
        Assert.DoesNotContain(lowerLevel, copies); // level 4 with 20 points is more than level 3 with 150
        Assert.Equal(moreXpSameLevel, copies[0]);  // 30 points at level 4 are more than the 20 in use: kept
    }
}
