/*
 * Scans the game's source tree for pool tags and settings keys written as string literals, and
 * checks the scanner itself on short snippets. The sources arrive from SourceTree as token lists;
 * FindAll first gathers the parameters declared as keys across the files, then runs OneHome.Find
 * on each file, letting a file off where Declares finds a table's own class. Two rule sets are in
 * use: Game, read from the real tables, for the tree, and Sample, with a few fixed names, for the
 * snippets. Further tests hold the tables, the pools and the tokenizer to what the scan relies on.
 */
using Cinderwing.Game.Content.Data;

namespace Cinderwing.Game.Tests.Structure;

/// <summary>
/// Each shared name has one home: a pool tag is written out in <see cref="PoolTags"/> only, a
/// stored-settings key in <see cref="SavedKeys"/> (or, for the player's own settings,
/// <see cref="PlayerSettings"/>) only; everywhere else in the sources they are named by their
/// constant, so that a caller and the table cannot drift apart.
/// </summary>
public class OneHomeTests
{
    private static readonly OneHome Game = OneHome.OfTheGame();

    // A table's home is every file that declares its class (a partial one may be spread over several).
    private static readonly string[] PoolTables = { nameof(PoolTags) };
    private static readonly string[] SettingsTables = { nameof(SavedKeys), nameof(PlayerSettings) };

    /// <summary>
    /// Looks for the word class directly followed by a listed name, so a mere mention of SavedKeys
    /// does not exempt a file. The last token has no neighbour, hence Count - 1; Math.Max keeps an
    /// empty file from passing -1 to Enumerable.Range, which would throw.
    /// </summary>
    private static bool Declares(IReadOnlyList<Token> t, IEnumerable<string> classes) =>
        Enumerable.Range(0, Math.Max(0, t.Count - 1)).Any(i => t[i].Is("class") && t[i + 1].Kind == TokenKind.Identifier && classes.Contains(t[i + 1].Text));

    private static List<Spelling> FindAll(OneHome rules, IReadOnlyList<(string File, List<Token> Tokens)> files)
    {
        // Gathered over the complete list before any file is searched, since a method may be
        // declared in one file and called in another. From "static int P(string key, int v)" comes
        // (P, 0), which makes "Coins" in P("Coins", 5) a finding.
        var keyParameters = OneHome.KeyParameters(files.Select(f => f.Tokens));
        return files.SelectMany(f => rules.Find(f.File, f.Tokens, keyParameters, Declares(f.Tokens, PoolTables), Declares(f.Tokens, SettingsTables))).ToList();
    }

    [Fact]
    public void No_pool_tag_or_settings_key_is_spelled_outside_its_table()
    {
        var files = SourceTree.Read(SourceTree.Src());
        // The homes are found, or every file would be taken for one.
        Assert.Contains(files, f => f.File == "Cinderwing.Game/Pool/PoolTags.cs" && Declares(f.Tokens, PoolTables));
        Assert.Contains(files, f => f.File == "Cinderwing.Game/Economy/SavedKeys.cs" && Declares(f.Tokens, SettingsTables));
        // The counter-check: a file that declares neither table must not pass for a home, or its
        // spellings would be skipped and the rule would succeed without looking.
        Assert.DoesNotContain(files, f => f.File == "Cinderwing.Game/Level/GameManager.cs" && (Declares(f.Tokens, PoolTables) || Declares(f.Tokens, SettingsTables)));
        var found = FindAll(Game, files);
        Assert.True(found.Count == 0, "spelled out of their table:\n" + string.Join("\n", found));
    }

    [Fact]
    public void The_tables_the_rule_checks_against_are_the_games()
    {
        // A rule over empty tables would pass whatever the sources say.
        Assert.Contains(PoolTags.Meteor, Game.PoolTagValues);
        Assert.Contains(PoolTags.StickMen[0], Game.PoolTagValues);
        Assert.Contains(SavedKeys.Coins, Game.SettingsKeys);
        Assert.Contains(PlayerSettings.MasterVolumeKey, Game.SettingsKeys);
        // Cars is a method, so Constants does not pick up its keys; IsSettingsKey has to know them
        // by the numbered pattern.
        Assert.True(Game.IsSettingsKey(SavedKeys.Cars(3)));
        // Assert.Subset takes the superset first: these five must be among the methods found by
        // reflection, and further ones are allowed.
        Assert.Subset(Game.StoreMethods.ToHashSet(), new HashSet<string> { "GetInt", "SetInt", "GetString", "SetString", "HasKey" });
    }

    [Fact]
    public void Every_pool_tag_has_a_pool_and_every_pool_a_tag()
    {
        // A set, so a tag that is both a constant and in StickMen counts once; the pools stay a
        // list, so that one defined twice shows in the count.
        var named = OneHome.Constants(typeof(PoolTags)).Concat(PoolTags.StickMen).ToHashSet();
        var defined = Pools.Tags.ToList();
        Assert.Equal(defined.Count, defined.Distinct().Count());
        Assert.Equal(named.OrderBy(t => t), defined.OrderBy(t => t));
    }

    // What the rule is made to find, and what it must leave alone, on small pieces of source.
    [Theory]
    [InlineData("pool.SpawnFromPool(\"Meteor\", at, q);", "Meteor")]
    [InlineData("Explode(\"CarExplosion\");", "CarExplosion")]
    [InlineData("var t = cond ? @\"SmallExplosion\" : x;", "SmallExplosion")]
    [InlineData("if (o.Tag == \"stickManRed\") return;", "stickManRed")]
    [InlineData("Simulation.Settings.GetInt(\"XpLevel\", 1);", "XpLevel")]
    [InlineData("prefs.SetInt(\"BrandNewKey\", 3);", "BrandNewKey")]
    [InlineData("_store.HasKey($\"Cars{n}\");", "Cars{n}")]
    [InlineData("anything.AddInt(\"Coins\", 5);", "Coins")]
    [InlineData("var r = new RG_Reward { prefsValue = \"Crystals\" };", "Crystals")]
    [InlineData("Pay(key: \"RageAbility\");", "RageAbility")]
    [InlineData("static int P(string key, int v) => v; int x = P(\"Coins\", 5);", "Coins")]
    [InlineData("record Prize(string Key, int Value); var p = new Prize(\"u3\", 1);", "u3")]
    [InlineData("s.SetInt(\"cinderwing.prefs.volume.master\", 5);", "cinderwing.prefs.volume.master")]
    public void The_rule_finds_a_spelled_tag_or_key(string source, string expected)
    {
        var found = FindAll(Sample, new[] { ("Sample.cs", CSharpTokens.Read(source)) });
        // Exactly one finding is wanted, so a literal reported by two branches of the rule fails
        // too. $"Cars{n}" is not Plain and is caught only through its receiver _store; s.SetInt is
        // caught only because its key is known.
        var one = Assert.Single(found);
        Assert.Equal(expected, one.Value);
    }

    [Theory]
    [InlineData("pool.SpawnFromPool(PoolTags.Meteor, at, q);")]
    [InlineData("var rock = root.CreateChild(\"Meteor\");")]
    [InlineData("g.AddInt(\"AnimNum\").AddTrigger(\"SetAnim\");")]
    [InlineData("_anim.SetBool(\"Walking\", true);")]
    [InlineData("UiKit.Text(wallet, \"Coins\", \"0\", Left);")]
    [InlineData("if (tag == \"RageAbility\") Pick();")]
    [InlineData("// prefs.SetInt(\"Coins\", 1) and \"Meteor\" in a comment\n/* Explode(\"CarExplosion\") */")]
    [InlineData("var c = '\"'; var s = \"a \\\" Meteor\";")]
    [InlineData("prefs.SetInt(SavedKeys.Coins, prefs.GetInt(SavedKeys.Coins) + 1);")]
    public void The_rule_leaves_names_that_are_not_tags_or_keys_alone(string source)
    {
        var found = FindAll(Sample, new[] { ("Sample.cs", CSharpTokens.Read(source)) });
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    /// <summary>
    /// With AddInt among the methods, g.AddInt("AnimNum") does reach the store check, and is let go
    /// because g is no store name and AnimNum no known key. SetBool is not listed, so _anim.SetBool
    /// is not treated as a store call.
    /// </summary>
    private static readonly OneHome Sample = new(
        new[] { "Meteor", "CarExplosion", "SmallExplosion", "stickManRed" },
        new[] { "XpLevel", "Coins", "Crystals", "RageAbility", "cinderwing.prefs.volume.master" },
        new[] { "GetInt", "SetInt", "AddInt", "GetString", "SetString", "HasKey", "DeleteKey" });

    [Fact]
    public void Strings_of_every_form_are_read_as_one_token_each()
    {
        var t = CSharpTokens.Read("a(\"x\\\"y\", @\"p\"\"q\", $\"h{f(\"in\")}t\", \"\"\"\n raw \"quoted\"\n\"\"\", 'c', \"\");\n#if DEBUG\nb(\"z\");");
        var strings = t.Where(x => x.Kind == TokenKind.String).ToList();
        Assert.Equal(new[] { "x\"y", "p\"q", "h{f(\"in\")}t", "\n raw \"quoted\"\n", "", "z" }, strings.Select(s => s.Text));
        Assert.Equal(new[] { true, true, false, true, true, true }, strings.Select(s => s.Plain));
        Assert.Equal(5, strings[^1].Line);
    }
}
