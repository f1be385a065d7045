using System.Collections.Immutable;
using System.Globalization;
using Cinderwing.Engine;
using Cinderwing.Game.Content.Data;
using Cinderwing.Game.Content.Ui;
using static Cinderwing.Game.Content.Scenes.MenuSceneKit;
using static Cinderwing.Engine.UiRect.Anchors;

namespace Cinderwing.Game.Content.Scenes;

/// <summary>
/// The main menu: the title, the player's card (name, experience level, rank and its bar), the
/// big PLAY button, the best free-mode result, the store links, the wallet and the name of the
/// creature standing beside the panels.
/// </summary>
public static partial class MenuSceneMain
{
    /// <summary>Rank badge colours by tier: unranked, bronze, silver, gold, diamond, master, challenger.</summary>
    public static readonly ImmutableArray<Rgba> TierColours =
    [
        Rgba.FromBytes(150, 156, 176), Rgba.FromBytes(205, 127, 62), Rgba.FromBytes(200, 212, 228), Rgba.FromBytes(255, 200, 50),
        Rgba.FromBytes(110, 220, 255), Rgba.FromBytes(190, 110, 255), Rgba.FromBytes(255, 90, 70),
    ];

    public static SceneObject Build(SceneObject canvas, MenuManager menu, out ExperienceManager xp)
    {
        var s = Screen(canvas, "MainMenuPanel", shown: true);
        // A shade that fades out to the right keeps the left column legible over a bright city.
        var solid = UiKit.Rect(s.Parent!, "Shade", Left, V(0, 0), V(870, 0), Left);
        solid.Get<UiRect>()!.AnchorMin = V(0, 0);
        solid.Get<UiRect>()!.AnchorMax = V(0, 1);
        UiKit.Image(solid, new Rgba(0.03f, 0.03f, 0.08f, 0.5f));
        const int fade = 8;
        for (int i = 0; i < fade; i++)
        {
            var strip = UiKit.Rect(s.Parent!, "ShadeFade" + i, Left, V(870 + i * 24, 0), V(24, 0), Left);
            strip.Get<UiRect>()!.AnchorMin = V(0, 0);
            strip.Get<UiRect>()!.AnchorMax = V(0, 1);
            UiKit.Image(strip, new Rgba(0.03f, 0.03f, 0.08f, 0.5f * (1f - (i + 1f) / (fade + 1f))));
        }
        // Later siblings draw on top: the content goes after the shade.
        var screen = s.Parent!.Transform;
        s.Transform.SetParent(null, keepWorldPose: false);
        s.Transform.SetParent(screen, keepWorldPose: false);

        var title = TextLeft(s, "Title", "CINDERWING", TopLeft, V(64, -24), V(1100, 170), 150, UiStyle.Accent);
        title.WithOutline(6f).WithShadow(V(0, -8));
        TextLeft(s, "Tagline", "WRECK THE CITY", TopLeft, V(72, -188), V(900, 56), UiStyle.Body, UiStyle.TextSoft);

        xp = BuildProfileCard(s, menu);

        var play = Button(s, "PlayButton", "PLAY", TopLeft, V(70, -540), V(780, 156), UiStyle.Good, menu.PlayButton, UiIcons.Play, 96);
        play.Object.Add<KeyboardDefault>();

        var best = UiKit.Box(s, "BestRow", TopLeft, V(70, -718), V(780, 78), UiStyle.Row, TopLeft);
        UiKit.Icon(best, "Trophy", UiIcons.Trophy, Left, V(48, 0), 56, Gold);
        TextLeft(best, "BestTitle", "BEST IN FREE MODE", Left, V(96, 25), V(480, 50), UiStyle.Small, UiStyle.TextSoft);
        menu._FreeModeHighscoreText = UiKit.Text(best, "BestValue", "0", Right, V(-100, 0), V(180, 66), UiStyle.Heading, Gold);

        // The store links: this game's page and the maker's, then three of the maker's other games.
        Button(s, "RateUs", "RATE US", BottomLeft, V(70, 194), V(382, 74), UiStyle.Video, menu.RateUs, UiIcons.Star, UiStyle.Small);
        Button(s, "MoreGames", "MORE GAMES", BottomLeft, V(468, 194), V(382, 74), UiStyle.Video, menu.MoreGames, UiIcons.Plus, UiStyle.Small);
        Button(s, "Quillmare", "QUILLMARE", BottomLeft, V(70, 104), V(248, 74), UiStyle.Neutral, menu.Quillmare, null, 30);
        Button(s, "Drovesk", "DROVESK", BottomLeft, V(336, 104), V(248, 74), UiStyle.Neutral, menu.Drovesk, null, 30);
        Button(s, "VelmoraAd", "VELMORA", BottomLeft, V(602, 104), V(248, 74), UiStyle.Neutral, menu.VelmoraAd, null, 30);

        Wallet(s);
        var settings = SettingsScreen.Build(canvas.Simulation, canvas.Parent);
        Button(s, "SettingsButton", "SETTINGS", TopRight, V(-230, -150), V(260, 80), UiStyle.Neutral, settings.Open, null, UiStyle.Small);
        var records = RecordsScreen.Build(canvas.Simulation, canvas.Parent);
        Button(s, "RecordsButton", "RECORDS", TopRight, V(-230, -240), V(260, 80), UiStyle.Neutral, records.OpenAchievements, UiIcons.Trophy, UiStyle.Small);

        var creature = UiKit.Box(s, "CreatureTag", BottomRight, V(-60, 110), V(600, 150), UiStyle.Row, BottomRight);
        UiKit.Text(creature, "Caption", "YOUR CREATURE", Top, V(0, -12), V(560, 44), UiStyle.Small, UiStyle.TextSoft, Top);
        var name = UiKit.Text(creature, "CreatureName", "", Bottom, V(0, 14), V(560, 86), 72, UiStyle.Text, Bottom);
        var shown = creature.Add<CommittedCreatureName>();
        shown.Label = name;
        shown.Names = Roster.Entries.Select(e => e.Name.ToUpperInvariant()).ToArray();
        return screen.Object;
    }

    private static ExperienceManager BuildProfileCard(SceneObject s, MenuManager menu)
    {
        var card = Card(s, "ProfileCard", TopLeft, V(70, -266), V(780, 254), null, TopLeft);
        TextLeft(card, "NameTitle", "YOUR NAME", TopLeft, V(30, -22), V(300, 36), 28, UiStyle.TextSoft);
        var counter = TextLeft(card, "NameLength", "", TopLeft, V(330, -22), V(180, 36), 26, UiStyle.TextSoft);
        counter.Alignment = TextAlign.Right;
        var fieldObj = UiKit.Rect(card, "NameField", TopLeft, V(30, -60), V(480, 84), TopLeft);
        var field = fieldObj.Add<InputField>();
        field.CharacterLimit = PlayerNames.MaxLength;
        field.FontSize = 48;
        field.Placeholder = "TYPE YOUR NAME";
        // The stored name from the first frame on, not the placeholder until the menu starts.
        field.Text = PlayerNames.Clean(card.Simulation.Settings.GetString(SavedKeys.PlayerName, "You"));
        field.EndEdit.Subscribe(_ => menu.SaveName());
        menu._nameField = field;
        var count = card.Add<NameLengthCounter>();
        count.Field = field;
        count.Label = counter;

        var badge = UiKit.Box(card, "RankBadge", TopRight, V(-26, -26), V(200, 150), UiStyle.Row, TopRight);
        var emblem = UiKit.Icon(badge, "Emblem", UiIcons.Shield, Center, V(0, 18), 92, TierColours[0]);
        var level = UiKit.Text(badge, "Level", "LEVEL 1", Bottom, V(0, 6), V(190, 40), 30, UiStyle.Text, Bottom);

        var rank = TextLeft(card, "Rank", "Unranked", TopLeft, V(30, -160), V(380, 50), 42, Gold);
        var xpText = TextLeft(card, "Xp", "0", TopLeft, V(410, -166), V(140, 44), UiStyle.Small, UiStyle.Text);
        xpText.Alignment = TextAlign.Right;
        TextLeft(card, "Slash", "/", TopLeft, V(556, -166), V(24, 44), UiStyle.Small, UiStyle.TextSoft);
        var needed = TextLeft(card, "XpNeeded", "100", TopLeft, V(584, -166), V(110, 44), UiStyle.Small, UiStyle.TextSoft);
        TextLeft(card, "XpUnit", "XP", TopLeft, V(700, -170), V(60, 44), 26, UiStyle.TextSoft);
        var bar = Bar(card, "XpBar", TopLeft, V(30, -214), V(720, 24), Gold, TopLeft);

        var xp = card.Add<ExperienceManager>();
        xp.xpText = xpText;
        xp.xpNeededText = needed;
        xp.xpLevelText = rank;
        xp.xpLevelNumberText = level;
        xp.xpFillBar = bar;
        xp.TierColours = TierColours.ToArray();
        xp.RankEmblems = new UiImage?[] { emblem };
        return xp;
    }

    /// <summary>The one-time notice of a new rank, over everything; the main menu's experience display shows it.</summary>
    public static void BuildRankNotice(SceneObject canvas, ExperienceManager xp)
    {
        var dim = UiKit.Backdrop(canvas, "RankAchieved", UiStyle.Dim);
        // Top to bottom with a clear gap between each: title, emblem, the rank's name, the button
        // (its offset is its centre's: the kit's button pivots on its middle).
        var box = Card(dim, "Box", Center, V(0, 0), V(820, 640), Gold);
        box.Add<TallGrow>();
        UiKit.Text(box, "Title", "NEW RANK!", Top, V(0, -30), V(760, 110), UiStyle.Title, Gold, Top).WithShadow(V(0, -6));
        var emblem = UiKit.Icon(box, "Emblem", UiIcons.Shield, Center, V(0, 80), 150, TierColours[1]);
        emblem.Object.Add<Pulse>().Amount = 0.05f;
        var name = UiKit.Text(box, "RankName", "", Center, V(0, -60), V(760, 90), 72, UiStyle.Text);
        var ok = Button(box, "RankOk", "GREAT!", Bottom, V(0, 40), V(340, 110), UiStyle.Good, () => dim.SetActive(false), null, UiStyle.Body);
        ok.Object.Add<KeyboardDefault>();
        ok.Hotkey = Key.Escape;
        dim.SetActive(false);
        xp.RankAchieved = dim;
        xp.RankAchievedText = name;
        xp.RankEmblems = xp.RankEmblems.Append(emblem).ToArray();
    }
}

/// <summary>Shows the committed creature's name each time the main menu is shown.</summary>
public sealed class CommittedCreatureName : Component
{
    public Label? Label;
    public string[] Names = Array.Empty<string>();

    /// <summary>
    /// Reading the selection on each enable lets a choice made on another screen appear when the
    /// player comes back. The guard covers an enable that happens before the label and names are
    /// assigned.
    /// </summary>
    protected override void OnEnabled()
    {
        if (Label is null || Names.Length == 0) return;
        // Clamping keeps an out-of-range selection from throwing: with five names, 7 shows the
        // last one (index 4) and -1 shows the first.
        Label.Text = Names[Math.Clamp(PlayerSelManager.selectedPlayer, 0, Names.Length - 1)];
    }
}

/// <summary>Shows how much of the name's room is used ("5 / 16") while the name is being typed.</summary>
public sealed class NameLengthCounter : Component
{
    public InputField? Field;
    public Label? Label;
    /// <summary>
    /// No text has length -1, so the first frame with both references set always writes the label.
    /// </summary>
    private int _shown = -1;
    private bool _focused;

    protected override void OnLateFrame()
    {
        if (Field is null || Label is null) return;
        var n = Field.Text.Length;
        // The label is rewritten only when the length or the focus changes, which avoids building
        // a new string every frame. Focus has to be compared too, because leaving the field clears
        // the counter without changing the length.
        if (n == _shown && Field.IsFocused == _focused) return;
        _shown = n;
        _focused = Field.IsFocused;
        Label.Text = _focused ? $"{n.ToString(CultureInfo.InvariantCulture)} / {Field.CharacterLimit.ToString(CultureInfo.InvariantCulture)}" : "";
    }
}
