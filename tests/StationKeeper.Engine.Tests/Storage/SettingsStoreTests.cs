/*
 * Checks how SettingsStore keeps string and int values in one JSON file with a backup beside it,
 * working on real files in a temporary folder. Most tests write through one store and open a
 * second on the same folder, so what they see has come from disk. The damage tests save "good" and
 * then "newer", which leaves "good" in the backup, then spoil the main file and expect the next
 * store to load "good" and keep the spoiled file under another name. LogCapture counts warnings
 * and errors, so it has to be opened before the store whose messages are checked.
 */
using System.Text.Json;
using StationKeeper.Engine.Diagnostics;
using StationKeeper.Engine.Storage;

namespace StationKeeper.Engine.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and theory row, so each gets its own folder name.
    /// Nothing is created here, which lets tests start from a missing folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sk-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Some tests never create the folder, and deleting a missing one would throw.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private string Main => Path.Combine(_dir, SettingsStore.FILE_NAME);
    private string Backup => Main + SettingsStore.BACKUP_SUFFIX;

    /// <summary>
    /// Gives the text of the files set aside, in whatever order the file system lists them, so a
    /// caller expecting several must sort. Folders set aside are not listed.
    /// </summary>
    private string[] CorruptCopies() =>
        Directory.GetFiles(_dir, "*" + SettingsStore.CORRUPT_SUFFIX + "*").Select(File.ReadAllText).ToArray();

    private void WriteRaw(string path, string text)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Opens a new store on the shared folder, so it starts from what earlier calls saved. At least
    /// one value must differ from the saved ones, because Flush returns false when nothing changed
    /// and the assertion here would fail. A second call pushes the first call's file into the
    /// backup. A value that is not an int must be a string, or the cast throws.
    /// </summary>
    private SettingsStore StoreWith(params (string Key, object Value)[] values)
    {
        var store = new SettingsStore(_dir);
        foreach (var (key, value) in values)
        {
            if (value is int i) store.SetInt(key, i);
            else store.SetString(key, (string)value);
        }
        Assert.True(store.Flush());
        return store;
    }

    [Fact]
    public void Values_round_trip_through_one_json_object()
    {
        // Quotes, a line break and letters outside ASCII all have to survive escaping and reading
        // back.
        var snapshot = "{\"level\":3,\"name\":\"Station \\\"A\\\" ünï\"}\n";
        var store = new SettingsStore(_dir);
        // Opening a store must write no file; whether the folder exists by now is left open.
        Assert.Empty(Directory.Exists(_dir) ? Directory.GetFiles(_dir) : []);
        store.SetString("snapshot", snapshot);
        store.SetInt("privacy_policy", 1);
        store.SetInt("negative", int.MinValue);
        Assert.True(store.Flush());

        var again = new SettingsStore(_dir);
        Assert.Equal(snapshot, again.GetString("snapshot"));
        Assert.Equal(1, again.GetInt("privacy_policy"));
        Assert.Equal(int.MinValue, again.GetInt("negative"));

        // Parses the raw file instead of asking a store, to pin the format: an int is stored as a
        // JSON number, not as text.
        using var doc = JsonDocument.Parse(File.ReadAllText(Main));
        Assert.Equal(JsonValueKind.String, doc.RootElement.GetProperty("snapshot").ValueKind);
        Assert.Equal(JsonValueKind.Number, doc.RootElement.GetProperty("privacy_policy").ValueKind);
        Assert.False(File.Exists(Main + SettingsStore.TEMP_SUFFIX));
    }

    [Fact]
    public void Keys_have_one_type_and_the_other_getter_gives_the_default()
    {
        var store = new SettingsStore(_dir);
        Assert.Equal("", store.GetString("IsAppRated"));
        Assert.Equal(7, store.GetInt("missing", 7));

        store.SetString("IsAppRated", "yes");
        Assert.Equal(-1, store.GetInt("IsAppRated", -1));
        // Setting the other type under the same key replaces the value and its type, so the string
        // getter then falls back to its default.
        store.SetInt("IsAppRated", 2);
        Assert.Equal("none", store.GetString("IsAppRated", "none"));
        Assert.Equal(2, store.GetInt("IsAppRated"));
        Assert.True(store.HasKey("IsAppRated"));

        store.DeleteKey("IsAppRated");
        Assert.False(store.HasKey("IsAppRated"));
    }

    [Fact]
    public void Delete_all_is_stored_too()
    {
        var store = StoreWith(("a", 1), ("b", "two"));
        store.DeleteAll();
        Assert.Equal(0, store.Count);
        // An emptied store still has something to write; otherwise the old values would return on
        // the next load.
        Assert.True(store.Flush());
        Assert.Equal(0, new SettingsStore(_dir).Count);
    }

    [Fact]
    public void Flush_writes_only_when_something_changed_and_keeps_the_previous_copy()
    {
        var store = StoreWith(("snapshot", "first"));
        Assert.False(store.Flush());
        // Setting an equal value or deleting a missing key does not mark the store as changed.
        // This matters for the backup, as a needless write would replace the older copy with the
        // current one.
        store.SetString("snapshot", "first");
        Assert.False(store.IsDirty);
        store.DeleteKey("missing");
        Assert.False(store.Flush());

        store.SetString("snapshot", "second");
        Assert.True(store.Save());
        Assert.Equal("second", new SettingsStore(_dir).GetString("snapshot"));
        Assert.Contains("first", File.ReadAllText(Backup));
    }

    [Fact]
    public void A_short_write_after_a_long_one_keeps_nothing_of_the_long_one()
    {
        // The long text comes first so that leftovers in a file or buffer would show. The two
        // remaining values take 26 characters as compact JSON, so the limit of 100 bytes leaves
        // room for layout only.
        var store = StoreWith(("snapshot", new string('x', 20000)), ("n", 3));
        store.SetString("snapshot", "short");
        Assert.True(store.Flush());
        using var doc = JsonDocument.Parse(File.ReadAllText(Main));
        Assert.Equal("short", doc.RootElement.GetProperty("snapshot").GetString());
        Assert.Equal(3, new SettingsStore(_dir).GetInt("n"));
        Assert.True(new FileInfo(Main).Length < 100);
    }

    /// <summary>
    /// The rows run from a text cut short and an empty file to sound JSON of the wrong shape: a
    /// root that is an array, a nested object, a fraction, and 12345678901, which is above
    /// int.MaxValue (2147483647). One value that is neither a string nor an int makes the whole
    /// file unreadable; it is not skipped on its own.
    /// </summary>
    [Theory]
    [InlineData("{\"snapshot\":\"sec")]
    [InlineData("")]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"snapshot\":{\"nested\":1}}")]
    [InlineData("{\"volume\":0.5}")]
    [InlineData("{\"big\":12345678901}")]
    public void Unreadable_main_file_falls_back_to_the_backup_and_is_kept_aside(string broken)
    {
        StoreWith(("snapshot", "good"));
        StoreWith(("snapshot", "newer"));
        File.WriteAllText(Main, broken);

        using var log = new LogCapture();
        var store = new SettingsStore(_dir);

        Assert.Equal("good", store.GetString("snapshot"));
        // Two warnings are expected here, against one when the main file is merely missing and
        // there is nothing to set aside.
        Assert.Equal(2, log.Warnings.Count());
        Assert.Empty(log.Errors);
        Assert.Equal(new[] { broken }, CorruptCopies());
        Assert.Contains("good", File.ReadAllText(Backup));

        // The next flush writes a sound main file again.
        Assert.True(store.Flush());
        // The flush above returned true although no value was set after loading, so a store filled
        // from the backup counts as having something to write.
        Assert.Equal("good", new SettingsStore(_dir).GetString("snapshot"));
    }

    /// <summary>
    /// The first item of each row names the case for the failure message. 0xE4 opens a three-byte
    /// UTF-8 sequence, but the "d" after it cannot continue one. The surrogate rows are plain ASCII
    /// bytes whose escapes name half a pair. The last row is well-formed JSON that is 15 bytes over
    /// the limit: 13 before the x's and 2 after.
    /// </summary>
    public static TheoryData<string, byte[]> UnreadableBytes() => new()
    {
        // One top bit flipped inside a text: not UTF-8 any more.
        { "invalid UTF-8", "{\"snapshot\":\"go"u8.ToArray().Concat(new byte[] { 0xE4 }).Concat("d\"}"u8.ToArray()).ToArray() },
        { "lone surrogate escape", "{\"snapshot\":\"\\ud800\"}"u8.ToArray() },
        { "bad escape in a key", "{\"snap\\udc00\":1}"u8.ToArray() },
        { "above the size limit", "{\"snapshot\":\""u8.ToArray().Concat(Enumerable.Repeat((byte)'x', SettingsStore.MAX_FILE_BYTES)).Concat("\"}"u8.ToArray()).ToArray() },
    };

    [Theory]
    [MemberData(nameof(UnreadableBytes))]
    public void Bytes_that_are_not_good_text_are_the_unreadable_path_too(string why, byte[] bytes)
    {
        StoreWith(("snapshot", "good"));
        StoreWith(("snapshot", "newer"));
        File.WriteAllBytes(Main, bytes);

        using var log = new LogCapture();
        var store = new SettingsStore(_dir);

        // Uses True with a message, not Equal, so a failure names the case.
        Assert.True("good" == store.GetString("snapshot"), why);
        Assert.Equal(2, log.Warnings.Count());
        var aside = Assert.Single(Directory.GetFiles(_dir, "*" + SettingsStore.CORRUPT_SUFFIX + "*"));
        // Compared as bytes, because decoding invalid UTF-8 to text would replace the very bytes
        // that must be kept.
        Assert.Equal(bytes, File.ReadAllBytes(aside));
    }

    [Fact]
    public void A_folder_in_the_files_place_is_moved_aside_with_a_warning_and_the_backup_used()
    {
        StoreWith(("snapshot", "good"));
        StoreWith(("snapshot", "newer"));
        File.Delete(Main);
        Directory.CreateDirectory(Main);
        // A file inside shows that the folder is moved with its contents, not deleted or replaced
        // by an empty one.
        File.WriteAllText(Path.Combine(Main, "inside.txt"), "kept");

        using var log = new LogCapture();
        var store = new SettingsStore(_dir);
        Assert.Equal("good", store.GetString("snapshot"));
        Assert.Contains(log.Warnings, w => w.Message.Contains("a folder stands where the file should be"));
        // Looks for directories, since GetFiles, which CorruptCopies uses, would not find this
        // one.
        var aside = Assert.Single(Directory.GetDirectories(_dir, "*" + SettingsStore.CORRUPT_SUFFIX + "*"));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside.txt")));
        Assert.True(store.Flush());
        Assert.Equal("good", new SettingsStore(_dir).GetString("snapshot"));
    }

    /// <summary>
    /// /dev/zero and /dev/urandom never end and /dev/null ends at once, so loading has to stop by
    /// counting what it reads; waiting for the end of the file would hang.
    /// </summary>
    [Theory]
    [InlineData("/dev/zero")]
    [InlineData("/dev/null")]
    [InlineData("/dev/urandom")]
    public void A_device_linked_in_the_files_place_is_read_no_further_than_the_limit_and_moved_aside(string device)
    {
        // On a system without the device the test passes without checking anything.
        if (!File.Exists(device)) return;
        StoreWith(("snapshot", "good"));
        StoreWith(("snapshot", "newer"));
        File.Delete(Main);
        File.CreateSymbolicLink(Main, device);

        using var log = new LogCapture();
        var store = new SettingsStore(_dir);
        Assert.Equal("good", store.GetString("snapshot"));
        // CorruptCopies would not do here: it reads each copy to its end, and /dev/zero has none.
        var aside = Assert.Single(Directory.GetFiles(_dir, "*" + SettingsStore.CORRUPT_SUFFIX + "*"));
        // The link itself was moved, so it still points to the device.
        Assert.Equal(device, new FileInfo(aside).LinkTarget);
        Assert.True(store.Flush());
        // The flush put a plain file in the link's place and did not write through a link to the
        // device.
        Assert.Null(new FileInfo(Main).LinkTarget);
    }

    [Fact]
    public void Hundreds_of_damaged_copies_of_a_real_file_never_throw_and_never_lose_the_backup()
    {
        var text = "{\"snapshot\":\"{\\\"_gameDataStr\\\":\\\"{\\\\\\\"Params\\\\\\\":[1,2]}\\\"} ünï\",\"privacy_policy\":1}";
        StoreWith(("snapshot", "good"));
        StoreWith(("snapshot", "newer"));
        var sound = System.Text.Encoding.UTF8.GetBytes(text);
        // The fixed seed repeats the same damage on each run, so a failing round can be found
        // again.
        var random = new Random(16);
        for (var round = 0; round < 300; round++)
        {
            var bytes = (byte[])sound.Clone();
            switch (round % 3)
            {
                // Three kinds of damage take turns: one bit flipped, the file cut to between 0 and
                // length - 1 bytes, and one byte replaced. The replacement can equal the old byte,
                // and a flipped bit may only turn one letter into another, so some rounds still
                // load without a warning.
                case 0: bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8)); break;
                case 1: bytes = bytes.AsSpan(0, random.Next(bytes.Length)).ToArray(); break;
                default: bytes[random.Next(bytes.Length)] = (byte)random.Next(256); break;
            }
            File.WriteAllBytes(Main, bytes);
            using var log = new LogCapture();
            var store = new SettingsStore(_dir);
            // Either the damaged file still reads, or the backup is in charge and the damaged one kept.
            if (log.Warnings.Any()) Assert.Equal("good", store.GetString("snapshot"));
            Assert.Empty(log.Errors);
            // No round flushes, so the backup must still be the one written before the loop, and
            // each round starts from the same state.
            Assert.Contains("good", File.ReadAllText(Backup));
        }
    }

    [Fact]
    public void Missing_main_file_with_a_backup_uses_the_backup()
    {
        StoreWith(("snapshot", "good"));
        StoreWith(("snapshot", "newer"));
        File.Delete(Main);
        using var log = new LogCapture();
        Assert.Equal("good", new SettingsStore(_dir).GetString("snapshot"));
        // Nothing is there to set aside, so the single warning is about the missing main file.
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void Both_files_unreadable_starts_empty_and_deletes_neither()
    {
        WriteRaw(Main, "{broken");
        // An empty array is valid JSON but not an object, so it is as unreadable as the broken
        // text.
        WriteRaw(Backup, "[]");
        using var log = new LogCapture();
        var store = new SettingsStore(_dir);
        Assert.Equal(0, store.Count);
        Assert.Equal(3, log.Warnings.Count());
        // Sorted because the listing order is not fixed.
        Assert.Equal(new[] { "[]", "{broken" }, CorruptCopies().Order().ToArray());

        store.SetInt("privacy_policy", 1);
        store.Flush();
        // The second flush matters: by then there is a new main file to become the backup, so both
        // names are written again, and the two files set aside must survive that.
        store.SetInt("privacy_policy", 2);
        store.Flush();
        Assert.Equal(2, CorruptCopies().Length);
    }

    [Fact]
    public void Fresh_folder_starts_empty_without_warnings()
    {
        using var log = new LogCapture();
        // Neither level exists yet. Loading treats this as a normal first start, and the flush
        // creates both folders.
        var store = new SettingsStore(Path.Combine(_dir, "nested", "save"));
        Assert.Equal(0, store.Count);
        Assert.Empty(log.Entries);
        store.SetInt("x", 1);
        Assert.True(store.Flush());
        Assert.True(File.Exists(Path.Combine(_dir, "nested", "save", SettingsStore.FILE_NAME)));
    }

    [Fact]
    public void A_write_killed_before_its_rename_leaves_the_last_good_copy_in_charge()
    {
        StoreWith(("snapshot", "good"));
        // The process died while writing the temporary file: half a file is left beside the real one.
        File.WriteAllText(Main + SettingsStore.TEMP_SUFFIX, "{\"snapshot\":\"ha");
        using (var log = new LogCapture())
        {
            var store = new SettingsStore(_dir);
            Assert.Equal("good", store.GetString("snapshot"));
            // A leftover temporary file is neither read nor reported, as the main file beside it
            // is still whole.
            Assert.Empty(log.Entries);
            store.SetString("snapshot", "after restart");
            Assert.True(store.Flush());
        }
        Assert.Equal("after restart", new SettingsStore(_dir).GetString("snapshot"));
        // The next successful write also gets rid of the leftover.
        Assert.False(File.Exists(Main + SettingsStore.TEMP_SUFFIX));
    }

    [Fact]
    public void A_main_file_cut_short_by_a_crash_never_loses_the_backup()
    {
        StoreWith(("snapshot", "good"), ("privacy_policy", 1));
        StoreWith(("snapshot", "good2"), ("privacy_policy", 1));
        var bytes = File.ReadAllBytes(Main);
        // The cut is at most length - 3, so at least three bytes are missing and the closing brace
        // is lost even if a line break follows it. Steps of 7 land inside keys, values and
        // punctuation without trying each length.
        for (var cut = 1; cut < bytes.Length - 2; cut += 7)
        {
            File.WriteAllBytes(Main, bytes.AsSpan(0, cut).ToArray());
            using var log = new LogCapture();
            var store = new SettingsStore(_dir);
            // The main file held "good2", so reading "good" shows that the values came from the
            // backup and not from a part of the cut file.
            Assert.Equal("good", store.GetString("snapshot"));
            Assert.Equal(1, store.GetInt("privacy_policy"));
            Assert.Contains("good", File.ReadAllText(Backup));
        }
    }

    [Fact]
    public void Failed_write_is_logged_and_kept_for_the_next_flush()
    {
        Directory.CreateDirectory(_dir);
        var blocked = Path.Combine(_dir, "blocked");
        // A plain file under the folder's name makes creating the folder fail, whichever user runs
        // the test.
        File.WriteAllText(blocked, "a file where the folder should be");
        using var log = new LogCapture();
        var store = new SettingsStore(blocked);
        store.SetInt("x", 1);
        Assert.False(store.Flush());
        Assert.Single(log.Errors);
        // Flush also returns false when there is nothing to write, so IsDirty is what tells a
        // failed write apart: the values are still waiting.
        Assert.True(store.IsDirty);
        Assert.Equal(1, store.GetInt("x"));

        // Failing again is not said again; once the folder is usable the pending values are written.
        store.SetInt("x", 2);
        Assert.False(store.Flush());
        Assert.Single(log.Errors);
        File.Delete(blocked);
        Assert.True(store.Flush());
        // The value 2 was set between two failed flushes, so what is written in the end is the
        // latest value, not the one from the first attempt.
        Assert.Equal(2, new SettingsStore(blocked).GetInt("x"));
    }

    [Fact]
    public void A_folder_in_the_backups_place_is_moved_aside_so_writes_keep_working()
    {
        StoreWith(("snapshot", "good"));
        // The main file is sound here, so only the backup's place is blocked. The folder has to
        // move away before a write can turn the old main file into the backup.
        Directory.CreateDirectory(Backup);
        using var log = new LogCapture();
        var store = new SettingsStore(_dir);
        Assert.Equal("good", store.GetString("snapshot"));
        Assert.Single(log.Warnings);
        store.SetString("snapshot", "next");
        Assert.True(store.Flush());
        // Reading this path as a file also shows that the folder no longer stands there.
        Assert.Contains("good", File.ReadAllText(Backup));
        Assert.Single(Directory.GetDirectories(_dir, "*" + SettingsStore.CORRUPT_SUFFIX + "*"));
    }

    [Fact]
    public void Default_folder_is_the_users_local_data_folder()
    {
        Assert.Equal(
            Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "StationKeeper"),
            SettingsStore.DefaultDirectory);
    }

    /// <summary>
    /// Two stores get the same values in the same order, one as a string and one as UTF-8 bytes.
    /// Their files must match byte for byte, so the way a text was passed in leaves no trace on
    /// disk.
    /// </summary>
    [Fact]
    public void A_text_given_as_utf8_is_written_as_its_string_would_be_read_back_as_that_string_and_replaced_in_its_buffer()
    {
        const string TEXT = "{\"money\": 12.5, \"name\": \"Cell \\\"B\\\" – ü\"}\n";
        var asString = new SettingsStore(Path.Combine(_dir, "a"));
        asString.SetString("save", TEXT);
        asString.SetInt("level", 3);
        asString.Flush();
        var asUtf8 = new SettingsStore(Path.Combine(_dir, "b"));
        asUtf8.SetUtf8String("save", System.Text.Encoding.UTF8.GetBytes(TEXT));
        asUtf8.SetInt("level", 3);
        asUtf8.Flush();
        Assert.Equal(File.ReadAllBytes(asString.FilePath), File.ReadAllBytes(asUtf8.FilePath));

        Assert.Equal(TEXT, asUtf8.GetString("save"));
        // A text set as UTF-8 is still a string to the getters, so GetInt gives its default of 0.
        Assert.Equal(0, asUtf8.GetInt("save"));
        Assert.True(asUtf8.HoldsUtf8String("save", System.Text.Encoding.UTF8.GetBytes(TEXT)));
        // The same text set as a string does not count: HoldsUtf8String is true only when the
        // value was given as UTF-8 and its bytes match.
        Assert.False(asString.HoldsUtf8String("save", System.Text.Encoding.UTF8.GetBytes(TEXT)));

        // A shorter text goes into the same buffer; what is read and written is that text alone.
        asUtf8.SetUtf8String("save", "{}"u8);
        Assert.True(asUtf8.IsDirty);
        // Only two bytes are in use now, so the tail of the longer text must not count as part of
        // the value.
        Assert.False(asUtf8.HoldsUtf8String("save", System.Text.Encoding.UTF8.GetBytes(TEXT)));
        Assert.Equal("{}", asUtf8.GetString("save"));
        asUtf8.Flush();
        // Read by a new store, so leftovers of the longer text in the file would show as well.
        Assert.Equal("{}", new SettingsStore(Path.Combine(_dir, "b")).GetString("save"));
    }
}
