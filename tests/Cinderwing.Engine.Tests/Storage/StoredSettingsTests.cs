/*
 * Exercises StoredSettings, a store of integers and strings kept as JSON in a data folder, along
 * the ways a load can go: from the main file, from the backup, or to an empty store. Tests that
 * touch the disk write through one store and judge the result by opening another on the same
 * folder, because the first would answer from its own memory. LoadedFrom shows which way a load
 * went, and the Log shows what was reported on the way. Damage is made by writing content straight
 * into the files. The last theory covers how DataFolder.Resolve picks the folder.
 */
using System.Text;
using Cinderwing.Engine;

namespace Cinderwing.Engine.Tests.Storage;

public class StoredSettingsTests
{
    /// <summary>
    /// Loads from disk anew on each call, so a second call on the same folder sees only what has
    /// been flushed. A test passes its own log when it asserts on the lines; otherwise the store
    /// gets one nobody reads.
    /// </summary>
    private static StoredSettings Open(TempFolder dir, Log? log = null) => StoredSettings.Open(dir.Path, log ?? new Log());

    /// <summary>The one damaged copy kept under <paramref name="prefix"/>.</summary>
    internal static string DamagedCopy(TempFolder dir, string prefix) =>
        Assert.Single(StoredSettings.DamagedCopies(dir.Path), p => Path.GetFileName(p).StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>
    /// Stores values that are easy to lose on the way through JSON, then reads them back through a
    /// second store.
    /// </summary>
    [Fact]
    public void Values_survive_a_flush_and_reopen_by_case_sensitive_key()
    {
        using var dir = new TempFolder();
        var s = Open(dir);
        Assert.Equal("empty", s.LoadedFrom);
        s.SetInt("Coins", 120);
        // Differs from the key above only in case, so a store that ignored case would end with 7
        // under both.
        s.SetInt("coins", 7);
        s.SetInt("Negative", int.MinValue);
        s.SetString("lastFreeSpinUsed", "638712345678901234");
        // The quotes, the backslash, the newline and the control character must be escaped in
        // JSON, and the accented letters must survive the encoding.
        s.SetString("Name", "Ünïcødé \"quoted\" \\ back\nline\u0001");
        s.SetString("Long", new string('x', 10_000));
        s.SetInt("ToDelete", 1);
        s.DeleteKey("ToDelete");
        s.Flush();

        var again = Open(dir);
        Assert.Equal("file", again.LoadedFrom);
        Assert.Equal(120, again.GetInt("Coins"));
        Assert.Equal(7, again.GetInt("coins"));
        Assert.Equal(0, again.GetInt("COINS"));
        // GetInt gives 0 for a missing key as well as for a stored 0, so HasKey is needed to show
        // that the key is absent.
        Assert.False(again.HasKey("COINS"));
        Assert.Equal(int.MinValue, again.GetInt("Negative"));
        Assert.Equal("638712345678901234", again.GetString("lastFreeSpinUsed"));
        Assert.Equal("Ünïcødé \"quoted\" \\ back\nline\u0001", again.GetString("Name"));
        Assert.Equal(10_000, again.GetString("Long").Length);
        Assert.False(again.HasKey("ToDelete"));
        // Coins, coins, Negative, lastFreeSpinUsed, Name and Long make six. The deleted key is
        // gone and the failed lookups of COINS added nothing.
        Assert.Equal(6, again.Count);
    }

    [Fact]
    public void Reads_give_defaults_and_a_key_holds_one_kind_of_value()
    {
        var s = StoredSettings.InMemory(new Log());
        Assert.Equal(42, s.GetInt("missing", 42));
        Assert.Equal("none", s.GetString("missing", "none"));
        s.SetInt("k", 3);
        Assert.Equal("fallback", s.GetString("k", "fallback"));
        s.SetString("k", "text");
        // The string replaced the integer 3 under the same key, so an integer read now falls to
        // its default instead of finding the old number.
        Assert.Equal(-1, s.GetInt("k", -1));
        Assert.Equal("text", s.GetString("k"));
        Assert.True(s.HasKey("k"));
    }

    [Fact]
    public void Writes_reach_disk_only_when_flushed()
    {
        using var dir = new TempFolder();
        var s = Open(dir);
        s.SetInt("a", 1);
        s.Flush();
        s.SetInt("a", 2);
        // The first store already holds 2 in memory; the second one reads the file and still finds
        // the 1 of the last flush.
        Assert.Equal(1, Open(dir).GetInt("a"));
        s.Flush();
        Assert.Equal(2, Open(dir).GetInt("a"));
    }

    [Fact]
    public void A_flush_interrupted_after_the_temporary_write_leaves_the_old_file_whole()
    {
        using var dir = new TempFolder();
        var log = new Log();
        var s = Open(dir, log);
        s.SetInt("Coins", 100);
        s.Flush();

        s.SetInt("Coins", 999);
        // Flush calls this hook with the temporary file's path once that file is written. Throwing
        // here stops the flush before the main file is replaced, which is the moment a crash would
        // do the most harm.
        s.AfterTempWritten = temp =>
        {
            Assert.True(File.Exists(temp));
            throw new IOException("power cut");
        };
        s.Flush(); // the crash is logged, not thrown
        Assert.True(log.Contains("power cut"));

        // What a fresh start after the crash finds: the old file, intact.
        var after = Open(dir);
        Assert.Equal("file", after.LoadedFrom);
        Assert.Equal(100, after.GetInt("Coins"));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp")); // no temporary file is left behind

        // The store did not forget the change: the next flush writes it.
        s.AfterTempWritten = null;
        s.Flush();
        Assert.Equal(999, Open(dir).GetInt("Coins"));
    }

    /// <summary>
    /// Three flushes write 1, 2 and 3. The first has no earlier file to keep, the second leaves 1
    /// in the backup and the third leaves 2, so that is what a load finds once the main file is
    /// gone.
    /// </summary>
    [Fact]
    public void Each_flush_keeps_the_previous_file_as_the_backup()
    {
        using var dir = new TempFolder();
        var s = Open(dir);
        s.SetInt("v", 1);
        s.Flush();
        Assert.False(File.Exists(dir.File(StoredSettings.BackupFileName)));
        s.SetInt("v", 2);
        s.Flush();
        s.SetInt("v", 3);
        s.Flush();
        File.Delete(dir.File(StoredSettings.FileName));
        var log = new Log();
        var restored = Open(dir, log);
        Assert.Equal("backup", restored.LoadedFrom);
        Assert.Equal(2, restored.GetInt("v"));
        Assert.True(log.Contains("restored from the backup"));
    }

    /// <summary>
    /// Each row has a label for the failure message and the bytes that replace the main file.
    /// Well-formed JSON can count as damaged too: a root that is not an object, an object without
    /// any entries section, or a version other than the number 1. A missing version alone is not
    /// damage, as the test of skipped entries loads a file without one. The lone surrogates are
    /// written as JSON escapes, so their bytes are valid UTF-8 and the fault shows only when the
    /// escape is decoded.
    /// </summary>
    public static TheoryData<string, byte[]> Damage => new()
    {
        { "truncated", Encoding.UTF8.GetBytes("{\"version\":1,\"ints\":{\"Coins\":5") },
        { "garbage", new byte[] { 0xff, 0xfe, 0x00, 0x13, 0x37 } },
        { "empty", Array.Empty<byte>() },
        { "zeros", new byte[4096] },
        { "wrong shape", Encoding.UTF8.GetBytes("[1,2,3]") },
        { "ints not an object", Encoding.UTF8.GetBytes("{\"ints\":5}") },
        { "invalid UTF-8 in a string", Bytes("{\"version\":1,\"ints\":{\"Coins\":5},\"strings\":{\"Name\":\"a", 0xff, "b\"}}") },
        { "invalid UTF-8 in a key", Bytes("{\"version\":1,\"ints\":{\"Co", 0xc3, "ins\":5}}") },
        { "lone surrogate in a string", Encoding.UTF8.GetBytes("{\"version\":1,\"ints\":{},\"strings\":{\"Name\":\"\\ud800\"}}") },
        { "lone surrogate in a key", Encoding.UTF8.GetBytes("{\"version\":1,\"ints\":{\"\\udc00\":5}}") },
        { "an empty object", Encoding.UTF8.GetBytes("{}") },
        { "nothing but a version", Encoding.UTF8.GetBytes("{\"version\":1}") },
        { "another format version", Encoding.UTF8.GetBytes("{\"version\":2,\"ints\":{\"Coins\":5},\"strings\":{}}") },
        { "a version that is not a number", Encoding.UTF8.GetBytes("{\"version\":\"1\",\"ints\":{\"Coins\":5}}") },
        { "null", Encoding.UTF8.GetBytes("null") },
    };

    /// <summary>
    /// Splices one raw byte between two encoded pieces, because encoding a C# string never yields
    /// invalid UTF-8. The byte 0xff cannot occur in UTF-8 at all, and 0xc3 needs a continuation
    /// byte where the row has a plain letter.
    /// </summary>
    private static byte[] Bytes(string before, byte bad, string after) =>
        [.. Encoding.UTF8.GetBytes(before), bad, .. Encoding.UTF8.GetBytes(after)];

    /// <summary>
    /// The two flushes leave 20 in the main file and 10 in the backup, so the value read tells the
    /// source: 10 is the backup, while 0 would be an empty store.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_falls_back_to_the_backup_with_a_log_line(string kind, byte[] content)
    {
        using var dir = new TempFolder();
        var s = Open(dir);
        s.SetInt("Coins", 10);
        s.Flush();
        s.SetInt("Coins", 20);
        s.Flush(); // the backup now holds 10
        File.WriteAllBytes(dir.File(StoredSettings.FileName), content);

        var log = new Log();
        var restored = Open(dir, log);
        Assert.Equal("backup", restored.LoadedFrom);
        Assert.Equal(10, restored.GetInt("Coins"));
        Assert.True(log.Contains("is damaged"), kind);
        Assert.Equal(content, File.ReadAllBytes(Assert.Single(StoredSettings.DamagedCopies(dir.Path)))); // kept for a look, not deleted

        // The next flushes write a sound file again and never put the damage (or defaults) in the backup.
        restored.Flush();
        // No value was set after the restore, yet the flush wrote a main file: a restored store
        // counts as having something to save.
        Assert.Equal("file", Open(dir).LoadedFrom);
        Assert.Equal(10, Open(dir).GetInt("Coins"));
        restored.SetInt("Coins", 11);
        restored.Flush();
        // The main file holds 11 by now. Removing it exposes the backup, which must hold the 10 of
        // the flush before; an empty store saved there would read as 0.
        File.Delete(dir.File(StoredSettings.FileName));
        Assert.Equal(10, Open(dir).GetInt("Coins"));
    }

    [Fact]
    public void A_damaged_file_and_backup_give_an_empty_store_with_a_log_line()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(StoredSettings.FileName), "{ not json");
        File.WriteAllText(dir.File(StoredSettings.BackupFileName), "{\"ints\": {\"a\": ");
        var log = new Log();
        var s = Open(dir, log);
        Assert.Equal("empty", s.LoadedFrom);
        Assert.Equal(0, s.Count);
        Assert.True(log.Contains("damaged too"));
        // Both damaged files are set aside for a look, neither is overwritten.
        Assert.Equal("{ not json", File.ReadAllText(DamagedCopy(dir, StoredSettings.DamagedPrefix)));
        Assert.Equal("{\"ints\": {\"a\": ", File.ReadAllText(DamagedCopy(dir, StoredSettings.DamagedBackupPrefix)));
        // Two flushes are needed, since only the second has a main file to turn into a backup. The
        // damaged backup must outlive that, under its own prefix.
        s.SetInt("fresh", 1);
        s.Flush();
        s.SetInt("fresh", 2);
        s.Flush();
        Assert.Equal(2, Open(dir).GetInt("fresh"));
        Assert.Equal("{\"ints\": {\"a\": ", File.ReadAllText(DamagedCopy(dir, StoredSettings.DamagedBackupPrefix)));
    }

    /// <summary>
    /// With no backup the outcome is the same empty store as with a damaged one, but the log line
    /// differs, so the two cases can be told apart.
    /// </summary>
    [Fact]
    public void A_damaged_file_without_a_backup_gives_an_empty_store_with_a_log_line()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(StoredSettings.FileName), "{\"ints\": {\"Coins\": 5");
        var log = new Log();
        var s = Open(dir, log);
        Assert.Equal("empty", s.LoadedFrom);
        Assert.True(log.Contains("No settings backup exists"));
    }

    /// <summary>
    /// Numbers beyond the int range go to the nearest bound, so 99999999999 becomes int.MaxValue.
    /// Text is parsed with its outer spaces ignored and held to the same bounds. Fractions are cut
    /// towards zero, so -2.9 gives -2 and not -3. A null in the last column means that nothing may
    /// be logged.
    /// </summary>
    [Theory]
    [InlineData("3", 3, null)]
    [InlineData("99999999999", int.MaxValue, "'v' is out of the integer range")]
    [InlineData("-99999999999", int.MinValue, "'v' is out of the integer range")]
    [InlineData("1e30", int.MaxValue, "'v' is out of the integer range")]
    [InlineData("\"9000\"", 9000, "'v' is written as text")]
    [InlineData("\" -12 \"", -12, "'v' is written as text")]
    [InlineData("\"99999999999\"", int.MaxValue, "'v' is written as text")]
    [InlineData("1.5", 1, "'v' is not a whole number")]
    [InlineData("-2.9", -2, "'v' is not a whole number")]
    public void Integers_out_of_range_or_written_as_text_are_kept_with_a_log_line(string json, int expected, string? logged)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(StoredSettings.FileName), "{\"version\":1,\"ints\":{\"v\":" + json + "},\"strings\":{}}");
        var log = new Log();
        var s = Open(dir, log);
        Assert.Equal("file", s.LoadedFrom);
        // The default of -7 is none of the expected values, so an entry that was dropped instead
        // of kept would show here.
        Assert.Equal(expected, s.GetInt("v", -7));
        if (logged is null) Assert.Empty(log.Recent);
        else Assert.True(log.Contains(logged), string.Join("\n", log.Recent));

        // What was kept is written back as a plain integer.
        s.SetInt("other", 1);
        s.Flush();
        Assert.Equal(expected, Open(dir).GetInt("v"));
    }

    /// <summary>
    /// One bad entry costs only itself, unlike damage to the file's structure, which sends the load
    /// to the backup. The kinds are not treated alike: a number among the strings is kept as its
    /// digits, while text that is no number, a boolean or an object is dropped.
    /// </summary>
    [Fact]
    public void Entries_that_cannot_be_read_as_their_kind_are_skipped_and_the_rest_kept()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(StoredSettings.FileName),
            "{\"ints\":{\"ok\":3,\"text\":\"x\",\"flag\":true,\"nan\":\"NaN\"},\"strings\":{\"s\":\"v\",\"n\":638712345678901234,\"o\":{}}}");
        var log = new Log();
        var s = Open(dir, log);
        Assert.Equal("file", s.LoadedFrom);
        Assert.Equal(3, s.GetInt("ok"));
        Assert.Equal("v", s.GetString("s"));
        Assert.Equal("638712345678901234", s.GetString("n")); // a clock written as a number keeps its digits
        Assert.False(s.HasKey("text"));
        Assert.False(s.HasKey("flag"));
        Assert.False(s.HasKey("nan"));
        Assert.False(s.HasKey("o"));
        Assert.True(log.Contains("'text' is not an integer"));
        Assert.True(log.Contains("'n' is a number"));
    }

    [Fact]
    public void A_byte_order_mark_is_accepted()
    {
        using var dir = new TempFolder();
        // The first three bytes are the UTF-8 byte order mark. There is no backup here, so a
        // loader that took the mark for damage would report an empty store.
        File.WriteAllBytes(dir.File(StoredSettings.FileName),
            [0xef, 0xbb, 0xbf, .. Encoding.UTF8.GetBytes("{\"version\":1,\"ints\":{\"Coins\":9000},\"strings\":{\"Name\":\"Ünï\"}}")]);
        var log = new Log();
        var s = Open(dir, log);
        Assert.Equal("file", s.LoadedFrom);
        Assert.Equal(9000, s.GetInt("Coins"));
        Assert.Equal("Ünï", s.GetString("Name"));
        Assert.Equal(0, log.ErrorCount);
    }

    [Fact]
    public void An_unusable_data_folder_gives_an_in_memory_store_with_a_log_line()
    {
        using var dir = new TempFolder();
        var blocker = dir.File("not-a-folder");
        File.WriteAllText(blocker, "a file where the data folder should be");
        var log = new Log();
        // The path runs through an ordinary file, so the folder cannot be created.
        var s = StoredSettings.Open(Path.Combine(blocker, "cinderwing"), log);
        Assert.True(s.IsInMemory);
        Assert.True(log.Contains("kept in memory"));
        s.SetInt("Coins", 5);
        s.Flush(); // nothing to write to, nothing thrown
        Assert.Equal(5, s.GetInt("Coins"));
    }

    [Fact]
    public void A_flush_that_cannot_write_is_logged_and_retried_later()
    {
        using var dir = new TempFolder();
        var log = new Log();
        var s = Open(dir, log);
        s.SetInt("a", 1);
        // The store was opened before this, so the load is not affected; only the flush meets the
        // folder.
        Directory.CreateDirectory(dir.File(StoredSettings.FileName)); // the file's name is taken by a folder
        s.Flush();
        Assert.True(log.Contains("could not be saved"));
        Directory.Delete(dir.File(StoredSettings.FileName));
        // No value is set between the two flushes, so this one writes only because the failed one
        // left its change pending.
        s.Flush();
        Assert.Equal(1, Open(dir).GetInt("a"));
    }

    /// <summary>
    /// The option and CINDERWING_DATA are used as they stand, while XDG_DATA_HOME gets a cinderwing
    /// folder added. Empty variables count as unset, so the last row ends under HOME.
    /// </summary>
    [Theory]
    [InlineData("/opt/x", null, null, "/home/u", "/opt/x")]                        // the option wins
    [InlineData(null, "/env/data", "/xdg", "/home/u", "/env/data")]               // then the environment variable
    [InlineData(null, null, "/xdg", "/home/u", "/xdg/cinderwing")]                // then XDG data home
    [InlineData(null, null, "relative/xdg", "/home/u", "/home/u/.local/share/cinderwing")] // a relative XDG path is ignored
    [InlineData(null, "", "", "/home/u", "/home/u/.local/share/cinderwing")]
    public void The_data_folder_is_chosen_by_option_then_environment_then_xdg(string? option, string? env, string? xdg, string home, string expected)
    {
        // The expected paths are rooted and joined with forward slashes, so on Windows the test
        // passes without checking anything.
        if (OperatingSystem.IsWindows()) return;
        // The lookup is handed in as a function over this dictionary, so variables set on the test
        // machine have no say.
        var vars = new Dictionary<string, string?> { ["CINDERWING_DATA"] = env, ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, DataFolder.Resolve(option, k => vars.GetValueOrDefault(k)));
    }
}
