using System.Text;
using Cinderwing.Engine;

namespace Cinderwing.Engine.Tests.Storage;

/// <summary>
/// Damage that leaves the file readable as JSON (a flipped bit in a name, a section written twice)
/// must not pass for a good file with fewer settings: the player's balances are read from the
/// backup or from the damaged name, never silently started again.
/// </summary>
public class DamagedProgressTests
{
    /// <summary>The game's rules in small: "Coins", "Crystals" and "lvlunlock" are its keys.</summary>
    private static readonly StoredKeyRules Rules = new()
    {
        IsKnown = k => k is "Coins" or "Crystals" or "lvlunlock" or "PlayerName" or "firstTimeUpdate",
        IsProgress = k => k is "Coins" or "Crystals" or "lvlunlock",
        RangeOf = k => k switch { "Coins" or "Crystals" => (0, int.MaxValue), "lvlunlock" => (1, 41), _ => null },
    };

    private static StoredSettings Open(TempFolder dir, Log? log = null) => StoredSettings.Open(dir.Path, log ?? new Log(), Rules);

    /// <summary>A folder as two saves leave it: the backup with 77000 coins, the main file with 77777.</summary>
    private static TempFolder TwoSaves()
    {
        var dir = new TempFolder();
        var s = Open(dir);
        s.SetInt("Coins", 77000);
        s.SetInt("Crystals", 12);
        s.SetInt("firstTimeUpdate", 1);
        s.SetString("PlayerName", "Rex");
        s.Flush();
        s.SetInt("Coins", 77777);
        s.Flush();
        return dir;
    }

    private static string Main(TempFolder dir) => File.ReadAllText(dir.File(StoredSettings.FileName));

    public static TheoryData<string, Func<string, string>> Structures => new()
    {
        { "ints renamed hnts", t => t.Replace("\"ints\"", "\"hnts\"") },
        { "strings renamed strinfs", t => t.Replace("\"strings\"", "\"strinfs\"") },
        { "a second empty ints appended", t => t[..t.LastIndexOf('}')] + ",\"ints\": {}}" },
        { "a second strings appended", t => t[..t.LastIndexOf('}')] + ",\"strings\": {\"PlayerName\": \"\"}}" },
        { "a name the format does not have", t => t[..t.LastIndexOf('}')] + ",\"extra\": 1}" },
        { "a key twice in ints", t => t.Replace("\"Coins\": 77777", "\"Coins\": 77777, \"Coins\": 0") },
    };

    [Theory]
    [MemberData(nameof(Structures))]
    public void A_file_whose_structure_the_format_does_not_know_is_damaged_and_the_backup_is_used(string kind, Func<string, string> damage)
    {
        using var dir = TwoSaves();
        var damaged = damage(Main(dir));
        Assert.NotEqual(Main(dir), damaged);
        File.WriteAllText(dir.File(StoredSettings.FileName), damaged);

        var log = new Log();
        var s = Open(dir, log);
        Assert.Equal("backup", s.LoadedFrom);
        Assert.Equal(77000, s.GetInt("Coins", -1));
        Assert.Equal(12, s.GetInt("Crystals", -1));
        Assert.Equal("Rex", s.GetString("PlayerName"));
        Assert.True(log.Contains("is damaged"), kind + ": " + string.Join("\n", log.Recent));
        Assert.Equal(damaged, File.ReadAllText(Assert.Single(StoredSettings.DamagedCopies(dir.Path))));

        // The menu saves twice in its first second: neither save may put a fresh profile anywhere.
        s.SetInt("lvlunlock", 1);
        s.Flush();
        s.SetInt("CityMode", 0);
        s.Flush();
        Assert.Equal(77000, Open(dir).GetInt("Coins"));
        File.Delete(dir.File(StoredSettings.FileName));
        var backup = Open(dir);
        Assert.Equal("backup", backup.LoadedFrom);
        Assert.Equal(77000, backup.GetInt("Coins"));
        Assert.Equal("Rex", backup.GetString("PlayerName"));
    }

    [Theory]
    [InlineData("{\"version\":1,\"hnts\":{\"Coins\":77777},\"strings\":{\"PlayerName\":\"Rex\"}}", 77777)]
    [InlineData("{\"version\":1,\"ints\":{\"Coins\":77777},\"strings\":{\"PlayerName\":\"Rex\"},\"ints\":{}}", 77777)]
    [InlineData("{\"version\":1,\"ints\":{\"Coins\":77777},\"strings\":{\"PlayerName\":\"Rex\"},\"ints\":{\"Coins\":0}}", 77777)]
    [InlineData("{\"version\":1,\"ints\":{\"Coins\":77777,\"Coins\":5},\"strings\":{\"PlayerName\":\"Rex\"}}", 77777)]
    public void With_no_backup_what_a_file_damaged_in_its_structure_still_shows_is_read(string damaged, int coins)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(StoredSettings.FileName), damaged);
        var log = new Log();
        var s = Open(dir, log);
        Assert.Equal("damaged file", s.LoadedFrom);
        Assert.Equal(coins, s.GetInt("Coins"));
        Assert.Equal("Rex", s.GetString("PlayerName"));
        Assert.True(log.Contains("is damaged"));
        Assert.True(log.Contains("No backup holds the settings"));
        Assert.Equal(damaged, File.ReadAllText(Assert.Single(StoredSettings.DamagedCopies(dir.Path))));
        s.Flush();
        Assert.Equal(coins, Open(dir).GetInt("Coins"));

        // Another format's file, or text that is not JSON, is not guessed at.
        File.WriteAllText(dir.File(StoredSettings.FileName), damaged.Replace("\"version\":1", "\"version\":2"));
        File.Delete(dir.File(StoredSettings.BackupFileName));
        Assert.Equal("empty", Open(dir).LoadedFrom);
    }

    [Theory]
    // The name with one bit changed: its value is the newest, and is taken.
    [InlineData("\"Coans\": 77777", 77777, "'Coans' is its name with one bit changed")]
    [InlineData("\"Coins \": 77777", 77000, "the backup's value 77000 is taken")] // longer: not a flipped bit
    [InlineData("\"Cojns\": 77777", 77000, "the backup's value 77000 is taken")]  // 'i' and 'j' differ in two bits
    [InlineData("\"Coans\": 77777, \"Cmins\": 5", 77000, "the backup's value 77000 is taken")] // two could be it
    [InlineData("", 77000, "the backup's value 77000 is taken")] // the entry is simply gone
    public void A_known_key_missing_from_the_main_file_is_taken_back_with_a_warning(string replacement, int coins, string logged)
    {
        using var dir = TwoSaves();
        File.WriteAllText(dir.File(StoredSettings.FileName), Main(dir).Replace("\"Coins\": 77777,", replacement.Length == 0 ? "" : replacement + ","));
        var log = new Log();
        var s = Open(dir, log);
        Assert.Equal("file", s.LoadedFrom);
        Assert.Equal(coins, s.GetInt("Coins", -1));
        Assert.True(log.Contains("'Coins' is missing from the settings file but the backup holds it"), string.Join("\n", log.Recent));
        Assert.True(log.Contains(logged), string.Join("\n", log.Recent));
        Assert.Equal(12, s.GetInt("Crystals"));

        // What the game does not know is kept as it is, in memory and through saves.
        s.SetInt("lvlunlock", 2);
        s.Flush();
        var again = Open(dir);
        Assert.Equal(coins, again.GetInt("Coins"));
        if (replacement.Contains("Coans")) Assert.Equal(77777, again.GetInt("Coans"));
        if (replacement.Contains("Cmins")) Assert.Equal(5, again.GetInt("Cmins"));
        // The backup never becomes the file that lacked the key.
        File.Delete(dir.File(StoredSettings.FileName));
        Assert.True(Open(dir).GetInt("Coins") >= 77000);
    }

    [Fact]
    public void A_key_missing_from_both_files_or_unknown_to_the_game_is_left_as_it_is()
    {
        using var dir = TwoSaves();
        var s = Open(dir);
        s.SetInt("speedbottles", 4); // not one of this store's known keys
        s.Flush();
        s.DeleteKey("speedbottles");
        s.Flush(); // the backup still has it, the main file no longer
        var log = new Log();
        var again = Open(dir, log);
        Assert.False(again.HasKey("speedbottles"));
        Assert.False(log.Contains("is missing"));
        // Without rules nothing is known and nothing taken back.
        File.WriteAllText(dir.File(StoredSettings.FileName), Main(dir).Replace("\"Coins\"", "\"Coans\""));
        Assert.False(StoredSettings.Open(dir.Path, new Log()).HasKey("Coins"));
    }

    [Fact]
    public void Entries_the_game_cannot_use_are_kept_in_the_file_as_they_are()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(StoredSettings.FileName),
            "{\"version\":1,\"ints\":{\"Coins\":5,\"flag\":true,\"list\":[1,{\"a\":\"b\"}]},\"strings\":{\"PlayerName\":\"Rex\",\"o\":{\"x\":null}}}");
        var log = new Log();
        var s = Open(dir, log);
        Assert.Equal("file", s.LoadedFrom);
        Assert.False(s.HasKey("flag"));
        Assert.True(log.Contains("'flag' is not an integer; it is not used, and kept in the file as it is"));
        s.SetInt("Coins", 6);
        s.Flush();
        var text = Main(dir);
        Assert.Contains("\"flag\": true", text);
        Assert.Contains("\"list\": [", text);
        Assert.Contains("\"o\": {", text);
        Assert.Equal(6, Open(dir).GetInt("Coins"));

        // A write from the game replaces what was kept under that name.
        s.SetInt("flag", 1);
        s.Flush();
        Assert.Equal(1, Open(dir).GetInt("flag"));
    }

    [Theory]
    [InlineData("Coins", "-2147483648", 0)]
    [InlineData("Crystals", "-5", 0)]
    [InlineData("lvlunlock", "-2", 1)]
    [InlineData("lvlunlock", "2147483647", 41)]
    [InlineData("lvlunlock", "41", 41)] // what the last level's win stores: left as it is
    [InlineData("Coins", "2147483647", 2147483647)]
    public void Stored_values_are_read_within_their_range_with_a_log_line(string key, string stored, int read)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(StoredSettings.FileName), $"{{\"version\":1,\"ints\":{{\"{key}\":{stored},\"Other\":-9}},\"strings\":{{}}}}");
        var log = new Log();
        var s = Open(dir, log);
        Assert.Equal(read, s.GetInt(key));
        Assert.Equal(-9, s.GetInt("Other")); // no range: kept
        Assert.Equal(read.ToString() != stored, log.Contains($"'{key}' is {stored}, outside its range"));
    }

    /// <summary>A main file damaged with "hnts" in place of "ints", holding <paramref name="coins"/>.</summary>
    private static void DamagedStart(TempFolder dir, int coins, Log? log = null)
    {
        File.WriteAllText(dir.File(StoredSettings.FileName), $"{{\"version\":1,\"hnts\":{{\"Coins\":{coins}}},\"strings\":{{}}}}");
        var s = Open(dir, log);
        Assert.Equal("backup", s.LoadedFrom);
        s.Flush();
    }

    [Fact]
    public void Each_damaged_file_is_kept_under_its_own_name_and_the_oldest_go_first()
    {
        using var dir = TwoSaves();
        DamagedStart(dir, 77777);
        DamagedStart(dir, 1000);
        var copies = StoredSettings.DamagedCopies(dir.Path);
        Assert.Equal(2, copies.Count);
        Assert.Contains("77777", File.ReadAllText(copies[0])); // the second damage did not replace the first
        Assert.Contains("1000", File.ReadAllText(copies[1]));
        Assert.All(copies, c => Assert.Matches(@"^settings\.damaged\.\d{8}T\d{6}Z(-\d+)?\.json$", Path.GetFileName(c)));

        // Damage after damage: at most a few copies, the oldest removed first, as long as what
        // they hold is held by a file that stays.
        for (int i = 0; i < StoredSettings.KeepDamagedCopies + 2; i++) DamagedStart(dir, 10 + i);
        copies = StoredSettings.DamagedCopies(dir.Path);
        Assert.Equal(StoredSettings.KeepDamagedCopies, copies.Count);
        Assert.Contains("77777", File.ReadAllText(copies[0])); // more coins than any file after it: never removed
        Assert.Contains($"\"Coins\":{10 + StoredSettings.KeepDamagedCopies + 1}", File.ReadAllText(copies[^1]));
        Assert.DoesNotContain(copies, c => File.ReadAllText(c).Contains("\"Coins\":1000}"));
    }

    [Fact]
    public void A_damaged_copy_an_older_version_kept_counts_as_the_oldest_and_stays_while_it_holds_the_most()
    {
        using var dir = TwoSaves();
        File.WriteAllText(dir.File("settings.damaged.json"), "{\"version\":1,\"ints\":{\"Coins\":99999,\"Crystals\":1");
        for (int i = 0; i < StoredSettings.KeepDamagedCopies + 1; i++) DamagedStart(dir, 5);
        var copies = StoredSettings.DamagedCopies(dir.Path);
        Assert.Equal(StoredSettings.KeepDamagedCopies, copies.Count);
        Assert.Equal(dir.File("settings.damaged.json"), copies[0]); // even cut short, its 99999 coins count

        // Once the settings in use hold as much, it may go like any other.
        var s = Open(dir);
        s.SetInt("Coins", 100000);
        s.SetInt("Crystals", 50);
        s.Flush();
        s.SetInt("Coins", 100001);
        s.Flush(); // the backup, which the next damaged start plays on, holds 100000
        DamagedStart(dir, 5);
        Assert.DoesNotContain(dir.File("settings.damaged.json"), StoredSettings.DamagedCopies(dir.Path));
    }

    [Fact]
    public void Two_stores_saving_into_one_folder_never_take_each_others_temporary_file()
    {
        using var dir = new TempFolder();
        var first = Open(dir);
        var second = Open(dir);
        var temps = new List<string>();
        first.AfterTempWritten = temp =>
        {
            temps.Add(Path.GetFileName(temp));
            // The other copy saves whole while this one is between its write and its rename.
            second.SetInt("Crystals", 3);
            second.AfterTempWritten = t => temps.Add(Path.GetFileName(t));
            second.Flush();
            Assert.True(File.Exists(temp), "the other save left this one's temporary file alone");
        };
        first.SetInt("Coins", 900);
        first.Flush();
        Assert.Null(first.SaveProblem);
        Assert.Null(second.SaveProblem);
        Assert.Equal(2, temps.Distinct().Count());
        Assert.All(temps, t => Assert.Matches(@"^settings\.json\.\d+\.[0-9a-f]{32}\.tmp$", t));
        Assert.Equal(900, Open(dir).GetInt("Coins")); // the last rename wins, whole
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
    }

    [Fact]
    public void The_data_folder_lock_is_held_by_one_taker_at_a_time_and_freed_when_closed()
    {
        using var dir = new TempFolder();
        using (var held = DataFolderLock.Take(dir.Path))
        {
            Assert.True(held.Held);
            using var second = DataFolderLock.Take(dir.Path);
            Assert.False(second.Held);
            Assert.True(second.HeldElsewhere);
            Assert.Null(second.Problem);
        }
        using var again = DataFolderLock.Take(dir.Path);
        Assert.True(again.Held);
    }

    [Fact]
    public void A_lock_file_made_read_only_still_locks_the_folder()
    {
        if (!OrdinaryUser.CanTest) return;
        using var dir = new TempFolder();
        DataFolderLock.Take(dir.Path).Dispose();
        File.SetUnixFileMode(dir.File(DataFolderLock.FileName), UnixFileMode.UserRead);
        OrdinaryUser.Run(() =>
        {
            using var held = DataFolderLock.Take(dir.Path);
            Assert.True(held.Held, held.Problem);
            using var second = DataFolderLock.Take(dir.Path);
            Assert.True(second.HeldElsewhere);
        });
    }

    [Fact]
    public void A_store_opened_for_reading_only_changes_nothing_in_the_folder_and_says_why()
    {
        using var dir = TwoSaves();
        File.WriteAllText(dir.File("settings.json.4242.0123456789abcdef0123456789abcdef.tmp"), "another copy's save in progress");
        File.WriteAllText(dir.File(StoredSettings.FileName), Main(dir).Replace("\"ints\"", "\"hnts\""));
        var before = Directory.GetFileSystemEntries(dir.Path).Order().Select(f => (f, File.ReadAllText(f))).ToList();

        var log = new Log();
        var s = StoredSettings.Open(dir.Path, log, Rules, DataFolderLock.HeldMessage + ".");
        Assert.False(s.CanSave);
        Assert.Equal("Cinderwing is already running with this data folder.", s.SaveProblem);
        Assert.True(log.Contains("Settings will not be saved this session: Cinderwing is already running with this data folder"));
        Assert.Equal(77000, s.GetInt("Coins")); // it plays on what the backup holds
        s.SetInt("Coins", 1);
        s.Flush();
        Assert.Equal(before, Directory.GetFileSystemEntries(dir.Path).Order().Select(f => (f, File.ReadAllText(f))).ToList());
    }

    [Fact]
    public void A_log_whose_writes_fail_neither_throws_nor_stops_logging()
    {
        if (!File.Exists("/dev/full")) return; // a device that refuses every write: a full disk
        var log = new Log("/dev/full", toStderr: false);
        for (int i = 0; i < 5000; i++) log.Info($"line {i} " + new string('x', 100)); // far past any buffer
        log.Error("still logging");
        log.Dispose();
        log.Dispose();
        Assert.True(log.Contains("still logging"));
        log.Info("after closing"); // a line from another thread during exit
        Assert.True(log.Contains("after closing"));
    }
}
