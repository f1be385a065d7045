/*
 * Checks how StoredSettings loads and saves when file modes, links or failing writes get in its
 * way. Tests that need stored progress start from WithProgress, whose main file and backup differ
 * by one coin, so the number read back shows which of them was used. Where modes matter, the
 * test's own thread sets the obstacle, OrdinaryUser.Run then opens and saves as a user bound by
 * those modes, and a finally block restores any mode that would hinder the closing checks or the
 * folder's removal. Those checks open a new store or read raw bytes, so they judge what is on disk
 * and not what the first store remembers.
 */
using System.Text;
using Cinderwing.Engine;

namespace Cinderwing.Engine.Tests.Storage;

/// <summary>The stored settings against what a file system can do to them: modes, links, failed writes.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")] // each test that needs file modes or links returns early there
public class SettingsFileSystemTests
{
    private const UnixFileMode ReadOnly = UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
    /// <summary>
    /// On a folder the execute bits allow entries to be reached by name. Without them the main file
    /// could not be opened either, and the read-only folder case could not expect 9001.
    /// </summary>
    private const UnixFileMode ReadOnlyFolder = ReadOnly | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
    private const UnixFileMode Normal = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
    /// <summary>
    /// The owner's write bit on a folder is what allows entries to be created, renamed and deleted,
    /// so the temporary folder needs it back before it can be cleaned up.
    /// </summary>
    private const UnixFileMode NormalFolder = Normal | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;

    /// <summary>A data folder whose main file holds 9001 coins and whose backup holds 9000.</summary>
    private static TempFolder WithProgress()
    {
        var dir = new TempFolder();
        var s = StoredSettings.Open(dir.Path, new Log());
        s.SetInt("Coins", 9000);
        // Two saves are needed to get a backup: this one makes the main file with 9000, and the
        // next turns that state into the backup while writing 9001.
        s.Flush();
        s.SetInt("Coins", 9001);
        s.Flush();
        return dir;
    }

    /// <summary>
    /// Sorted because the file system promises no order, and two listings are compared. Links and
    /// folders are listed too, so a leftover temporary file or a vanished link changes the result.
    /// </summary>
    private static string[] Files(TempFolder dir) =>
        Directory.GetFileSystemEntries(dir.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public enum Obstacle { ReadOnlyFolder, DanglingLink, UnreadableMain }

    /// <summary>
    /// Only the read-only folder leaves the main file readable, hence 9001 from "file"; the other
    /// two obstacles block it, hence 9000 from "backup".
    /// </summary>
    [Theory]
    [InlineData(Obstacle.ReadOnlyFolder, 9001, "file")]
    [InlineData(Obstacle.DanglingLink, 9000, "backup")]
    [InlineData(Obstacle.UnreadableMain, 9000, "backup")]
    public void What_can_be_read_is_read_and_the_session_runs_without_saving_and_says_so(Obstacle obstacle, int coins, string from)
    {
        if (!OrdinaryUser.CanTest) return;
        using var dir = WithProgress();
        var main = dir.File(StoredSettings.FileName);
        switch (obstacle)
        {
            case Obstacle.ReadOnlyFolder: File.SetUnixFileMode(dir.Path, ReadOnlyFolder); break;
            // The target's folder does not exist, so the name is present but opening it fails. The
            // real file has to go first, as a link cannot be created over an existing name.
            case Obstacle.DanglingLink: File.Delete(main); File.CreateSymbolicLink(main, dir.File("gone/settings.json")); break;
            case Obstacle.UnreadableMain: File.SetUnixFileMode(main, UnixFileMode.None); break;
        }
        // Taken after the obstacle is in place, so the later comparison sees only what the store
        // itself did.
        var before = Files(dir);
        var backupBytes = File.ReadAllBytes(dir.File(StoredSettings.BackupFileName));
        try
        {
            OrdinaryUser.Run(() =>
            {
                var log = new Log();
                var s = StoredSettings.Open(dir.Path, log);
                Assert.Equal(from, s.LoadedFrom);
                Assert.Equal(coins, s.GetInt("Coins"));
                Assert.False(s.CanSave);
                Assert.NotNull(s.SaveProblem);
                // Opening already counts the problem once; the two flushes below meet the same
                // problem and must leave the count at 1.
                Assert.Equal(1, s.SaveProblemCount);
                Assert.True(log.Contains("will not be saved"), string.Join("\n", log.Recent));

                s.SetInt("Coins", 1);
                s.Flush();
                s.Flush();
                // The session still takes changes in memory even though none of them reach the
                // disk.
                Assert.Equal(1, s.GetInt("Coins"));
                Assert.Equal(1, s.SaveProblemCount);
            });
        }
        finally
        {
            File.SetUnixFileMode(dir.Path, NormalFolder);
            // Limited to this case because setting a mode follows links, and would fail on the
            // dangling one.
            if (obstacle == Obstacle.UnreadableMain) File.SetUnixFileMode(main, Normal);
        }
        // Nothing on disk was touched: the files that could not be read or written are left as they were.
        Assert.Equal(before, Files(dir));
        Assert.Equal(backupBytes, File.ReadAllBytes(dir.File(StoredSettings.BackupFileName)));
        // LinkTarget is null for a regular file, so this catches a save that put a real file in
        // the link's place.
        if (obstacle == Obstacle.DanglingLink) Assert.NotNull(new FileInfo(main).LinkTarget);
        else Assert.Equal(obstacle == Obstacle.UnreadableMain ? 9001 : 9001, StoredSettings.Open(dir.Path, new Log()).GetInt("Coins"));
    }

    [Fact]
    public void An_unreadable_backup_is_left_alone_and_never_overwritten()
    {
        if (!OrdinaryUser.CanTest) return;
        using var dir = WithProgress();
        var backup = dir.File(StoredSettings.BackupFileName);
        var backupBytes = File.ReadAllBytes(backup);
        File.Delete(dir.File(StoredSettings.FileName));
        File.SetUnixFileMode(backup, UnixFileMode.UserWrite); // writable, but not readable
        try
        {
            OrdinaryUser.Run(() =>
            {
                var log = new Log();
                var s = StoredSettings.Open(dir.Path, log);
                Assert.Equal("empty", s.LoadedFrom);
                Assert.True(log.Contains("cannot be read"), string.Join("\n", log.Recent));
                // Unreadable must not be taken for damaged, since a damaged backup is set aside
                // under another name and this one has to stay where it is.
                Assert.False(log.Contains("damaged"));
                // One save would prove little: only from the second on is there an earlier main
                // file that would normally become the backup.
                for (int i = 1; i <= 3; i++)
                {
                    s.SetInt("fresh", i);
                    s.Flush();
                }
                Assert.Equal(3, StoredSettings.Open(dir.Path, new Log()).GetInt("fresh"));
            });
        }
        finally { File.SetUnixFileMode(backup, Normal); }
        Assert.Equal(backupBytes, File.ReadAllBytes(backup));
        Assert.Empty(StoredSettings.DamagedCopies(dir.Path));
    }

    [Fact]
    public void An_unreadable_backup_beside_a_sound_file_is_not_replaced_by_later_saves()
    {
        if (!OrdinaryUser.CanTest) return;
        using var dir = WithProgress();
        var backup = dir.File(StoredSettings.BackupFileName);
        var backupBytes = File.ReadAllBytes(backup);
        // Write permission stays, so writing over the backup in place would succeed. Unchanged
        // bytes therefore show that the store held back, not that the system stopped it.
        File.SetUnixFileMode(backup, UnixFileMode.UserWrite);
        try
        {
            OrdinaryUser.Run(() =>
            {
                var log = new Log();
                var s = StoredSettings.Open(dir.Path, log);
                Assert.Equal("file", s.LoadedFrom);
                Assert.True(log.Contains("cannot be read"));
                s.SetInt("Coins", 1);
                s.Flush();
                s.SetInt("Coins", 2);
                s.Flush();
            });
        }
        finally { File.SetUnixFileMode(backup, Normal); }
        Assert.Equal(backupBytes, File.ReadAllBytes(backup));
        Assert.Equal(2, StoredSettings.Open(dir.Path, new Log()).GetInt("Coins"));
    }

    [Fact]
    public void A_damaged_backup_beside_a_sound_file_is_set_aside_and_a_new_one_written()
    {
        using var dir = WithProgress();
        File.WriteAllText(dir.File(StoredSettings.BackupFileName), "{ damaged");
        var log = new Log();
        var s = StoredSettings.Open(dir.Path, log);
        Assert.Equal("file", s.LoadedFrom);
        Assert.True(log.Contains("is damaged"));
        Assert.Equal("{ damaged", File.ReadAllText(StoredSettingsTests.DamagedCopy(dir, StoredSettings.DamagedBackupPrefix)));
        s.SetInt("Coins", 9002);
        s.Flush();
        File.Delete(dir.File(StoredSettings.FileName));
        // The single flush made the previous main file, with 9001, the new backup; with the main
        // file deleted, that is what gets read.
        Assert.Equal(9001, StoredSettings.Open(dir.Path, new Log()).GetInt("Coins"));
    }

    [Fact]
    public void A_read_only_settings_file_is_replaced_and_its_backup_written_as_a_normal_file()
    {
        if (!OrdinaryUser.CanTest) return;
        using var dir = WithProgress();
        var main = dir.File(StoredSettings.FileName);
        var backup = dir.File(StoredSettings.BackupFileName);
        // A rename over a file needs write permission on its folder, not on the file, so a
        // read-only main file can still be replaced.
        File.SetUnixFileMode(main, ReadOnly);
        OrdinaryUser.Run(() =>
        {
            var log = new Log();
            var s = StoredSettings.Open(dir.Path, log);
            Assert.True(s.CanSave);
            s.SetInt("Coins", 9100);
            s.Flush();
            s.SetInt("Coins", 9200);
            s.Flush();
            Assert.Equal(0, log.ErrorCount);
            Assert.Null(s.SaveProblem);
        });
        Assert.Equal(9200, StoredSettings.Open(dir.Path, new Log()).GetInt("Coins"));
        // The first save makes its backup from the read-only file; were that mode carried over,
        // the backup would lack the owner's write bit.
        Assert.True(File.GetUnixFileMode(backup).HasFlag(UnixFileMode.UserWrite));
        File.Delete(main);
        Assert.Equal(9100, StoredSettings.Open(dir.Path, new Log()).GetInt("Coins"));
        Assert.DoesNotContain(Files(dir), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_save_leaves_no_temporary_file_and_reports_the_problem_once_until_a_save_works()
    {
        using var dir = new TempFolder();
        var log = new Log();
        var s = StoredSettings.Open(dir.Path, log);
        Assert.Null(s.SaveProblem);
        Directory.CreateDirectory(dir.File(StoredSettings.FileName)); // the file's own name is taken by a folder
        s.SetInt("a", 1);
        s.Flush();
        // Meets the same failure again, which must not raise the count above 1.
        s.Flush();
        Assert.True(log.Contains("could not be saved"));
        Assert.NotNull(s.SaveProblem);
        Assert.Equal(1, s.SaveProblemCount);
        Assert.Equal(new[] { StoredSettings.FileName }, Files(dir));

        Directory.Delete(dir.File(StoredSettings.FileName));
        // No value is set again: the change from the failed save must still be waiting, and this
        // flush writes it.
        s.Flush();
        Assert.Null(s.SaveProblem);
        Assert.Equal(1, StoredSettings.Open(dir.Path, new Log()).GetInt("a"));

        File.Delete(dir.File(StoredSettings.FileName));
        Directory.CreateDirectory(dir.File(StoredSettings.FileName));
        s.SetInt("a", 2);
        s.Flush();
        Assert.Equal(2, s.SaveProblemCount); // a new problem after saves worked again is told again
    }

    [Theory]
    [InlineData("settings.json.tmp")] // the temporary names older versions used
    [InlineData("settings.backup.json.tmp")]
    [InlineData("settings.json.4242.0123456789abcdef0123456789abcdef.tmp")] // one a crashed save left
    public void A_link_planted_at_a_temporary_name_is_not_followed(string name)
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = WithProgress();
        using var elsewhere = new TempFolder();
        var victim = elsewhere.File("precious.txt");
        File.WriteAllText(victim, "do not touch");
        File.CreateSymbolicLink(dir.File(name), victim);
        var s = StoredSettings.Open(dir.Path, new Log());
        s.SetInt("Coins", 9500);
        s.Flush();
        Assert.Equal("do not touch", File.ReadAllText(victim));
        Assert.Equal(9500, StoredSettings.Open(dir.Path, new Log()).GetInt("Coins"));
        // File.Exists follows links and the target still exists, so false means the planted link
        // itself is gone.
        Assert.False(File.Exists(dir.File(name)));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
    }

    [Fact]
    public void A_settings_file_that_never_ends_is_damaged_not_a_hang()
    {
        if (!File.Exists("/dev/zero")) return;
        using var dir = WithProgress();
        File.Delete(dir.File(StoredSettings.FileName));
        // Reading this device yields zero bytes without end, so a load that reads to the end of
        // the file would never return.
        File.CreateSymbolicLink(dir.File(StoredSettings.FileName), "/dev/zero");
        var log = new Log();
        var s = StoredSettings.Open(dir.Path, log);
        Assert.Equal("backup", s.LoadedFrom);
        Assert.Equal(9000, s.GetInt("Coins"));
        Assert.True(log.Contains("is damaged"));
    }

    [Fact]
    public void Text_the_file_cannot_hold_is_written_as_a_replacement_character_not_a_failed_save()
    {
        using var dir = new TempFolder();
        var s = StoredSettings.Open(dir.Path, new Log());
        // Half of a surrogate pair has no UTF-8 form. Both a value and a key carry one, and each
        // comes back with U+FFFD in its place, so the number is then found under the changed key.
        s.SetString("PlayerName", "Rex\ud800");
        s.SetInt("key\udc00", 4);
        s.Flush();
        var again = StoredSettings.Open(dir.Path, new Log());
        Assert.Equal("file", again.LoadedFrom);
        Assert.Equal("Rex\ufffd", again.GetString("PlayerName"));
        Assert.Equal(4, again.GetInt("key\ufffd"));
    }
}
