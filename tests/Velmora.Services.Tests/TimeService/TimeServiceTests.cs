/*
 * Checks TimeServiceClient, partly by fetching from a LocalTimeServer and partly by giving bytes
 * straight to Parse. xUnit makes a new instance of the class for each test case, so each has its
 * own server, started in the constructor and closed in Dispose, and a Fault or ClockOffset set in
 * one cannot reach another. The failures tested here come back as an answer with Ok false and a
 * reason in Error, not as an exception.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Velmora.Services.TimeService;

namespace Velmora.Services.Tests.TimeService;

public sealed class TimeServiceTests : IDisposable
{
    static readonly DateTime Fixed = new(2026, 12, 24, 10, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// The clock stands still, so answers can be compared exactly. The slow delay of 5 seconds is
    /// longer than the timeouts used here, so a slow server always runs into them.
    /// </summary>
    readonly LocalTimeServer server = new(new TimeServerOptions { UtcClock = () => Fixed, SlowDelay = TimeSpan.FromSeconds(5) });

    public TimeServiceTests() => server.Start();

    public void Dispose() => server.Dispose();

    TimeServiceClient Client(double timeoutSeconds = 3) => new(server.Endpoint, TimeSpan.FromSeconds(timeoutSeconds));

    [Fact]
    public async Task The_server_answers_a_plain_get_with_its_clock_and_offset_as_utc()
    {
        server.ClockOffset = TimeSpan.FromHours(30);
        using var client = Client();
        var answer = await client.FetchAsync();
        Assert.True(answer.Ok, answer.Error);
        // 10:00 on the 24th plus 30 hours is 16:00 on the 25th, so the offset has to carry over
        // midnight.
        Assert.Equal(Fixed.AddHours(30), answer.UtcTime);
        // DateTime equality ignores the kind, so the kind needs its own check.
        Assert.Equal(DateTimeKind.Utc, answer.UtcTime!.Value.Kind);
        Assert.Equal("2026-12-25T16:00:00.0000000", answer.RawDateTime);   // no zone suffix on the wire
    }

    [Theory]
    [InlineData(TimeServerFault.ErrorStatus, "500")]
    [InlineData(TimeServerFault.Malformed, "not JSON")]
    [InlineData(TimeServerFault.Refused, "cannot connect")]
    public async Task Each_fault_comes_back_as_a_failed_answer_that_says_why(TimeServerFault fault, string reason)
    {
        server.Fault = fault;
        using var client = Client();
        var answer = await client.FetchAsync();
        Assert.False(answer.Ok);
        Assert.Contains(reason, answer.Error);
    }

    [Fact]
    public async Task A_slow_server_is_given_up_after_the_timeout_and_the_refused_one_can_listen_again()
    {
        server.Fault = TimeServerFault.Slow;
        // 0.3 seconds against the server's 5 makes the client give up first and keeps the test
        // short.
        using (var client = Client(timeoutSeconds: 0.3))
        {
            var answer = await client.FetchAsync();
            Assert.False(answer.Ok);
            Assert.Contains("no answer within 0.3 s", answer.Error);
        }
        // Refused makes connecting fail, so going back to None must make the server listen again;
        // the second client is created only after that.
        server.Fault = TimeServerFault.Refused;
        server.Fault = TimeServerFault.None;
        using var again = Client();
        Assert.True((await again.FetchAsync()).Ok);
    }

    /// <summary>
    /// The offset is taken off to get UTC: 12:00 at +02:00 is 10:00, and midnight on the 25th at
    /// +14:00 is 10:00 on the 24th. Members other than dateTime are ignored.
    /// </summary>
    [Theory]
    [InlineData("{\"dateTime\":\"2026-12-24T10:00:00.123\"}", "2026-12-24T10:00:00.1230000")]   // no mark: UTC
    [InlineData("{\"dateTime\":\"2026-12-24T10:00:00Z\",\"x\":[1,2]}", "2026-12-24T10:00:00.0000000")]
    [InlineData("{\"dateTime\":\"2026-12-24T12:00:00+02:00\"}", "2026-12-24T10:00:00.0000000")]
    [InlineData("{\"dateTime\":\"2026-12-25T00:00:00+14:00\"}", "2026-12-24T10:00:00.0000000")]
    public void Zone_marks_are_read_into_utc(string body, string utc)
    {
        var answer = TimeServiceClient.Parse(Encoding.UTF8.GetBytes(body));
        Assert.True(answer.Ok, answer.Error);
        Assert.Equal(DateTimeKind.Utc, answer.UtcTime!.Value.Kind);
        // For a UTC time the O format gives 28 characters ending in Z; the first 27 are the date
        // and time with seven decimals.
        Assert.Equal(utc, answer.UtcTime.Value.ToString("O")[..27]);
    }

    /// <summary>
    /// The member name is case-sensitive, so datetime does not count as dateTime. The last case
    /// lacks only its closing brace.
    /// </summary>
    [Theory]
    [InlineData("<html><body>Bad gateway</body></html>", "not JSON")]
    [InlineData("", "not JSON")]
    [InlineData("[1,2]", "not a JSON object")]
    [InlineData("{\"datetime\":\"2026-12-24T10:00:00\"}", "no \"dateTime\"")]
    [InlineData("{\"dateTime\":12345}", "not text")]
    [InlineData("{\"dateTime\":\"yesterday\"}", "not a date and time")]
    [InlineData("{\"dateTime\":\"2026-13-45T99:00:00\"}", "not a date and time")]
    [InlineData("{\"dateTime\":\"2026-12-24T10:00:00\"", "not JSON")]
    public void Malformed_answers_never_throw(string body, string reason)
    {
        var answer = TimeServiceClient.Parse(Encoding.UTF8.GetBytes(body));
        Assert.False(answer.Ok);
        Assert.Contains(reason, answer.Error);
    }

    [Fact]
    public async Task A_server_that_drops_the_connection_or_an_address_that_is_not_http_fail_plainly()
    {
        // Port 0 lets the system choose a free port, which is read back once the listener has
        // started.
        var dropper = new TcpListener(IPAddress.Loopback, 0);
        dropper.Start();
        var port = ((IPEndPoint)dropper.LocalEndpoint).Port;
        // Lingering for zero seconds makes the close reset the connection, so the client loses it
        // without an answer.
        var accept = Task.Run(async () => { using var c = await dropper.AcceptTcpClientAsync(); c.Client.LingerState = new LingerOption(true, 0); });
        using (var client = new TimeServiceClient($"http://127.0.0.1:{port}/", TimeSpan.FromSeconds(3)))
            Assert.False((await client.FetchAsync()).Ok);
        // Waiting here brings out any error from the accepting task and lets it finish before the
        // listener stops.
        await accept;
        dropper.Stop();
        // A wrong scheme is reported by FetchAsync as a failed answer; creating the client does
        // not throw.
        using var bad = new TimeServiceClient("ftp://127.0.0.1/time", TimeSpan.FromSeconds(1));
        Assert.Contains("not an http address", (await bad.FetchAsync()).Error);
    }
}
