/*
 * Leaves the main menu idle until the bot's demonstration starts, then ends it with input and
 * checks that the player's own state is back. While the demonstration runs, sim.Settings is a
 * different object from the player's, so the first test keeps a reference to the original and
 * compares the two. Starting and stopping both take time: Playing changes first, and the level or
 * the menu follows after scene changes, which the tests await with RunUntil.
 */
using Cinderwing.Engine;
using static Cinderwing.Game.Tests.GameTestFixture;

namespace Cinderwing.Game.Tests.Settings;

/// <summary>The menu left alone plays a level with the bot; the player's return ends it, and nothing it did is the player's.</summary>
public class AttractModeTests
{
    private static AttractMode Attract(Simulation sim) => sim.FindComponent<AttractMode>()!;

    [Fact]
    public void Thirty_seconds_alone_on_the_main_menu_start_the_bot_and_a_key_brings_the_menu_back_with_nothing_kept()
    {
        using var d = MenuDriver.Open(onDisk: true);
        var sim = d.Sim;
        // This reference must be taken before the demonstration starts, because sim.Settings is
        // swapped for the scratch copy while it runs.
        var player = sim.Settings;
        var coins = player.GetInt(SavedKeys.Coins);
        var unlocked = player.GetInt(SavedKeys.lvlunlock);

        // The two runs bracket the limit: one second short of it nothing has happened, and half a
        // second past it the demonstration is on.
        sim.Run(AttractMode.IdleSeconds - 1f);
        Assert.False(Attract(sim).Playing);
        Assert.True(MenuManager.Instance.Exists());
        sim.Run(1.5f);
        Assert.True(Attract(sim).Playing);
        Assert.True(sim.RunUntil(() => GameManager.Instance.Exists() && Gm.RunIsLive, 30f), "the bot's level starts");
        Assert.NotNull(sim.FindComponent<AutoplayBot>());
        Assert.NotSame(player, sim.Settings);

        // The bot plays; what it earns lands on the scratch copy only.
        sim.Run(20f);
        // Writing a known amount makes the check independent of whatever the bot happened to earn
        // in its 20 seconds.
        sim.Settings.SetInt(SavedKeys.Coins, coins + 12345);
        Assert.Equal(coins, player.GetInt(SavedKeys.Coins));
        // So does an achievement, and the demonstration announces none.
        sim.Settings.SetInt(SavedKeys.Total(Objectives.Of(TargetKind.Cars)), 1000);
        // Check still finds achievements on the scratch copy, so the empty toast queue and the
        // player's untouched value are not merely the result of nothing having been earned.
        Assert.True(Achievements.Check(sim) >= 2);
        Assert.Equal(0, AchievementToasts.Of(sim).Waiting);
        Assert.Equal(0, player.GetInt(SavedKeys.Achieved("Cars1000")));

        d.Input.TapKey(Key.Space);
        sim.Step(Frame);
        sim.Step(Frame);
        Assert.False(Attract(sim).Playing);
        // Playing is already false by now, but the scenes still have to change: the menu must
        // exist, the game must be gone and no scene may remain current.
        Assert.True(sim.RunUntil(() => MenuManager.Instance.Exists() && !GameManager.Instance.Exists() && sim.Scenes.Current is null, 10f));
        Assert.Same(player, sim.Settings);
        // Time for a late toast or save notice to appear before their absence is checked.
        sim.Run(0.5f);
        var toasts = sim.FindComponent<AchievementToastView>()!;
        Assert.Null(toasts.Showing);
        Assert.Equal(0, AchievementToasts.Of(sim).Waiting);
        Assert.False(sim.FindByName("SaveNotice")!.Get<SaveNotice>()!.Banner!.ActiveSelf);
        Assert.Null(sim.Services.Get<AutoplayControls>());
        Assert.Equal(coins, sim.Settings.GetInt(SavedKeys.Coins));
        Assert.Equal(unlocked, sim.Settings.GetInt(SavedKeys.lvlunlock));
        Assert.Equal(coins, d.OnDisk().GetInt(SavedKeys.Coins));
        Assert.Equal(1f, sim.Time.TimeScale);
    }

    [Theory]
    [InlineData("pointer")]
    [InlineData("click")]
    [InlineData("pad")]
    public void Any_input_ends_the_demonstration(string how)
    {
        using var d = MenuDriver.Open();
        var sim = d.Sim;
        sim.Run(AttractMode.IdleSeconds + 0.5f);
        Assert.True(sim.RunUntil(() => GameManager.Instance.Exists() && Gm.RunIsLive, 30f));
        sim.Run(2f);
        switch (how)
        {
            case "pointer": d.Input.MovePointerBy(40, 0); break;
            case "click": d.Input.Tap(); break;
            default: d.Input.TapPad(PadButton.A); break;
        }
        sim.Step(Frame);
        sim.Step(Frame);
        Assert.False(Attract(sim).Playing);
        Assert.True(sim.RunUntil(() => MenuManager.Instance.Exists() && !GameManager.Instance.Exists(), 10f));
    }

    [Fact]
    public void A_player_who_keeps_using_the_menu_never_sees_it()
    {
        using var d = MenuDriver.Open();
        for (int i = 0; i < 4; i++)
        {
            // Each stretch stops 5 seconds short of the limit, so the demonstration stays away
            // only if every pointer movement restarts the count.
            d.Sim.Run(AttractMode.IdleSeconds - 5f);
            d.Input.MovePointerBy(10, 10);
        }
        d.Sim.Step(Frame);
        Assert.False(Attract(d.Sim).Playing);
        // Another screen than the main menu does not count as left alone.
        d.Click("PlayButton");
        d.Sim.Run(AttractMode.IdleSeconds + 5f);
        Assert.False(Attract(d.Sim).Playing);
    }

    [Theory]
    [InlineData(0, true)]   // the player plays the skinned creature: the demonstration shows it as dressed
    [InlineData(1, false)]  // another creature: it keeps its own hide
    public void The_demonstration_plays_the_players_creature_in_the_players_skin(int creature, bool skinned)
    {
        // The skin is found by name, so reordering the list does not break the test.
        var moss = Array.FindIndex(Content.Data.ShopData.Skins.ToArray(), k => k.Name == "MOSS");
        using var d = MenuDriver.Open(p =>
        {
            p.SetInt(SavedKeys.selectedSkin, moss);
            p.SetInt(SavedKeys.SelectedPlayer, creature);
            p.SetInt(SavedKeys.Cars(creature), 1);
        });
        d.Sim.Run(AttractMode.IdleSeconds + 0.5f);
        Assert.True(d.Sim.RunUntil(() => GameManager.Instance.Exists() && Gm.RunIsLive, 30f));
        var shown = Gm.CurrentPlayer!;
        Assert.Same(Gm._Player[creature], shown);
        // Hide materials are recognised by a name ending in " hide", matched exactly, and inactive
        // parts are included; renaming those materials would leave this list empty.
        var hide = shown.GetAllInChildren<MeshRenderer>(includeInactive: true)
            .Where(r => r.Material is { } m && m.Name.EndsWith(" hide", StringComparison.Ordinal)).Select(r => r.Material!.Colour).ToList();
        // All is true for an empty list, so without this check the skinned row could pass with no
        // hide found.
        Assert.NotEmpty(hide);
        Assert.Equal(skinned, hide.All(c => c == Content.Data.ShopData.Skins[moss].Hide));
    }
}
