/*
 * Drives the main menu as a player would, by clicks, keys and typed text, and checks what is
 * drawn, what is stored and where the parts lie. A test usually opens a MenuDriver with seeded
 * settings or a window size, acts through it, then reads labels, panels or the disk copy. Layout
 * tests call Canvas.Layout before measuring and compare boxes in canvas units, with Y growing
 * upwards. One test builds its simulation by hand, to look at the menu between its building and
 * its first step.
 */
using Cinderwing.Engine;
using Cinderwing.Game.Content.Ui;
using Cinderwing.Game.Content.Scenes;

namespace Cinderwing.Game.Tests.Menus;

/// <summary>
/// The tests share no state through fields: each opens its own driver or simulation, and those with
/// theory data get their cases from attributes or from Names.
/// </summary>
public class MainMenuTests
{
    [Fact]
    public void A_fresh_install_shows_you_a_best_of_zero_level_one_unranked_and_only_the_first_creature()
    {
        // Nothing is seeded, so the values below are the ones the menu itself falls back to or
        // writes on a first launch.
        using var d = MenuDriver.Open(onDisk: true);
        Assert.Equal("You", d.Menu._nameField!.Text);
        Assert.Equal("0", d.Text("BestValue"));
        Assert.Equal("LEVEL 1", d.Text("Level"));
        Assert.Equal("Unranked", d.Text("Rank"));
        Assert.Equal("EMBERCLAW", d.Text("CreatureName"));
        Assert.True(d.Shown(d.Menu.MainMenuPanel));
        // Single proves that exactly one creature model is active, and the next line that it is
        // the first. Two models switched on together would fail here.
        Assert.Single(d.Selection._Player, p => p.ActiveSelf);
        Assert.True(d.Selection._Player[0].ActiveSelf);
        var disk = d.OnDisk();
        Assert.Equal(1, disk.GetInt(SavedKeys.Cars(0)));
        Assert.Equal(1, disk.GetInt(SavedKeys.FirstTime));
        for (int n = 1; n < d.Selection._Player.Length; n++) Assert.Equal(0, disk.GetInt(SavedKeys.Cars(n)));
    }

    /// <summary>
    /// Typed text and the name expected to be kept. The fourth row mixes a bell, a tab, a
    /// right-to-left override, a zero-width space and a line separator into the letters, and RexYZ
    /// remains. Outer spaces go while inner ones stay, and an empty name is kept as empty.
    /// </summary>
    public static TheoryData<string, string> Names() => new()
    {
        { "Rex", "Rex" },
        { "   Rex the Red   ", "Rex the Red" },
        { new string('x', 10_000), new string('x', PlayerNames.MaxLength) },
        { "Re\u0007x\t\u202EY\u200B\u2028Z", "RexYZ" },
        { "", "" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_typed_name_is_cleaned_capped_at_sixteen_stored_and_flushed_when_the_edit_ends(string typed, string kept)
    {
        using var d = MenuDriver.Open(onDisk: true);
        d.Click("NameField");
        // The default name, You, has three letters, hence three backspaces below. Each is held for
        // one frame and released for another, so that it counts as a press of its own.
        Assert.True(d.Menu._nameField!.IsFocused);
        // The field starts with the stored name: clear it as a player would, then type.
        for (int i = 0; i < 3; i++) { d.Input.HoldKey(Key.Backspace); d.Sim.Step(GameTestFixture.Frame); d.Input.ReleaseKey(Key.Backspace); d.Sim.Step(GameTestFixture.Frame); }
        d.Input.Type(typed);
        d.Sim.Step(GameTestFixture.Frame);
        // Checked before Enter, so the cap has to hold while typing and not just when the edit
        // ends.
        Assert.True(d.Menu._nameField.Text.Length <= PlayerNames.MaxLength);
        d.Key(Key.Enter);

        Assert.False(d.Menu._nameField.IsFocused);
        Assert.Equal(kept, d.Menu._nameField.Text);
        // The fallback "absent" tells an empty name that was stored from a name that was never
        // written, which the row with empty text needs.
        Assert.Equal(kept, d.Sim.Settings.GetString(SavedKeys.PlayerName, "absent"));
        Assert.Equal(kept, d.OnDisk().GetString(SavedKeys.PlayerName, "absent"));
    }

    [Fact]
    public void Leaving_the_main_menu_while_typing_stores_the_name_first()
    {
        using var d = MenuDriver.Open(onDisk: true);
        d.Click("NameField");
        for (int i = 0; i < 3; i++) { d.Input.HoldKey(Key.Backspace); d.Sim.Step(GameTestFixture.Frame); d.Input.ReleaseKey(Key.Backspace); d.Sim.Step(GameTestFixture.Frame); }
        d.Input.Type("Ashka");
        d.Sim.Step(GameTestFixture.Frame);
        // No Enter comes first: the click that leaves the menu has to end the edit and store the
        // name by itself.
        d.Click("PlayButton");
        Assert.True(d.Shown(d.Menu.PlayerSelectionPanel));
        Assert.Equal("Ashka", d.OnDisk().GetString(SavedKeys.PlayerName, "absent"));
    }

    /// <summary>
    /// The first row is far too long, the second is 45 characters of which 40 are control
    /// characters. With those dropped, as in the Names rows, the second leaves Zedka.
    /// </summary>
    [Theory]
    [InlineData(10_000, 'q')]
    [InlineData(40, '\u0001')]
    public void A_damaged_stored_name_is_shown_cleaned_without_a_crash(int length, char filler)
    {
        var stored = "Zed" + new string(filler, length) + "ka";
        using var d = MenuDriver.Open(p => p.SetString(SavedKeys.PlayerName, stored));
        var shown = d.Menu._nameField!.Text;
        // Shown text must match what PlayerNames.Clean makes of the stored one, so stored and
        // typed names follow the same rules.
        Assert.Equal(PlayerNames.Clean(stored), shown);
        Assert.True(shown.Length <= PlayerNames.MaxLength);
        Assert.All(shown, c => Assert.False(char.IsControl(c)));
        Assert.True(d.Sim.Log.Contains("shown cleaned"));
    }

    [Fact]
    public void The_best_free_mode_result_is_shown_from_the_store()
    {
        using var d = MenuDriver.Open(p => p.SetInt(SavedKeys.Best, 4321));
        Assert.Equal("4321", d.Text("BestValue"));
    }

    [Theory]
    [InlineData("RateUs")]
    [InlineData("MoreGames")]
    [InlineData("Quillmare")]
    [InlineData("Drovesk")]
    [InlineData("VelmoraAd")]
    public void Each_store_link_opens_its_configured_https_page_through_the_link_service(string button)
    {
        using var d = MenuDriver.Open();
        // The cast relies on the driver having registered a RecordingLinkOpener, which keeps the
        // addresses it is given so the test can inspect them.
        var opener = (RecordingLinkOpener)d.Sim.Services.Get<ILinkOpener>()!;
        d.Click(button);
        var url = Assert.Single(opener.Opened);
        Assert.StartsWith("https://", url);
        Assert.False(d.Shown(d.Menu.LinkFailedNotice));
    }

    /// <summary>
    /// Counts its calls and reports failure each time. The count separates an address rejected
    /// before the opener was asked from one that the opener could not open, since both end in the
    /// same notice.
    /// </summary>
    private sealed class RefusingOpener : ILinkOpener
    {
        public int Calls;
        public bool Open(string url) { Calls++; return false; }
    }

    /// <summary>
    /// The flag says whether the address should get as far as the opener. The first three are
    /// stopped beforehand, so Calls stays 0, while the https one is tried once and refused.
    /// </summary>
    [Theory]
    [InlineData("http://example.com/store/apps/com.cinderwing.game", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("", false)]
    [InlineData("https://example.com/store/apps/com.cinderwing.game", true)]
    public void A_link_that_is_not_https_or_cannot_open_is_said_on_screen(string url, bool reachesOpener)
    {
        using var d = MenuDriver.Open();
        var opener = new RefusingOpener();
        // Replaced after the menu has opened, so the menu must look the service up when the link
        // is clicked instead of holding on to an earlier one.
        d.Sim.Services.Set<ILinkOpener>(opener);
        d.Menu.RateUsUrl = url;
        d.Click("RateUs");
        Assert.Equal(reachesOpener ? 1 : 0, opener.Calls);
        Assert.True(d.Shown(d.Menu.LinkFailedNotice));
        // Runs a little past the notice's own duration, so the check does not fall on the very
        // frame it closes.
        d.Sim.Run(d.Menu.NoticeSeconds + 0.2f);
        Assert.False(d.Shown(d.Menu.LinkFailedNotice));
    }

    [Fact]
    public void The_keyboard_reaches_the_creature_selection_and_escape_comes_back()
    {
        using var d = MenuDriver.Open();
        d.Key(Key.Tab);                      // shows the focus, on PLAY
        var nav = d.Sim.FindComponent<Cinderwing.Game.Content.Ui.KeyboardNavigation>()!;
        Assert.Equal("PlayButton", nav.Focused!.Name);
        d.Key(Key.Enter);
        Assert.True(d.Shown(d.Menu.PlayerSelectionPanel));
        // Lets the screen change finish before the focus is read, as the new screen sets its own
        // starting button.
        d.Settle();
        Assert.Equal("SelectButton", nav.Focused!.Name); // the next screen's own starting button
        d.Key(Key.Right);                    // the arrows browse here
        Assert.Equal(1, d.Selection.SelectedPlayerNum);
        d.Key(Key.Escape);
        Assert.True(d.Shown(d.Menu.MainMenuPanel));
        // Browsing to creature 1 was a preview without a selection, so Escape has to put the
        // number back to 0.
        Assert.Equal(0, d.Selection.SelectedPlayerNum);
    }

    [Fact]
    public void Tab_walks_the_main_menu_in_reading_order_and_enter_on_the_name_starts_typing()
    {
        using var d = MenuDriver.Open();
        var nav = d.Sim.FindComponent<Cinderwing.Game.Content.Ui.KeyboardNavigation>()!;
        d.Key(Key.Tab);
        var seen = new List<string>();
        // Thirteen stops make up the ring, so the fourteenth name is PlayButton again and proves
        // the wrap. The name is recorded before Tab is pressed, which leaves the focus on
        // SkinsButton afterwards.
        for (int i = 0; i < 14; i++) { seen.Add(nav.Focused!.Name); d.Key(Key.Tab); }
        // From the starting button down the page, then round to the settings button at the top,
        // the records button under it, the name field and the right-hand column beside it.
        Assert.Equal(new[] { "PlayButton", "SkinsButton", "RateUs", "MoreGames", "Quillmare", "Drovesk", "VelmoraAd",
            "SettingsButton", "AvatarButton", "RecordsButton", "NameField", "ShopButton", "SpinButton", "PlayButton" }, seen);
        while (nav.Focused!.Name != "NameField") d.Key(Key.Tab);
        // Reached from SkinsButton by nine more Tabs. Enter must start typing here, where on a
        // button it would press it.
        d.Key(Key.Enter);
        Assert.True(d.Menu._nameField!.IsFocused);
    }
    [Fact]
    public void The_records_open_pages_tab_is_lit_as_on_the_settings_and_neither_tab_reads_as_disabled()
    {
        using var d = MenuDriver.Open();
        // Compares against the settings menu's own OpenTab colour, so both screens must use the
        // same one. Both tabs must stay interactable, because the open page is marked by colour
        // and not by disabling a tab.
        void AssertLit(Button open, Button other)
        {
            Assert.Equal(SettingsMenu.OpenTab, open.Object.Get<UiImage>()!.Color);
            Assert.NotEqual(SettingsMenu.OpenTab, other.Object.Get<UiImage>()!.Color);
            Assert.True(open.Interactable && other.Interactable);
        }
        d.Click("RecordsButton");
        var records = d.Sim.FindComponent<RecordsMenu>()!;
        Assert.Equal("ACHIEVEMENTS", records.Title!.Text);
        AssertLit(records.AchievementsTab!, records.StatisticsTab!);
        d.Click("StatisticsTab");
        Assert.Equal("STATISTICS", records.Title!.Text);
        AssertLit(records.StatisticsTab!, records.AchievementsTab!);
        // Going back matters as well: a tab that was lit once must be lit again and the other one
        // dimmed.
        d.Click("AchievementsTab");
        AssertLit(records.AchievementsTab!, records.StatisticsTab!);
    }

    [Theory]
    [InlineData(720, 1280, true)]
    [InlineData(1080, 1920, true)]
    [InlineData(1280, 720, false)]
    [InlineData(1920, 1080, false)]
    public void A_tall_window_stacks_the_menus_columns_large_and_apart_with_the_creature_between(int w, int h, bool tall)
    {
        using var d = MenuDriver.Open(width: w, height: h);
        var layout = d.Sim.FindComponent<TallColumns>()!;
        Assert.Equal(tall, layout.Stacked);
        var canvas = d.Sim.FindByName("MenuUi")!.Get<Canvas>()!;
        // Forces the layout for the current window size, since the boxes measured below depend on
        // it.
        canvas.Layout();
        var screen = new UiBox(0, 0, canvas.Scaling.Size.X, canvas.Scaling.Size.Y);
        var upper = GameTestFixture.DrawnBox(layout.Upper!.Object);
        var lower = GameTestFixture.DrawnBox(layout.Lower!.Object);
        var play = GameTestFixture.DrawnBox(d.Sim.FindByName("PlayButton")!);
        // Scale turns canvas units into window pixels, which is needed to compare PLAY with the
        // window width w below. The other checks stay in canvas units.
        var px = canvas.Scaling.Scale;
        if (tall)
        {
            // One over the other, each inside the window, the middle left to the creature.
            Assert.True(upper.IsInside(screen, 1f) && lower.IsInside(screen, 1f), $"{upper} / {lower} off {screen}");
            // Y grows upwards, so the top edge of the lower column must lie below the bottom edge
            // of the upper one. The gap between the same two edges is then held to at least 15% of
            // the screen's height.
            Assert.True(lower.Max.Y < upper.Y, "the columns overlap");
            Assert.True(upper.Y - lower.Max.Y >= screen.Height * 0.15f, "no room left for the creature");
            // PLAY spans half the window's width, not a third of a squeezed band.
            Assert.True(play.Width * px >= w * 0.5f, $"PLAY is {play.Width * px:0} px wide in a {w} px window");
        }
        else
        {
            Assert.True(upper.Max.X < lower.X, "the columns stand side by side");
            // Side by side, the columns must keep their normal size; enlarging belongs to the
            // stacked layout.
            Assert.Equal(1f, layout.StackScale);
        }
        foreach (var name in new[] { "PlayButton", "ShopButton", "SpinButton", "SkinsButton", "Wallet", "CreatureTag", "RateUs" })
            Assert.True(GameTestFixture.DrawnBox(d.Sim.FindByName(name)!).IsInside(screen, 1f), $"{name} leaves the window");
        // Clicks land where the parts are drawn.
        d.Click("ShopButton");
        Assert.True(d.Shown(d.Menu.ShopPanel));
    }

    [Fact]
    public void The_first_frame_of_the_menu_shows_the_stored_name_and_balances()
    {
        // Statics such as MenuManager.Instance outlive a simulation, so they are reset before a
        // new one is built by hand.
        GameTestFixture.ResetStatics();
        var sim = new Simulation(new SimulationOptions { Seed = 1 });
        sim.Services.Set(new AdNetwork(new AdNetworkOptions { FillRate = 1f, LoadDelay = 0.1f, Seed = 1 }));
        sim.Settings.SetString(SavedKeys.PlayerName, "Rook");
        sim.Settings.SetInt(SavedKeys.Coins, 1679);
        sim.Settings.SetInt(SavedKeys.Crystals, 20);
        sim.Settings.SetInt(SavedKeys.firstTimeUpdate, 1);
        Cinderwing.Game.Content.Scenes.GameScenes.Register(sim);
        // Built, not yet started: what the first frame draws.
        sim.Scenes.LoadNow(Cinderwing.Game.Content.Scenes.GameScenes.Menu);
        // Fetched once and read both before and after the first step, so the same labels are
        // compared at both moments.
        var wallet = sim.FindByName("MainMenuPanel")!.FindDeep("Wallet")!;
        Assert.Equal("Rook", MenuManager.Instance!._nameField!.Text);
        Assert.Equal("1679", wallet.FindChild("Coins")!.Get<Label>()!.Text);
        Assert.Equal("20", wallet.FindChild("Crystals")!.Get<Label>()!.Text);
        sim.Step(GameTestFixture.Frame);
        // Repeated after the step, since the start code runs then and must not replace the stored
        // values with defaults.
        Assert.Equal("Rook", MenuManager.Instance!._nameField!.Text);
        Assert.Equal("1679", wallet.FindChild("Coins")!.Get<Label>()!.Text);
    }

    [Fact]
    public void In_a_tall_window_each_screen_uses_the_whole_height_and_its_centred_cards_grow()
    {
        using var d = MenuDriver.Open(width: 720, height: 1280);
        var canvas = d.Sim.FindByName("MenuUi")!.Get<Canvas>()!;
        var size = canvas.Scaling.Size;
        var screen = new UiBox(0, 0, size.X, size.Y);
        d.Click("PlayButton");
        // Clicking brought up another panel, so the canvas is laid out again before its buttons
        // are measured.
        canvas.Layout();
        var back = GameTestFixture.DrawnBox(d.Sim.FindByName("CreatureBack")!);
        var select = GameTestFixture.DrawnBox(d.Sim.FindByName("SelectButton")!);
        // The top row at the window's top, the bottom row at its bottom: not a band across the middle.
        Assert.True(back.Max.Y > size.Y * 0.93f, $"BACK {back} is not at the top of {size}");
        // Canvas Y starts at the bottom, so a value under a tenth of the height means the bottom
        // row.
        Assert.True(select.Y < size.Y * 0.1f, $"SELECT {select} is not at the bottom of {size}");
        Assert.True(select.IsInside(screen, 1f) && back.IsInside(screen, 1f));

        d.Click("SelectButton");
        canvas.Layout();
        var day = GameTestFixture.DrawnBox(d.Sim.FindByName("DayButton")!);
        var night = GameTestFixture.DrawnBox(d.Sim.FindByName("NightButton")!);
        Assert.True(day.IsInside(screen, 1f) && night.IsInside(screen, 1f), $"{day} / {night} off {screen}");
        Assert.False(day.Overlaps(night));
        // Staying inside the screen and apart would also hold for tiny cards. This lower bound of
        // 60% of the width is what proves that they grew.
        Assert.True(day.Width + night.Width > size.X * 0.6f, $"the cards {day.Width} + {night.Width} stay small in {size.X}");
        d.Click("DayButton");
        Assert.True(d.Shown(d.Menu.ModeSelectionPanel));
    }
}
