/*
 * Checks the text table and the sprite table, mostly on data built in memory. For texts the order
 * of calls matters: OnParsed normalises the entries, and Get gives back the token until Initialize
 * has chosen a language. Sprite lookups by string or enum value fall back to a placeholder, and
 * Parse replaces the whole list with what the resource folder holds.
 */
using StationKeeper.Engine.Content;
using StationKeeper.Engine.Diagnostics;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Tests.Config;

public sealed class TextAndSpriteTests
{
    /// <summary>
    /// Texts count by position: the second one is English, which is the language Initialize selects
    /// in these tests.
    /// </summary>
    private static LocalizationData Entry(string token, params string[] texts) => new() { Token = token, Translations = [.. texts] };

    [Fact]
    public void Get_matches_tokens_exactly_in_the_chosen_language()
    {
        // With two MUSIC entries, the first one supplies the text.
        var loc = Localization.Create([Entry("MUSIC", "Музыка", "Music"), Entry("MUSIC", "x", "Second"), Entry("short", "только")]);
        Assert.Equal("MUSIC", loc.Get("MUSIC")); // no language chosen yet: the token stands in
        loc.Initialize();
        Assert.Equal(Language.En, loc.Language);
        Assert.Equal("Music", loc.Get("MUSIC"));
        Assert.Equal("music", loc.Get("music")); // case-sensitive
        Assert.Equal("nope", loc.Get("nope"));
        Assert.Equal("short", loc.Get("short")); // no English text
    }

    [Fact]
    public void OnParsed_lowercases_pads_fills_and_appends()
    {
        var dup = Entry("Title", "другой", "Other");
        var loc = Localization.Create(
            [Entry("Title", "Заголовок"), Entry("EMPTY", "", ""), new LocalizationData { Token = "Bare", Translations = null }, dup],
            expData: [Entry("exp3", "К", "K")],
            tutorialData: [Entry("Tip1", "Подсказка", "Hint")]);
        using var log = new LogCapture();
        loc.OnParsed();
        loc.Initialize();

        Assert.True(log.Contains(LogLevel.Warning, "\"title\" token already exists in localization"));
        // The main entries get lower-case tokens; the exp and tutorial entries are appended after
        // them with their case kept, as Tip1 shows.
        Assert.Equal(["title", "empty", "bare", "title", "exp3", "Tip1"], loc.Entries.Select(e => e.Token));
        // The entry had one text, so its missing second slot is filled with the lowered token.
        Assert.Equal(["Заголовок", "title"], loc.Entries[0].Translations!);
        Assert.Equal(["", ""], loc.Entries[1].Translations!); // "empty" keeps its empty texts
        Assert.Equal(["bare", "bare"], loc.Entries[2].Translations!);
        Assert.Equal(["другой", "Other"], dup.Translations!); // the duplicate is left as it was
        // This is the filled-in text of the first entry; "Other" from the duplicate does not
        // replace it.
        Assert.Equal("title", loc.Get("title"));
        Assert.Equal("K", loc.Get("exp3"));
        Assert.Equal("Hint", loc.Get("Tip1"));
    }

    [Fact]
    public void Sprites_by_name_fall_back_to_the_placeholder()
    {
        var soft = new Sprite { Name = "Soft", Shape = SpriteShape.Bill };
        var skin = new Sprite { Name = "Prisoner1", Shape = SpriteShape.Person };
        var res = GameResources.Create([soft, skin, new Sprite { Name = "Soft" }], new Sprite { Name = "Missing" });
        Assert.Same(soft, res.GetSprite("Soft"));
        Assert.Same(soft, res.GetSprite(GameParamType.Soft));
        Assert.Same(skin, res.GetSprite(UnitSkinType.Prisoner1));
        Assert.Equal("Missing", res.GetSprite("x").Name);
        Assert.Equal("Missing", res.GetSprite(UnitSkinType.Civil).Name);
        // Even with no sprites and no placeholder supplied, a lookup yields an object and not
        // null.
        Assert.NotNull(GameResources.Create([]).GetSprite("x"));
    }

    [Fact]
    public void Parse_gathers_the_sprite_folder()
    {
        using var res = new TempResources(copyReal: false);
        res.Write("Sprites/Badge.json", "{ \"Name\": \"Badge\", \"Shape\": \"Shield\", \"Color\": \"#112233\" }");
        // The bytes are no image, yet the file is listed, so Parse takes its name and path without
        // decoding it.
        res.Write("Sprites/Logo.png", "not really a picture");
        var sprites = GameResources.Create([new Sprite { Name = "Old" }]);
        sprites.Parse(res.Store);
        Assert.Equal(["Badge", "Logo"], sprites.Sprites.Select(s => s.Name));
        Assert.Equal("#112233", sprites.Sprites[0].Color.ToHex());
        Assert.Equal("Sprites/Logo.png", sprites.Sprites[1].ImagePath);
        Assert.False(sprites.TryGetSprite("Old", out _));
    }
}
