/*
 * Checks how ConnectionSystem finds out whether a host answers and how it takes server time from
 * the answer's Date header. Start binds a FixedAnswer handler and sets the host; Check then runs
 * one check and steps frames until the Connected event brings the result. Tests of an unchanged
 * clock make one good check first, change the handler's fields and check again. The refused port
 * test passes no handler and aims at a closed loopback port instead.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using StationKeeper.Engine.Container;
using StationKeeper.Game.Config;
using StationKeeper.Game.Systems;

namespace StationKeeper.Game.Tests.Systems;

public sealed class ConnectionSystemTests
{
    /// <summary>Answers every request itself, with the "date" header it is given (none when null).</summary>
    private sealed class FixedAnswer(string? date, HttpStatusCode status = HttpStatusCode.OK) : HttpMessageHandler
    {
        public int Requests;
        /// <summary>
        /// Date and Status can be changed between checks, so one harness can get a good answer
        /// first and a different one next.
        /// </summary>
        public string? Date = date;
        public HttpStatusCode Status = status;

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // The request may be sent from a thread other than the test's, so the count is raised
            // atomically.
            Interlocked.Increment(ref Requests);
            var response = new HttpResponseMessage(Status);
            // Added without validation because some tests send texts that are no HTTP date, such
            // as "yesterday", which a plain Add would refuse with an exception.
            if (Date is not null) response.Headers.TryAddWithoutValidation("Date", Date);
            return Task.FromResult(response);
        }
    }

    private static GameHarness Start(HttpMessageHandler? handler, string host)
    {
        var harness = new GameHarness(skipTutorial: true, beforeFinish: handler is null ? null : c => c.BindInstance(handler));
        harness.Resolve<ProjectSettings>().Host = host;
        harness.StepUntilPlaying();
        return harness;
    }

    /// <summary>Runs the check and steps frames until its answer arrives (at most 15 s of real time).</summary>
    private static List<bool> Check(GameHarness harness, bool setTime)
    {
        var answers = new List<bool>();
        var connection = harness.Resolve<ConnectionSystem>();
        // Subscribed before the check starts, because the answer can come within the call itself,
        // as it does without a host.
        connection.Connected += answers.Add;
        connection.RunCheckConnection(setTime);
        var clock = Stopwatch.StartNew();
        // On a timeout the list stays empty, and the caller's comparison with its one expected
        // answer fails.
        while (answers.Count == 0 && clock.Elapsed < TimeSpan.FromSeconds(15))
        {
            harness.Step();
            // Gives the request real time to finish. Game time moves on with each step meanwhile,
            // so later clock checks measure against game time.
            if (answers.Count == 0) Thread.Sleep(1);
        }
        // This is a new delegate, but it equals the subscribed one because target and method are
        // the same, so the removal works.
        connection.Connected -= answers.Add;
        return answers;
    }

    [Fact]
    public void Without_a_host_the_check_answers_false_at_once_and_sends_nothing()
    {
        var handler = new FixedAnswer("Fri, 25 Dec 2026 01:02:03 GMT");
        using var harness = Start(handler, "");
        var answers = new List<bool>();
        var connection = harness.Resolve<ConnectionSystem>();
        connection.Connected += answers.Add;
        connection.RunCheckConnection(true);

        // No frame has been stepped since the call, so the answer must have come from inside
        // RunCheckConnection.
        Assert.Equal([false], answers);
        Assert.Equal(0, handler.Requests);
        Assert.Equal(0, connection.RequestsSent);
        harness.AssertNoErrors();
    }

    [Fact]
    public void The_hosts_date_becomes_server_time_which_then_runs_with_the_game()
    {
        var handler = new FixedAnswer("Fri, 25 Dec 2026 01:02:03 GMT");
        using var harness = Start(handler, "http://clock.stationkeeper.test/");
        var connection = harness.Resolve<ConnectionSystem>();

        Assert.Equal([true], Check(harness, setTime: true));
        var expected = new DateTime(2026, 12, 25, 1, 2, 3, DateTimeKind.Utc);
        var set = connection.ServerTime.ToUniversalTime();
        // The clock may have run on for up to a second since it was set, but it must not be behind
        // the header's date.
        Assert.InRange((set - expected).TotalSeconds, 0, 1);

        harness.StepSeconds(2f);
        Assert.InRange((connection.ServerTime.ToUniversalTime() - set).TotalSeconds, 1.95, 2.05);
        Assert.Equal(1, handler.Requests);
        harness.AssertNoErrors();
    }

    /// <summary>A first good check sets the clock; the next check's answer must only let it run on with the game.</summary>
    private static void AssertClockOnlyRanOn(GameHarness harness, DateTime set, double setAtGameSeconds)
    {
        // If the clock was set at game second 10 and is read at 12.5, ran is 2.5 and the clock
        // must have moved by 2.45 to 2.55 seconds.
        var ran = harness.World.Time.Time - setAtGameSeconds;
        var now = harness.Resolve<ConnectionSystem>().ServerTime;
        Assert.InRange((now - set).TotalSeconds, ran - 0.05, ran + 0.05);
    }

    /// <summary>
    /// The dates fail in different ways: plain text, the right layout ending in UTC instead of GMT,
    /// an ISO date, and no header at all.
    /// </summary>
    [Theory]
    [InlineData("yesterday")]
    [InlineData("Fri, 25 Dec 2026 01:02:03 UTC")]
    [InlineData("2026-12-25T01:02:03Z")]
    [InlineData(null)]
    public void A_date_that_does_not_match_is_a_warning_answers_false_and_leaves_server_time_as_it_was(string? date)
    {
        var handler = new FixedAnswer("Thu, 24 Dec 2026 10:00:00 GMT");
        using var harness = Start(handler, "http://clock.stationkeeper.test/");
        var connection = harness.Resolve<ConnectionSystem>();
        Assert.Equal([true], Check(harness, setTime: true));
        var set = connection.ServerTime;
        var setAt = harness.World.Time.Time;

        handler.Date = date;
        Assert.Equal([false], Check(harness, setTime: true));
        AssertClockOnlyRanOn(harness, set, setAt);
        Assert.Contains(harness.Log.Warnings, w => w.Message.Contains("does not match", StringComparison.Ordinal));
        harness.AssertNoErrors();
    }

    /// <summary>
    /// An error status still proves that the host was reached, so both cases expect true.
    /// </summary>
    [Theory]
    [InlineData(HttpStatusCode.OK)]
    [InlineData(HttpStatusCode.InternalServerError)]
    public void Any_answer_counts_as_connected_and_a_check_without_time_leaves_server_time_alone(HttpStatusCode status)
    {
        var handler = new FixedAnswer("Thu, 24 Dec 2026 10:00:00 GMT");
        using var harness = Start(handler, "https://clock.stationkeeper.test/");
        var connection = harness.Resolve<ConnectionSystem>();
        Assert.Equal([true], Check(harness, setTime: true));
        var set = connection.ServerTime;
        var setAt = harness.World.Time.Time;

        // This date is about fifteen hours later than the first, so the clock would visibly jump
        // if the check used it although setTime is false.
        handler.Date = "Fri, 25 Dec 2026 01:02:03 GMT";
        handler.Status = status;
        Assert.Equal([true], Check(harness, setTime: false));
        AssertClockOnlyRanOn(harness, set, setAt);
        Assert.Empty(harness.Log.Warnings);
    }

    [Fact]
    public void A_refused_local_port_answers_false_without_an_exception()
    {
        // Port 0 lets the system pick a free port. Stopping the listener gives a port number on
        // which most likely nothing listens, so the connection is refused.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        using var harness = Start(null, $"http://127.0.0.1:{port}/");

        Assert.Equal([false], Check(harness, setTime: true));
        // Still the zero date, only run on by the frames.
        Assert.Equal(1, harness.Resolve<ConnectionSystem>().ServerTime.Year);
        harness.AssertNoErrors();
    }

    /// <summary>
    /// One text is no address at all and the other is well formed but has a scheme other than http
    /// or https; both must be turned down before a request is sent.
    /// </summary>
    [Theory]
    [InlineData("not a web address")]
    [InlineData("ftp://clock.stationkeeper.test/")]
    public void A_host_that_is_not_a_web_address_is_a_warning_and_answers_false(string host)
    {
        var handler = new FixedAnswer("Fri, 25 Dec 2026 01:02:03 GMT");
        using var harness = Start(handler, host);

        Assert.Equal([false], Check(harness, setTime: true));
        Assert.Equal(0, handler.Requests);
        Assert.Single(harness.Log.Warnings);
    }
}
