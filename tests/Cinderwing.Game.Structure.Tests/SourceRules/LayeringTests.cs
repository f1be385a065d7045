namespace Cinderwing.Game.Tests.Structure;

/// <summary>
/// The game's layers: the engine knows nothing of the game (its own project), the gameplay folders
/// use the engine, and <c>Content/</c> (scenes, data, generators) uses both; nothing points back
/// from a gameplay folder into <c>Content/</c>. The few places that still do are listed here by
/// name, so that a new one fails and an old one, once gone, must leave the list too.
/// </summary>
public class LayeringTests
{
    /// <summary>Gameplay files that still reach into <c>Content/</c>, and the namespace each uses.</summary>
    private static readonly HashSet<(string File, string Namespace)> StillPointingBack = new()
    {
        ("Ads/AdCreatives.cs", "Cinderwing.Game.Content.Creatures"),
        ("Autoplay/AutoplayBot.cs", "Cinderwing.Game.Content.City"),
        ("Records/AchievementToasts.cs", "Cinderwing.Game.Content.Ui"),
        ("Records/Achievements.cs", "Cinderwing.Game.Content.Data"),
        ("Records/LevelGridStars.cs", "Cinderwing.Game.Content.Data"),
        ("Records/LevelGridStars.cs", "Cinderwing.Game.Content.Ui"),
        ("Records/LevelRecords.cs", "Cinderwing.Game.Content.Data"),
        ("Records/RunTally.cs", "Cinderwing.Game.Content.Data"),
        ("Records/SavedKeys.Records.cs", "Cinderwing.Game.Content.Data"),
        ("Records/Statistics.cs", "Cinderwing.Game.Content.Data"),
        ("Records/WinRecordView.cs", "Cinderwing.Game.Content.Data"),
        ("Records/WinRecordView.cs", "Cinderwing.Game.Content.Ui"),
        ("Settings/AttractMode.cs", "Cinderwing.Game.Content.Scenes"),
        ("Settings/ControlHints.cs", "Cinderwing.Game.Content.Ui"),
        ("Settings/PreferencesApplier.cs", "Cinderwing.Game.Content.Ui"),
    };

    /// <summary>The <c>Content</c> namespaces a file names: in a using, a namespace line or a qualified name.</summary>
    public static HashSet<string> ContentNamespaces(IReadOnlyList<Token> t)
    {
        var found = new HashSet<string>();
        for (int i = 0; i < t.Count; i++)
        {
            if (!t[i].Is("Content") || (i > 0 && t[i - 1].Is(".") && !(i >= 4 && t[i - 2].Is("Game") && t[i - 3].Is(".") && t[i - 4].Is("Cinderwing")))) continue;
            if (i + 2 < t.Count && t[i + 1].Is(".") && t[i + 2].Kind == TokenKind.Identifier) found.Add("Cinderwing.Game.Content." + t[i + 2].Text);
            else if (i > 0 && t[i - 1].Is(".")) found.Add("Cinderwing.Game.Content");
        }
        return found;
    }

    [Fact]
    public void No_gameplay_folder_points_back_into_Content()
    {
        var seen = new HashSet<(string, string)>();
        foreach (var (file, tokens) in SourceTree.Read(Path.Combine(SourceTree.Src(), "Cinderwing.Game")))
        {
            if (file.StartsWith("Content/", StringComparison.Ordinal)) continue;
            foreach (var ns in ContentNamespaces(tokens)) seen.Add((file, ns));
        }
        var added = seen.Except(StillPointingBack).ToList();
        var gone = StillPointingBack.Except(seen).ToList();
        Assert.True(added.Count == 0, "gameplay code that uses Content/:\n" + string.Join("\n", added));
        Assert.True(gone.Count == 0, "no longer pointing back (take them off the list):\n" + string.Join("\n", gone));
    }

    [Theory]
    [InlineData("using Cinderwing.Game.Content.Ui;", "Cinderwing.Game.Content.Ui")]
    [InlineData("using static Cinderwing.Game.Content.Data.Pools;", "Cinderwing.Game.Content.Data")]
    [InlineData("private Content.Ui.KeyboardNavigation? _nav;", "Cinderwing.Game.Content.Ui")]
    [InlineData("namespace Cinderwing.Game.Content.Scenes;", "Cinderwing.Game.Content.Scenes")]
    [InlineData("var x = global::Cinderwing.Game.Content.City.CityLayout.HalfExtent;", "Cinderwing.Game.Content.City")]
    [InlineData("var c = Simulation.Content.Load(\"x\"); // Content.Ui in a comment", "")]
    [InlineData("var s = \"Content.Data\";", "")]
    public void A_reference_into_Content_is_recognised_in_every_spelling(string source, string expected)
    {
        var found = ContentNamespaces(CSharpTokens.Read(source));
        if (expected.Length == 0) Assert.Empty(found);
        else Assert.Equal(new[] { expected }, found);
    }
}
