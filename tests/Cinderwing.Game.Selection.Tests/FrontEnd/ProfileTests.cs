/*
 * Follows avatar and skin choices from a click to the disk and into a newly built menu, and checks
 * how screenshots are numbered, spaced in time and capped. Persistence tests open the menu with
 * onDisk, read the stored values through OnDisk, and use Restart to carry them into a second menu.
 * Screenshot tests plant files beside the settings file before the menu is built, and observe
 * requests through the IScreenCapture service. Their presses are separated by simulated time,
 * because a press too soon after the last picture is ignored.
 */
using Cinderwing.Engine;
using Cinderwing.Game.Content.Data;

namespace Cinderwing.Game.Tests.Selection;

/// <summary>The avatar chooser, the skins view and the screenshot key, through the real menu.</summary>
public class ProfileTests
{
    /// <summary>
    /// An object that does not exist counts as not shown, the same as one that is inactive itself
    /// or under an inactive parent.
    /// </summary>
    private static bool Shown(MenuDriver d, string name) => d.Sim.FindByName(name) is { } o && o.ActiveInHierarchy;

    /// <summary>What a restart finds: a new menu on the settings that were on disk.</summary>
    private static MenuDriver Restart(MenuDriver old)
    {
        // Only keys present on disk are carried over, so a value that was never saved stays absent
        // and the new menu falls back to its own default. The list covers integer keys, including
        // one u key per skin; a test that needs another setting to survive must add it here.
        var disk = old.OnDisk();
        var keys = new[] { SavedKeys.SelectedAvatar, SavedKeys.firstTime, SavedKeys.selectedSkin, SavedKeys.coins }
            .Concat(Enumerable.Range(0, ShopData.Skins.Length).Select(SavedKeys.u)).Where(disk.HasKey)
            .ToDictionary(k => k, k => disk.GetInt(k));
        return MenuDriver.Open(p => { foreach (var (k, v) in keys) p.SetInt(k, v); }, onDisk: true);
    }

    [Fact]
    public void A_chosen_avatar_is_framed_at_once_shown_on_the_profile_on_return_and_survives_a_restart()
    {
        using var d = MenuDriver.Open(onDisk: true);
        var chooser = d.Menu.AvatarChooser!;
        Assert.Same(ShopData.Avatars[0], chooser.profileImage1!.Sprite);
        Assert.Equal(2, d.OnDisk().GetInt(SavedKeys.firstTime));
        d.Click("AvatarButton");
        d.Click("Avatar3");
        // The border is checked before leaving the chooser, and the stored choice too, so neither
        // waits for the Back click.
        Assert.Equal(chooser.SelectedColour, chooser.avatarBorders[3]!.Color);
        Assert.All(chooser.avatarBorders.Where((_, i) => i != 3), b => Assert.Equal(chooser.UnselectedColour, b!.Color));
        Assert.Equal(3, d.OnDisk().GetInt(SavedKeys.SelectedAvatar));
        d.Click("AvatarBack");
        Assert.True(d.Shown(d.Menu.MainMenuPanel));
        Assert.Same(ShopData.Avatars[3], chooser.profileImage1.Sprite);

        using var again = Restart(d);
        Assert.Same(ShopData.Avatars[3], again.Menu.AvatarChooser!.profileImage1!.Sprite);
    }

    /// <summary>
    /// An index out of range moves to the nearest valid one: 99 becomes 7, the last index, and -4
    /// becomes 0. One row serves both avatars and skins, so both sets must end at index 7.
    /// </summary>
    [Theory]
    [InlineData(99, 7)]
    [InlineData(-4, 0)]
    [InlineData(7, 7)]
    public void A_stored_avatar_or_skin_outside_the_set_is_shown_as_a_valid_one(int stored, int shown)
    {
        using var d = MenuDriver.Open(p => { p.SetInt(SavedKeys.SelectedAvatar, stored); p.SetInt(SavedKeys.selectedSkin, stored); });
        Assert.Same(ShopData.Avatars[shown], d.Menu.AvatarChooser!.profileImage1!.Sprite);
        d.Click("SkinsButton");
        Assert.Equal(shown, d.Menu.Skins!.CarNum);
        Assert.Equal(ShopData.Skins[shown].Hide, d.Menu.Skins.Worn!.Colour);
        // The label counts from 1, so index 7 reads as 8.
        Assert.Equal($"{shown + 1} / {ShopData.Skins.Length}", d.Text("SkinNumber"));
    }

    [Fact]
    public void A_fresh_install_has_four_free_skins_wears_the_first_and_shows_the_coins_a_purchase_is_checked_against()
    {
        using var d = MenuDriver.Open(onDisk: true);
        d.Click("SkinsButton");
        var skins = d.Menu.Skins!;
        Assert.True(Shown(d, "SkinsPanel"));
        Assert.False(d.Shown(d.Menu.MainMenuPanel));
        Assert.True(Shown(d, "SkinModel"));
        // The menu's creatures are all hidden while the skin model is on view; going back reverses
        // this, which the end of the test checks.
        Assert.All(d.Selection._Player, p => Assert.False(p.ActiveSelf));
        Assert.Equal(ShopData.Skins[0].Hide, skins.Worn!.Colour);
        Assert.True(Shown(d, "SkinChosen"));
        // The same default as the purchase check below (100), not a larger figure it would then refuse.
        Assert.Equal(SavedKeys.coinsDefault.ToString(System.Globalization.CultureInfo.InvariantCulture), d.Text("SkinCoins"));
        // The figure is also pinned as a literal, so changing coinsDefault fails here even though
        // the line above would follow the change.
        Assert.Equal("100", d.Text("SkinCoins"));
        var disk = d.OnDisk();
        for (int i = 0; i < 4; i++) Assert.Equal(1, disk.GetInt(SavedKeys.u(i)));
        Assert.Equal(0, disk.GetInt(SavedKeys.u(4)));

        // Browsing wraps at both ends: Prev from 0 lands on the last skin, which is not owned and
        // so offers Buy, and Next from there returns to 0.
        d.Click("SkinPrev");
        Assert.Equal(ShopData.Skins.Length - 1, skins.CarNum);
        Assert.True(Shown(d, "SkinBuy"));
        d.Click("SkinNext");
        Assert.Equal(0, skins.CarNum);
        d.Click("SkinsBack");
        Assert.True(d.Shown(d.Menu.MainMenuPanel));
        Assert.False(Shown(d, "SkinModel"));
        Assert.True(d.Selection._Player[0].ActiveSelf);
    }

    [Fact]
    public void Buying_with_no_coins_stored_checks_against_100_and_a_bought_skin_and_its_payment_reach_the_disk_together()
    {
        using var d = MenuDriver.Open(onDisk: true);
        d.Click("SkinsButton");
        // Four steps from skin 0 reach index 4, the first one that is not free. Its price of 150
        // is more than the default 100, so the first purchase must be refused.
        for (int i = 0; i < 4; i++) d.Click("SkinNext");
        Assert.Equal(4, d.Menu.Skins!.CarNum);
        Assert.Equal("150", d.Text("SkinPrice"));
        d.Click("SkinBuy");
        Assert.True(Shown(d, "SkinNoCash"));
        Assert.Equal(0, d.OnDisk().GetInt(SavedKeys.u(4)));
        // A refusal must not write the default balance: the key stays absent.
        Assert.False(d.OnDisk().HasKey(SavedKeys.coins));

        d.Sim.Settings.SetInt(SavedKeys.coins, 1000);
        d.Click("SkinBuy");
        // One disk reading serves both checks, so ownership and the reduced balance (1000 - 150 =
        // 850) are seen in the same saved state.
        var disk = d.OnDisk();
        Assert.Equal(1, disk.GetInt(SavedKeys.u(4)));
        Assert.Equal(850, disk.GetInt(SavedKeys.coins));
        Assert.Equal(500, disk.GetInt(SavedKeys.Coins)); // the wallet's "Coins" untouched at its starting 500
        Assert.True(Shown(d, "SkinUnlocked"));
        // Buying does not put the skin on: Select is offered next, and only that click is followed
        // by a check of selectedSkin.
        Assert.True(Shown(d, "SkinSelect"));
        d.Click("SkinSelect");
        Assert.True(Shown(d, "SkinChosen"));
        Assert.Equal(4, d.OnDisk().GetInt(SavedKeys.selectedSkin));

        using var again = Restart(d);
        again.Click("SkinsButton");
        Assert.Equal(4, again.Menu.Skins!.CarNum);
        Assert.Equal(ShopData.Skins[4].Hide, again.Menu.Skins.Worn!.Colour);
        Assert.True(Shown(again, "SkinChosen"));
        Assert.Equal("850", again.Text("SkinCoins"));
    }

    [Fact]
    public void Browsing_away_and_back_wears_the_chosen_skin_again()
    {
        using var d = MenuDriver.Open();
        d.Click("SkinsButton");
        d.Click("SkinNext");
        d.Click("SkinNext");
        // Browsing dresses the model in skin 2 as a preview. Select is never clicked, so leaving
        // the view must put skin 0 back on.
        Assert.Equal(ShopData.Skins[2].Hide, d.Menu.Skins!.Worn!.Colour);
        d.Click("SkinsBack");
        Assert.Equal(ShopData.Skins[0].Hide, d.Menu.Skins.Worn!.Colour);
    }

    [Fact]
    public void The_screenshot_key_numbers_after_the_pictures_already_there_and_does_nothing_while_a_name_is_typed()
    {
        string? folder = null;
        using var d = MenuDriver.Open(p =>
        {
            folder = Path.GetDirectoryName(p.FilePath)!;
            // An earlier run's pictures.
            File.WriteAllBytes(Path.Combine(folder, "screenshot_0.png"), new byte[] { 1 });
            File.WriteAllBytes(Path.Combine(folder, "screenshot_4.png"), new byte[] { 1 });
            // This name carries no number and must not disturb the numbering. With 0 and 4 present
            // the next picture is 5, one past the highest, not 1, the first gap.
            File.WriteAllBytes(Path.Combine(folder, "screenshot_x.png"), new byte[] { 1 });
        }, onDisk: true);
        var capture = (RecordingScreenCapture)d.Sim.Services.Get<IScreenCapture>()!;
        d.Key(Key.C);
        d.Sim.Run(1.05f);
        d.Key(Key.C);
        Assert.Equal(new[] { Path.Combine(folder!, "screenshot_5.png"), Path.Combine(folder!, "screenshot_6.png") }, capture.Requests);

        // The wait takes the one-second limit out of play, so a missing third request can only be
        // due to the name field having the focus.
        d.Sim.Run(1.05f);
        d.Click("NameField");
        d.Key(Key.C);
        Assert.Equal(2, capture.Requests.Count);
    }

    /// <summary>Writes each picture asked for as a small file, as the window does.</summary>
    private sealed class WritingCapture : IScreenCapture
    {
        /// <summary>
        /// A path used twice would overwrite its file and vanish from the folder, but it stays in
        /// this list twice, which is what the check for distinct names relies on.
        /// </summary>
        public readonly List<string> Written = new();
        public void RequestCapture(string path)
        {
            File.WriteAllBytes(path, new byte[] { 1 });
            Written.Add(path);
        }
    }

    [Fact]
    public void The_screenshot_key_takes_at_most_one_picture_a_second_however_fast_it_is_pressed()
    {
        var capture = new WritingCapture();
        using var d = MenuDriver.Open(onDisk: true, services: sim => sim.Services.Set<IScreenCapture>(capture));
        // Pressed as fast as the frames allow, 300 times.
        var from = d.Sim.Time.RealTime;
        for (int i = 0; i < 300; i++) d.Key(Key.C);
        var seconds = d.Sim.Time.RealTime - from;
        // Guards the range check below: if the 300 presses covered hardly any time, a count of one
        // would satisfy it and prove nothing.
        Assert.True(seconds > 5, $"{seconds:0.0} s of presses");
        // The first press counts at once and then one in each second, so 5.4 seconds of presses
        // allow 5 or 6 pictures.
        Assert.InRange(capture.Written.Count, (int)seconds, (int)seconds + 1);
        Assert.Equal(capture.Written.Count, capture.Written.Distinct().Count());
    }

    /// <summary>
    /// The second figure is the room left below 200, never less than zero: 150 leaves 50, 199
    /// leaves 1, and 450 leaves none.
    /// </summary>
    [Theory]
    [InlineData(150, 50)]
    [InlineData(199, 1)]
    [InlineData(200, 0)]
    [InlineData(450, 0)]
    public void The_screenshot_key_stops_once_the_folder_holds_200_pictures_and_says_so(int already, int more)
    {
        var capture = new WritingCapture();
        using var d = MenuDriver.Open(p =>
        {
            var folder = Path.GetDirectoryName(p.FilePath)!;
            for (int i = 0; i < already; i++) File.WriteAllBytes(Path.Combine(folder, $"screenshot_{i}.png"), new byte[] { 1 });
        }, onDisk: true, services: sim => sim.Services.Set<IScreenCapture>(capture));
        var notice = d.Sim.FindComponent<SaveScreenshot>()!.LimitNotice!;
        for (int i = 0; i < more; i++)
        {
            d.Key(Key.C);
            // Running past the one-second limit after every press leaves the folder's limit as the
            // only reason for a refusal.
            d.Sim.Run(1.05f);
        }
        Assert.Equal(more, capture.Written.Count);
        Assert.False(notice.ActiveSelf);
        Assert.False(d.Sim.Log.Contains("none taken"));

        // This press is the first beyond the limit; until now neither the notice nor the log
        // message may have appeared.
        d.Key(Key.C);
        Assert.Equal(more, capture.Written.Count);
        Assert.True(notice.ActiveInHierarchy);
        Assert.True(d.Sim.Log.Contains($"holds {Math.Max(already, SaveScreenshot.MaxInFolder)} screenshots already (at most {SaveScreenshot.MaxInFolder})"));
        d.Sim.Run(SaveScreenshot.NoticeSeconds + 0.1f);
        Assert.False(notice.ActiveSelf);
        // A folder already over the limit keeps everything: 450 pictures stay 450, while 150 grow
        // to 200.
        Assert.Equal(Math.Max(already, SaveScreenshot.MaxInFolder), Directory.GetFiles(Path.GetDirectoryName(d.Sim.Settings.FilePath)!, "screenshot_*.png").Length);
    }
}
