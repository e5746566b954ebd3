/*
 * Mutate takes a good save from SavedGameFixture, damages it in one of ten ways and writes it to a
 * fresh folder; the test then starts a game on that folder, steps it and inspects the log and the
 * values. Damage is done either to the bytes of the settings file or to the parsed snapshot, where
 * Collect lists the nodes to choose from and Replace swaps one. The choices come from one seeded
 * generator, so the rounds are the same in each run.
 */
using System.Text;
using System.Text.Json.Nodes;
using StationKeeper.Engine.Storage;
using StationKeeper.Game.Systems;

namespace StationKeeper.Game.Tests.Systems;

/// <summary>
/// Hundreds of damaged copies of a real save, each loaded by the real game: none throws, none logs an error,
/// none leaves a value the game cannot use, and every one the game could not take whole is kept beside the save.
/// </summary>
public sealed class SaveFuzzTests
{
    private const int MUTATIONS = 300;
    /// <summary>
    /// A fixed seed lets a failing round be repeated. Adding or removing a single draw in Mutate
    /// shifts the damage in all later rounds.
    /// </summary>
    private const int SEED = 16;

    /// <summary>
    /// Mutate picks from this list by position: 0 to 4 are wrong types, 5 to 9 huge numbers, 10 to
    /// 12 negatives, 13 to 15 non-finite values and 16 to 18 unknown kinds. An entry added in the
    /// middle means changing those ranges too.
    /// </summary>
    private static readonly string[] Odd =
    [
        "\"x\"", "true", "null", "[]", "{}", "1e30", "3.4e38", "1e39", "2147483648", "99999999999", "-1", "-2147483648", "-0.5",
        "\"NaN\"", "\"Infinity\"", "\"-Infinity\"", "999", "0", "1.5",
    ];

    [Fact]
    public void Hundreds_of_damaged_saves_load_without_an_exception_and_leave_nothing_the_game_cannot_use()
    {
        var random = new System.Random(SEED);
        var kinds = new Dictionary<string, int>();
        var kept = 0;
        for (var round = 0; round < MUTATIONS; round++)
        {
            var saveDir = Path.Combine(Path.GetTempPath(), "sk-fuzz-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(saveDir);
            try
            {
                var (kind, stored) = Mutate(random, saveDir);
                kinds[kind] = kinds.GetValueOrDefault(kind) + 1;
                var context = $"round {round} ({kind})";
                using var game = new GameHarness(skipTutorial: true, saveDir: saveDir, seed: round);
                // Several frames run before the log is read, so that errors which appear only when
                // a loaded value is used are caught as well.
                game.Step(10);

                var errors = game.Log.Errors.Select(e => e.Message).ToList();
                Assert.True(errors.Count == 0, $"{context}: {string.Join(" | ", errors)}\n{stored}");
                SavedGameFixture.AssertUsable(game, context);
                // A copy is demanded only when the game warned about the save; damage it accepted
                // without either warning needs none.
                var complained = game.Log.Warnings.Any(w => w.Message.StartsWith("(0004)") || w.Message.StartsWith("(0005)"));
                if (complained && stored is { Length: > 0 })
                {
                    // What the store held is kept as it was (a text the store itself could not read is kept by the store).
                    var copy = game.Resolve<SaveSystem>().LastKeptCopy;
                    Assert.True(copy is not null && File.ReadAllText(copy) == stored, $"{context}: not kept\n{stored}");
                    kept++;
                }
            }
            finally
            {
                Directory.Delete(saveDir, true);
            }
        }
        // Mutate has ten kind names, and at least nine must have come up, so the run cannot pass
        // by repeating a few sorts of damage.
        Assert.True(kinds.Count >= 9, string.Join(", ", kinds));
        // With 300 rounds the bound is 75, so at least 76 saves must have been kept; otherwise the
        // check on copies would hardly be exercised.
        Assert.True(kept > MUTATIONS / 4, $"only {kept} saves were kept aside");
    }

    /// <summary>Writes one damaged save into <paramref name="saveDir"/>: its kind, and the snapshot text the store will hand the game (none when the damage is in the file's bytes).</summary>
    private static (string Kind, string? Stored) Mutate(System.Random random, string saveDir)
    {
        var kind = random.Next(10);
        if (kind <= 1)
        {
            // Damage to the file itself: a flipped bit or a cut, the backup holding the good copy.
            SavedGameFixture.Store(saveDir, SavedGameFixture.Text);
            var file = Path.Combine(saveDir, SettingsStore.FILE_NAME);
            var bytes = File.ReadAllBytes(file);
            // Shifting 1 by 0 to 7 flips exactly one bit. The cut below keeps from 0 to Length - 1
            // bytes, so at least one is lost and the file may end up empty.
            if (kind == 0) bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
            else bytes = bytes.AsSpan(0, random.Next(bytes.Length)).ToArray();
            File.WriteAllBytes(file, bytes);
            var read = new SettingsStore(saveDir);
            // Reading it may already have moved it aside: the game then gets what the store reads (the backup).
            return (kind == 0 ? "bit flip" : "truncation", read.TryGetString(SaveSystem.KEY, out var s) ? s : null);
        }

        var root = SavedGameFixture.Open(SavedGameFixture.Text);
        var leaves = new List<JsonValue>();
        var containers = new List<JsonNode>();
        Collect(root, leaves, containers);
        string name;
        switch (kind)
        {
            case 2:
                name = "member deleted";
                var parent = containers[random.Next(containers.Count)];
                // An empty container has nothing to remove, so such a round loads the save
                // undamaged. The root is in the list as well, so a whole record can disappear.
                if (parent is JsonObject o && o.Count > 0) o.Remove(o.ElementAt(random.Next(o.Count)).Key);
                else if (parent is JsonArray a && a.Count > 0) a.RemoveAt(random.Next(a.Count));
                break;
            case 3:
                name = "duplicated";
                var arrays = containers.OfType<JsonArray>().Where(x => x.Count > 0).ToList();
                var array = arrays[random.Next(arrays.Count)];
                var times = 1 + random.Next(3);
                // A JsonNode can have only one parent, so adding the element itself would throw;
                // hence the clone. The array grows as the loop runs, and a copy may be copied
                // again.
                for (var i = 0; i < times; i++) array.Add(array[random.Next(array.Count)]!.DeepClone());
                break;
            case 4:
                name = "wrong type";
                // The text "null" parses to a C# null, which is why Replace accepts a nullable
                // node.
                Replace(leaves[random.Next(leaves.Count)], JsonNode.Parse(Odd[random.Next(5)]));
                break;
            case 5:
                name = "huge number";
                Replace(leaves[random.Next(leaves.Count)], JsonNode.Parse(Odd[5 + random.Next(5)]));
                break;
            case 6:
                name = "negative number";
                Replace(leaves[random.Next(leaves.Count)], JsonNode.Parse(Odd[10 + random.Next(3)]));
                break;
            case 7:
                name = "non-finite";
                // JSON has no literal for these values, so they are written as strings.
                Replace(leaves[random.Next(leaves.Count)], JsonNode.Parse(Odd[13 + random.Next(3)]));
                break;
            case 8:
                name = "unknown kind";
                // The array test must come first: IsKindMember asks for a property name, which
                // throws for a value whose parent is an array.
                var kindsOf = leaves.Where(l => l.Parent is JsonArray || IsKindMember(l)).ToList();
                Replace(kindsOf[random.Next(kindsOf.Count)], JsonNode.Parse(Odd[16 + random.Next(3)]));
                break;
            default:
                name = "long string";
                var text = new StringBuilder();
                var length = random.Next(2) == 0 ? 100 : 200_000;
                for (var i = 0; i < length; i++) text.Append((char)('a' + random.Next(26)));
                // Half of the time the text takes the place of a whole record, otherwise of a
                // single value.
                if (random.Next(2) == 0) root[SavedGameFixture.RecordMembers[random.Next(5)]] = text.ToString();
                else Replace(leaves[random.Next(leaves.Count)], JsonValue.Create(text.ToString()));
                break;
        }
        var stored = SavedGameFixture.Close(root);
        SavedGameFixture.Store(saveDir, stored);
        // The text returned is exactly the one stored, so the test can compare the kept copy with
        // it character for character.
        return (name, stored);
    }

    private static bool IsKindMember(JsonValue leaf)
    {
        var name = leaf.GetPropertyName();
        return name is "Type" or "GameParamType" or "Level" or "Id";
    }

    /// <summary>
    /// Walks the tree depth first. Null members and elements are skipped, so they are never picked
    /// for replacement.
    /// </summary>
    private static void Collect(JsonNode node, List<JsonValue> leaves, List<JsonNode> containers)
    {
        switch (node)
        {
            case JsonObject o:
                containers.Add(o);
                foreach (var (_, child) in o) if (child is not null) Collect(child, leaves, containers);
                break;
            case JsonArray a:
                containers.Add(a);
                foreach (var child in a) if (child is not null) Collect(child, leaves, containers);
                break;
            case JsonValue v:
                leaves.Add(v);
                break;
        }
    }

    /// <summary>
    /// The leaf must still be attached to its parent, because the swap goes through it. Afterwards
    /// the leaf is detached, which does no harm since a save gets one replacement at most.
    /// </summary>
    private static void Replace(JsonValue leaf, JsonNode? with)
    {
        switch (leaf.Parent)
        {
            case JsonObject o: o[leaf.GetPropertyName()] = with; break;
            case JsonArray a: a[leaf.GetElementIndex()] = with; break;
        }
    }
}
