/*
 * Tests the analytics path from a game event to the text on disk. AnalyticsTests sends events
 * through AnalyticsSystem into an in-memory recorder and compares the readable line of each
 * record, which covers the choice of back-ends, names, keys and payload handling.
 * AnalyticsLogFileTests writes real files in a temporary folder and covers the JSON format,
 * rotation, allocation and failing writes. An AnalyticsSystem has to be connected before it passes
 * events on, so both classes call Connect before the events they want recorded.
 */
using System.Text.Json;
using StationKeeper.Game.Core;
using StationKeeper.Game.Systems;

namespace StationKeeper.Game.Tests.Systems;

/// <summary>
/// The test framework creates a new instance for every case, so each one starts with its own
/// recorder and connected system.
/// </summary>
public sealed class AnalyticsTests
{
    private readonly AnalyticsRecorder _recorder = new();
    private readonly AnalyticsSystem _analytics;

    public AnalyticsTests()
    {
        _analytics = new AnalyticsSystem(_recorder);
        _analytics.Connect();
        // Connecting leaves a setup record of its own, which is removed so that the tests see only
        // the events they send.
        _recorder.Entries.Clear();
    }

    /// <summary>
    /// Each row holds an event, its payload and the lines expected in delivery order, written as
    /// service, call, name and parameters. BuyPoint with 2 and 5, for example, becomes the
    /// parameter 2_5 for one service and the name point_2_5 for another. An empty list means that
    /// no back-end reports the event, and payload values an event does not use, such as the error
    /// code and text of RewardErrorDisplay, leave no trace.
    /// </summary>
    public static TheoryData<GameEvents, object[], string[]> Mappings => new()
    {
        { GameEvents.BuyPoint, [2, 5], ["metrics reportEvent buy_point {\"point\":\"2_5\"}", "publisher unlock point_2_5 {\"condition\":\"buy\"}"] },
        { GameEvents.TutorialStepComplete, [1, 3], ["metrics reportEvent tutorial_1_3 {}", "publisher tutorial room_1 {\"step\":3}"] },
        { GameEvents.LevelStart, [1f], ["metrics reportEvent level_start {\"id\":1}", "publisher levelStart level_1 {\"number\":1,\"text1\":\"\",\"text2\":\"\"}"] },
        { GameEvents.LevelFinish, [2f], ["metrics reportEvent level_finish {\"id\":2}", "publisher levelFinished level_2 {\"result\":\"win\",\"text1\":\"\",\"text2\":\"\",\"text3\":\"\"}"] },
        { GameEvents.BuyUpgrade, [GameParamType.Speed], ["metrics reportEvent upgrade {\"param\":\"Speed\"}", "publisher unlock upgrade_Speed {\"condition\":\"buy\"}"] },
        { GameEvents.AdOffer, ["speed"], ["metrics reportEvent ad_offer {\"type\":\"speed\"}", "publisher adOffer speed {}"] },
        { GameEvents.RewardCanceled, [AdPlacement.BoostSpeedUp], ["metrics reportEvent reward_cancel {\"placement\":\"BoostSpeedUp\"}"] },
        { GameEvents.RewardErrorDisplay, [AdPlacement.BoostSpeedUp, 3, "net"], ["metrics reportEvent reward_error_display {\"placement\":\"BoostSpeedUp\"}"] },
        { GameEvents.BannerShowed, [], ["metrics reportEvent banner_showed {}"] },
        { GameEvents.SWATMissionComplete, [], ["metrics reportEvent swat_mission_complete {}"] },
        { GameEvents.TakePrisoner, [], [] },
        { GameEvents.SaveLoaded, [], [] },
        // A payload shorter than its event expects reads as empty, never as a crash.
        { GameEvents.BuyPoint, [], ["metrics reportEvent buy_point {\"point\":\"_\"}", "publisher unlock point__ {\"condition\":\"buy\"}"] },
    };

    [Theory]
    [MemberData(nameof(Mappings))]
    public void Each_event_goes_to_its_back_ends_under_its_fixed_name_and_keys(GameEvents gameEvent, object[] payload, string[] expected)
    {
        _analytics.SendEvent(gameEvent, payload);
        Assert.Equal(expected, _recorder.Lines);
    }

    [Fact]
    public void Every_reported_event_flushes_the_first_services_buffer()
    {
        _analytics.SendEvent(GameEvents.BuyPoint, [1, 1]);
        _analytics.SendEvent(GameEvents.TakePrisoner, []);
        _analytics.SendEvent(GameEvents.BannerHidden, []);
        // Three events give two flushes, because TakePrisoner is reported nowhere and so flushes
        // nothing.
        Assert.Equal(2, _recorder.Flushes);
    }

    [Fact]
    public void A_spend_batch_carries_negative_rooms_and_null_income_only_keys_and_is_read_before_the_reset()
    {
        var spend = new SoftReceivedEventData(SoftReceivedType.spend);
        // Places are summed up by room: the first cashier of room 1 lands in room_1 and the
        // cashier of room 2 in room_2.
        spend.UpdateParam(SoftReceivedPlace.cashier_1_room_1, -40);
        spend.UpdateParam(SoftReceivedPlace.cashier_room_2, -7);
        _analytics.SendEvent(GameEvents.SoftReceived, [spend]);
        // The batch is cleared before the recorded lines are compared, so the amounts survive only
        // if they were read during SendEvent.
        spend.Reset();

        // The same batch goes out in two shapes. The first service gets every amount as text, with
        // "0" for the unused ones; the second gets numbers, with null for the four keys that only
        // income can fill.
        Assert.Equal(
        [
            "metrics reportEvent transaction {\"type\":\"spend\",\"room_1\":\"-40\",\"room_2\":\"-7\",\"room_3\":\"0\",\"swat_mission\":\"0\",\"auto_income_room_1\":\"0\",\"auto_income_room_2\":\"0\",\"reward_case\":\"0\"}",
            "events logEvent transaction {\"type\":\"spend\",\"room_1\":-40,\"room_2\":-7,\"room_3\":0,\"swat_mission\":null,\"auto_income_room_1\":null,\"auto_income_room_2\":null,\"reward_case\":null}",
        ], _recorder.Lines);
    }

    [Fact]
    public void An_income_batch_of_zeros_is_still_sent_with_all_eight_keys()
    {
        // Nothing was added to this batch. For income the four keys that are null in a spend batch
        // carry 0, so all of its amounts are present.
        _analytics.SendEvent(GameEvents.SoftReceived, [new SoftReceivedEventData(SoftReceivedType.income)]);

        Assert.Equal(
        [
            "metrics reportEvent transaction {\"type\":\"income\",\"room_1\":\"0\",\"room_2\":\"0\",\"room_3\":\"0\",\"swat_mission\":\"0\",\"auto_income_room_1\":\"0\",\"auto_income_room_2\":\"0\",\"reward_case\":\"0\"}",
            "events logEvent transaction {\"type\":\"income\",\"room_1\":0,\"room_2\":0,\"room_3\":0,\"swat_mission\":0,\"auto_income_room_1\":0,\"auto_income_room_2\":0,\"reward_case\":0}",
        ], _recorder.Lines);
    }

    [Fact]
    public void A_batch_of_an_unknown_type_gives_no_typed_parameters()
    {
        // A type outside the enum yields an empty parameter list and no exception.
        Assert.Empty(new SoftReceivedEventData((SoftReceivedType)5).GetDataForFirebase());
        // Eight is the type plus seven amounts.
        Assert.Equal(8, new SoftReceivedEventData(SoftReceivedType.income).GetDataForAppMetric().Count);
    }

    [Fact]
    public void Connect_sets_every_back_end_up_in_order_and_only_the_last_calls_back_once()
    {
        // A separate system is needed because the one from the constructor is already connected.
        var recorder = new AnalyticsRecorder();
        var analytics = new AnalyticsSystem(recorder);
        var connected = 0;
        // The handler is attached before Connect, since the callback has already come by the time
        // Connect returns.
        analytics.OnConnected += () => connected++;

        // Before the first service is set up, it drops what it is sent.
        analytics.SendEvent(GameEvents.BannerShowed, []);
        Assert.Empty(recorder.Entries);

        analytics.Connect();
        Assert.Equal(1, connected);
        // The setup record has a null name, which prints as nothing between two spaces.
        Assert.Equal(["sessions initialize  {}"], recorder.Lines);
        Assert.Collection(analytics.Wrappers,
            w => Assert.IsType<AppMetricAnalyticsWrapper>(w),
            w => Assert.IsType<FirebaseWrapper>(w),
            w => Assert.IsType<GameAnalyticsWrapper>(w));
    }
}

/// <summary>
/// Every test gets its own folder, and the log in it is disposed when the test method ends, before
/// Dispose deletes the folder.
/// </summary>
public sealed class AnalyticsLogFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sk-analytics-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that is missing or still in use must not fail a test that has already passed;
        // the leftover only stays in the temporary directory.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Covers the different kinds of value a field can hold. The character field takes 3 characters
    /// from index 1 of "[2_5]", which gives 2_5 and shows that the range is respected.
    /// </summary>
    private static readonly AnalyticsField[] _params =
    [
        AnalyticsField.Of("room_1", -40), AnalyticsField.Of("swat_mission", null), AnalyticsField.Of("id", 1.5f),
        AnalyticsField.Of("type", "spend"), AnalyticsField.Of("ok", true),
        AnalyticsField.OfDecimalText("room_2", -7), AnalyticsField.OfChars("point", "[2_5]".ToCharArray(), 1, 3),
    ];

    private static AnalyticsField Name(string? name) => AnalyticsField.OfText(AnalyticsTexts.NAME, name);

    [Fact]
    public void Each_call_is_one_json_line_with_its_five_keys_in_the_invariant_culture()
    {
        // A fixed clock makes the timestamp predictable, so the whole line can be compared as
        // text.
        using var log = new AnalyticsLogFile(_dir, utcNow: () => new DateTime(2026, 12, 25, 1, 2, 3, DateTimeKind.Utc));
        log.Write("metrics", "reportEvent", Name("transaction"), _params);
        log.Write("sessions", "initialize", Name(null), []);

        var lines = File.ReadAllLines(log.FilePath);
        Assert.Equal(2, lines.Length);
        // Comparing raw text also pins the key order and the number format: -40 and 1.5 are bare
        // numbers, while -7 is quoted because it was given as decimal text.
        Assert.Equal("{\"ts\":\"2026-12-25T01:02:03Z\",\"sdk\":\"metrics\",\"call\":\"reportEvent\",\"name\":\"transaction\","
            + "\"params\":{\"room_1\":-40,\"swat_mission\":null,\"id\":1.5,\"type\":\"spend\",\"ok\":true,\"room_2\":\"-7\",\"point\":\"2_5\"}}", lines[0]);
        // A null name is still written, as a JSON null, so every line keeps its five keys.
        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal(JsonValueKind.Null, second.RootElement.GetProperty("name").ValueKind);
    }

    [Fact]
    public void The_file_is_rotated_before_it_passes_its_limit_and_the_newest_lines_are_kept()
    {
        // A line here takes roughly 110 bytes, so only eight or nine fit under the limit and a
        // hundred writes rotate the file many times.
        const long max = 1000;
        using var log = new AnalyticsLogFile(_dir, max);
        for (var i = 0; i < 100; i++)
            log.Write("metrics", "reportEvent", Name("buy_point"), [AnalyticsField.OfText("point", $"1_{i}")]);

        Assert.True(new FileInfo(log.FilePath).Length <= max);
        Assert.True(new FileInfo(log.RotatedPath).Length <= max);
        var current = File.ReadAllLines(log.FilePath);
        Assert.Contains("\"point\":\"1_99\"", current[^1]);
        var rotated = File.ReadAllLines(log.RotatedPath);
        // The two files hold the newest lines without a gap.
        var all = rotated.Concat(current).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("params").GetProperty("point").GetString()).ToList();
        // The number after the underscore in the oldest kept line is where the sequence must
        // start. If it were 84, the two files together would have to hold 1_84 to 1_99 in order,
        // with none missing or doubled.
        var first = int.Parse(all[0]!.Split('_')[1]);
        Assert.Equal(Enumerable.Range(first, 100 - first).Select(i => $"1_{i}"), all);
    }

    [Fact]
    public void Events_reported_again_and_again_write_their_lines_without_allocating()
    {
        using var log = new AnalyticsLogFile(_dir);
        var analytics = new AnalyticsSystem(log);
        analytics.Connect();
        var income = new SoftReceivedEventData(SoftReceivedType.income);
        // Every payload is made beforehand: the game passes kept arrays and boxes (the event provider's part).
        var purchases = Enumerable.Range(0, 200).Select(i => new object[] { 1 + i % 3, i }).ToArray();
        var levels = Enumerable.Range(0, 200).Select(i => new object[] { (float)i }).ToArray();
        object[] batch = [income];
        object[] offer = [AdRewardType.vip_prisoner];
        // Sends one event of each of four shapes with values that change by index, so the
        // measurement covers building new names and numbers and not only repeating old ones.
        void Send(int i)
        {
            income.UpdateParam(SoftReceivedPlace.cashier_1_room_1, 1000 + i);
            analytics.SendEvent(GameEvents.SoftReceived, batch);
            // Names made of values never sent before ("point_2_101", "level_57").
            analytics.SendEvent(GameEvents.BuyPoint, purchases[i]);
            analytics.SendEvent(GameEvents.LevelFinish, levels[i]);
            analytics.SendEvent(GameEvents.AdOffer, offer);
        }
        // Ten unmeasured rounds let one-time costs such as JIT compilation and first use of
        // buffers pass.
        for (var i = 0; i < 10; i++) Send(i);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Starts at 10 so that the measured purchases and levels have names not yet sent during
        // the warm-up.
        for (var i = 10; i < purchases.Length; i++) Send(i);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        var lines = File.ReadAllLines(log.FilePath);
        // Index 103 gives room 1 + 103 % 3 = 2 and index 197 gives room 3. These indexes and 199
        // lie in the measured rounds, so the lines prove that those rounds really wrote to the
        // file.
        Assert.Contains(lines, l => l.Contains("\"name\":\"point_2_103\"") && l.Contains("\"sdk\":\"publisher\""));
        Assert.Contains(lines, l => l.Contains("\"name\":\"buy_point\"") && l.Contains("\"point\":\"3_197\""));
        Assert.Contains(lines, l => l.Contains("\"name\":\"level_199\""));
    }

    [Fact]
    public void A_log_that_cannot_be_written_warns_once_and_the_game_goes_on()
    {
        // The parent folder is created first, then a folder under the log's own file name blocks
        // the file.
        Directory.CreateDirectory(_dir);
        // A folder where the file should be: every write fails.
        Directory.CreateDirectory(Path.Combine(_dir, AnalyticsLogFile.FILE_NAME));
        // The capture starts before the log exists, so a warning raised while it is being created
        // would be counted too.
        using var capture = new Engine.Diagnostics.LogCapture();
        using var log = new AnalyticsLogFile(_dir);
        log.Write("metrics", "reportEvent", Name("a"), []);
        log.Write("metrics", "reportEvent", Name("b"), []);
        // Both writes fail, but only one warning may appear, and neither call may throw or log an
        // error.
        Assert.Single(capture.Warnings);
        Assert.Empty(capture.Errors);
    }
}
