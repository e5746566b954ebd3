/*
 * Feeds damaged resource files to the game's loaders and checks that each fails with a
 * ContentException pointing at the right file and place. Every test works in its own TempResources
 * folder, either with the real files copied in, so that one value can be spoilt, or without them,
 * so that only the text written by the test counts. Most cases call one loader directly; one
 * theory starts the whole game to check which error wins when several files are broken.
 */
using StationKeeper.Engine.Content;
using StationKeeper.Game.Config;

namespace StationKeeper.Game.Tests.Config;

/// <summary>Broken designer data stops loading with one message that names the file and the place.</summary>
public sealed class BadContentTests
{
    /// <summary>
    /// A constant, because attribute arguments below need one; it is also the prefix expected in
    /// the messages.
    /// </summary>
    private const string BALANCE = "Balance/GameBalanceConfigs.json";

    /// <summary>
    /// Each case swaps one fragment of the real file. The last one keeps the brackets balanced by
    /// giving the old list to an unknown key 'x', so the text stays well-formed and the unknown key
    /// is what gets reported, ahead of the null Skills.
    /// </summary>
    [Theory]
    [InlineData("\"StartSoft\": 120.0", "\"StartSof\": 60.0", "StartSof")]
    [InlineData("\"StartSoft\": 120.0", "\"StartSoft\": \"lots\"", "$._defaultBalance.StartSoft")]
    [InlineData("\"MaxLevels\": 1", "\"MaxLevels\": 1.5", "$._defaultBalance.MaxLevels")]
    [InlineData("\"Placement\": 2", "\"Placement\": 99", "99 is not a value of AdPlacement")]
    [InlineData("\"Placement\": 2", "\"Placement\": \"BoostSpeedUp\"", "AdPlacement is stored as a whole number")]
    [InlineData("\"StartSoft\": 120.0,", "\"StartSoft\": 120.0,,", "malformed JSON at line 3")]
    [InlineData("\"Skills\": [", "\"Skills\": null, \"x\": [", "'x' could not be mapped")]
    public void Bad_balance_values_name_the_file_and_field(string find, string replace, string expected)
    {
        using var res = new TempResources();
        var text = res.Read(BALANCE);
        // If the real balance changes and the fragment disappears, the test stops here with a
        // clear reason; ReplaceFirst relies on the fragment being present.
        Assert.Contains(find, text);
        res.Write(BALANCE, ReplaceFirst(text, find, replace));
        var e = Assert.Throws<ContentException>(() => GameBalanceConfigs.Load(res.Store));
        Assert.StartsWith(BALANCE + ": ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// These texts are valid JSON with unusable content. A bare null parses but yields no record,
    /// whereas an array cannot be converted to one, so the two get different messages.
    /// </summary>
    [Theory]
    [InlineData("{ \"_defaultBalance\": { \"Points\": [ { \"Type\": 4, \"Prices\": [], \"Levels\": [] } ] } }", "_defaultBalance.Points[0] (PrisonerPoint): Levels is empty")]
    [InlineData("{ \"_defaultBalance\": { \"Units\": null } }", "_defaultBalance.Units is null")]
    [InlineData("{ \"_defaultBalance\": { \"Boosts\": [ null ] } }", "_defaultBalance.Boosts[0] is null")]
    [InlineData("{ \"_defaultBalance\": null }", "_defaultBalance is missing")]
    [InlineData("null", "holds no GameBalanceConfigs")]
    [InlineData("[]", "cannot be read as GameBalanceConfigs")]
    public void Inconsistent_balance_is_refused(string json, string expected)
    {
        using var res = new TempResources(copyReal: false);
        res.Write(BALANCE, json);
        var e = Assert.Throws<ContentException>(() => GameBalanceConfigs.Load(res.Store));
        // Compares the exact start of the message and allows more text after it. The 2 is the
        // length of the \": \" between file and reason.
        Assert.Equal(BALANCE + ": " + expected, e.Message[..(BALANCE.Length + 2 + expected.Length)]);
    }

    [Fact]
    public void A_missing_asset_names_its_file()
    {
        // The folder is left without the real files, so each loader fails on its own file, and
        // File must carry the relative path it asked for.
        using var res = new TempResources(copyReal: false);
        Assert.Equal("Balance/GameBalanceConfigs.json", Assert.Throws<ContentException>(() => GameBalanceConfigs.Load(res.Store)).File);
        Assert.Equal("ProjectSettings.json", Assert.Throws<ContentException>(() => ProjectSettings.Load(res.Store)).File);
        Assert.Equal("Localization.json", Assert.Throws<ContentException>(() => Localization.Load(res.Store)).File);
        Assert.Equal("GameResources.json", Assert.Throws<ContentException>(() => GameResources.Load(res.Store)).File);
        Assert.Equal("Prefabs.json", Assert.Throws<ContentException>(() => Prefabs.Load(res.Store)).File);
    }

    /// <summary>
    /// The cases cover wrong value types, unknown keys and entries without their identifying name;
    /// places inside lists are counted from zero.
    /// </summary>
    [Theory]
    [InlineData("ProjectSettings.json", "{ \"DevBuild\": 1 }", "$.DevBuild")]
    [InlineData("ProjectSettings.json", "{ \"Dev\": true }", "Dev")]
    [InlineData("Localization.json", "{ \"_localizationData\": [ { \"Translations\": [] } ] }", "_localizationData[0] has no Token")]
    [InlineData("Localization.json", "{ \"_localizationData\": [ { \"Token\": \"a\", \"Translation\": [] } ] }", "Translation")]
    [InlineData("GameResources.json", "{ \"_sprites\": [ { \"Name\": \"Soft\", \"Shape\": \"Blob\" } ] }", "$._sprites[0].Shape")]
    [InlineData("GameResources.json", "{ \"_sprites\": [ { \"Name\": \"Soft\", \"Color\": \"green\" } ] }", "a colour is written")]
    [InlineData("GameResources.json", "{ \"_sprites\": [ { \"Shape\": \"Circle\" } ] }", "_sprites[0] has no Name")]
    [InlineData("Prefabs.json", "{ \"_prefabs\": [ 3 ] }", "_prefabs[0] must be a template path")]
    [InlineData("Prefabs.json", "{ \"_prefab\": [] }", "unknown key \"_prefab\"")]
    public void Bad_assets_name_the_file_and_place(string file, string json, string expected)
    {
        using var res = new TempResources(copyReal: false);
        res.Write(file, json);
        var e = Assert.Throws<ContentException>(() => LoadByFile(file, res.Store));
        Assert.StartsWith(file + ": ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// The game reads its records on worker threads while it reads the templates: a broken record still stops the start
    /// with the record's own message, ahead of a broken template list, and a template that names a sprite meets the sprite
    /// file's error rather than one of its own.
    /// </summary>
    [Theory]
    [InlineData("GameResources.json", "{ \"_sprites\": [ { \"Name\": \"Soft\", \"Shape\": \"Blob\" } ] }", "$._sprites[0].Shape", false)]
    [InlineData("GameResources.json", "{ \"_sprites\": [ { \"Name\": \"Soft\", \"Shape\": \"Blob\" } ] }", "$._sprites[0].Shape", true)]
    [InlineData(BALANCE, "{ \"_defaultBalance\": null }", "_defaultBalance is missing", true)]
    [InlineData("ProjectSettings.json", "{ \"Dev\": true }", "Dev", true)]
    [InlineData("Localization.json", "{ \"_localizationData\": [ { \"Translations\": [] } ] }", "_localizationData[0] has no Token", true)]
    public void A_broken_record_stops_the_game_with_its_own_message(string file, string json, string expected, bool templatesBrokenToo)
    {
        using var res = new TempResources();
        res.Write(file, json);
        // With two broken files the message must still begin with the record's file, so an error
        // about Prefabs.json arriving first would fail the test.
        if (templatesBrokenToo) res.Write("Prefabs.json", "{ \"_prefabs\": [ 3 ] }");
        // The constructor itself has to throw; no step of the game is run.
        var e = Assert.Throws<ContentException>(() => new GameHarness(resourcesDir: res.Store.Root));
        Assert.StartsWith(file + ": ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>A sprite that leaves members out keeps a new sprite's own values for them (the file's reader does not blank them).</summary>
    [Fact]
    public void A_sprite_keeps_the_defaults_of_what_its_file_leaves_out()
    {
        using var res = new TempResources(copyReal: false);
        res.Write("GameResources.json", "{ \"_sprites\": [ { \"Name\": \"Soft\" }, { \"Name\": \"Hard\", \"Shape\": \"Star\", \"Color\": \"#102030\" } ] }");
        var sprites = GameResources.Load(res.Store);
        // A new sprite supplies the expected values, so the test still holds when the defaults are
        // changed.
        var plain = new Sprite();
        var soft = sprites.GetSprite("Soft");
        Assert.Equal((plain.Shape, plain.Color, plain.AccentColor, plain.Glyph, plain.ImagePath), (soft.Shape, soft.Color, soft.AccentColor, soft.Glyph, soft.ImagePath));
        var hard = sprites.GetSprite("Hard");
        // Only Shape and Color are given for this sprite, so the members beside them must keep
        // their defaults.
        Assert.Equal((SpriteShape.Star, plain.AccentColor, plain.Glyph), (hard.Shape, hard.AccentColor, hard.Glyph));
        // Seven characters are the '#' and six colour digits; anything ToHex adds after them is
        // left out of the comparison.
        Assert.Equal("#102030", hard.Color.ToHex()[..7]);
        // The file lists no such sprite, yet the placeholder must be there.
        Assert.Equal("Placeholder", sprites.Placeholder.Name);
    }

    /// <summary>
    /// The file name picks the loader, and every name not listed goes to Prefabs, so a new kind of
    /// file needs its own arm.
    /// </summary>
    private static object LoadByFile(string file, ResourceStore store) => file switch
    {
        "ProjectSettings.json" => ProjectSettings.Load(store),
        "Localization.json" => Localization.Load(store),
        "GameResources.json" => GameResources.Load(store),
        _ => Prefabs.Load(store),
    };

    private static string ReplaceFirst(string text, string find, string replace)
    {
        // Ordinal search matches the exact characters whatever the culture. A missing fragment
        // gives −1, and the slice below would then throw.
        var i = text.IndexOf(find, StringComparison.Ordinal);
        return text[..i] + replace + text[(i + find.Length)..];
    }
}
