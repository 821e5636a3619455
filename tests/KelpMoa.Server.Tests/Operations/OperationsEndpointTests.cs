/*
 * Exercises the metrics and health page over raw TCP as well as through OperationsPage, because
 * malformed heads, heads in pieces and silent connections cannot be sent by an ordinary HTTP
 * client. AskAsync writes the pieces and reads until the page closes the connection;
 * AnswerOrNothingAsync builds on it and turns a dropped connection into an empty string. The
 * servers start with port 0, so the real port is read from MetricsEndpoint. The last test checks
 * the text of a fresh scrape against naming rules.
 */
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Text;
using System.Text.RegularExpressions;
using KelpMoa.Server.Operations;
using KelpMoa.Server.Tests.Support;

namespace KelpMoa.Server.Tests.Operations;

/// <summary>The metrics and health page as a balancer, a Prometheus elsewhere and a stray client reach it.</summary>
public sealed partial class OperationsEndpointTests
{
    [Fact]
    public async Task Bound_to_every_address_the_page_answers_from_another_address_of_the_host_under_any_host_name()
    {
        await using var server = TestServer.Start(s => s with { MetricsPort = 0, MetricsBind = "0.0.0.0" });
        var other = new IPEndPoint(OtherAddressOfThisHost(), server.MetricsEndpoint!.Port);

        using var page = new OperationsPage(other);
        Assert.Equal((HttpStatusCode.OK, "ok"), await page.HealthAsync());
        Assert.Contains("# TYPE kelpmoa_server_logins_total counter", await page.TextAsync());
        // A page that filtered by host name would reject the unknown name with its port or the
        // empty Host header.
        foreach (string host in new[] { "localhost", "node1.example:9911", "" })
        {
            Assert.StartsWith("HTTP/1.1 200 OK\r\n", await AskAsync(other, "GET /healthz HTTP/1.1\r\nHost: " + host + "\r\n\r\n"));
        }
    }

    /// <summary>
    /// The cases cover a query string, which does not affect the match on the path, and HTTP/1.0
    /// without a Host header, which is still answered with a 1.1 status line. Then come an unknown
    /// path, a known path with the wrong method, and a first line of bytes that form no request.
    /// </summary>
    [Theory]
    [InlineData("GET /healthz?probe=1 HTTP/1.0\r\n\r\n", "HTTP/1.1 200 OK")]
    [InlineData("GET /admin HTTP/1.1\r\nHost: localhost\r\n\r\n", "HTTP/1.1 404 Not Found")]
    [InlineData("POST /metrics HTTP/1.1\r\nHost: localhost\r\nContent-Length: 0\r\n\r\n", "HTTP/1.1 405 Method Not Allowed")]
    [InlineData("\x16\x03\x01\x02\x00\x01\x00\x01\xfc\x03\x03\r\n\r\n", "HTTP/1.1 400 Bad Request")]
    public async Task A_request_gets_the_answer_its_request_line_calls_for(string request, string statusLine)
    {
        await using var server = TestServer.Start(s => s with { MetricsPort = 0 });

        Assert.StartsWith(statusLine + "\r\n", await AskAsync(server.MetricsEndpoint!, request));
    }

    [Fact]
    public async Task A_head_in_pieces_is_put_together_and_one_longer_than_the_limit_is_refused()
    {
        await using var server = TestServer.Start(s => s with { MetricsPort = 0 });
        // The filler header makes the head over 20,000 characters long, while its request line
        // alone would be valid.
        string endless = "GET /metrics HTTP/1.1\r\nX-Filler: " + new string('a', 20_000) + "\r\n\r\n";

        Assert.StartsWith("HTTP/1.1 400 Bad Request\r\n", await AskAsync(server.MetricsEndpoint!, endless));
        // The cuts fall inside the path and inside the closing blank line, so neither the request
        // line nor the end of the head arrives whole.
        Assert.StartsWith("HTTP/1.1 200 OK\r\n", await AskAsync(server.MetricsEndpoint!, "GET /hea", "lthz HTTP/1.1\r\n\r", "\n"));
    }

    [Fact]
    public async Task Connections_beyond_the_open_requests_allowed_are_closed_unanswered_and_the_page_answers_once_they_are_gone()
    {
        await using var server = TestServer.Start(s => s with { MetricsPort = 0 });
        var idle = new List<TcpClient>();
        try
        {
            // These connections send nothing, yet each takes up one of the allowed open requests.
            for (int i = 0; i < OperationsEndpoint.MaxOpenRequests; i++)
            {
                idle.Add(new TcpClient());
                await idle[^1].ConnectAsync(server.MetricsEndpoint!);
            }

            // An empty string means closed without an answer; an error status would fail here.
            Assert.Equal("", await AnswerOrNothingAsync(server.MetricsEndpoint!));
        }
        finally
        {
            // In finally, so the sockets are released even when the assertion above fails. The
            // rest of the test depends on these places becoming free.
            idle.ForEach(client => client.Dispose());
        }

        // The page notices the idle peers went away as their ends arrive, one by one.
        string answer = await AnswerOrNothingAsync(server.MetricsEndpoint!);
        // Up to 50 more tries, 100 ms apart, give the page at least five seconds to notice the
        // closed peers.
        for (int attempt = 0; attempt < 50 && answer.Length == 0; attempt++)
        {
            await Task.Delay(100);
            answer = await AnswerOrNothingAsync(server.MetricsEndpoint!);
        }

        Assert.StartsWith("HTTP/1.1 200 OK\r\n", answer);
    }

    /// <summary>
    /// What promtool's lint asks of a page, on a scrape right after start: every family has its help and
    /// type, counters end in _total, a family with a unit names it, and no help leaks a .NET type name.
    /// </summary>
    [Fact]
    public async Task A_scrape_right_after_start_lists_every_family_by_the_Prometheus_conventions()
    {
        await using var server = TestServer.Start(s => s with { MetricsPort = 0 });
        using var page = new OperationsPage(server.MetricsEndpoint!);
        string text = await page.TextAsync();

        // ToDictionary throws on a repeated key, so a family with two HELP lines fails here, and
        // likewise with two TYPE lines below.
        var help = HelpLine().Matches(text).ToDictionary(m => m.Groups[1].Value, m => m.Groups[2].Value);
        var types = TypeLine().Matches(text).ToDictionary(m => m.Groups[1].Value, m => m.Groups[2].Value);
        Assert.Equal(help.Keys.Order(), types.Keys.Order());
        Assert.All(types, family =>
        {
            Assert.Matches("^[a-z_][a-z0-9_]*$", family.Key);
            // Together with the next check this works both ways: a counter must end in _total, and
            // nothing but a counter may.
            Assert.True(family.Value != "counter" || family.Key.EndsWith("_total", StringComparison.Ordinal), family.Key + " is a counter without _total");
            Assert.True(family.Value == "counter" || !family.Key.EndsWith("_total", StringComparison.Ordinal), family.Key + " ends _total but is a " + family.Value);
            Assert.True(!family.Key.Contains("duration") || family.Key.Contains("_seconds"), family.Key + " is a time without _seconds");
            // Rejects help that starts with a parenthesis or contains a backtick before a digit,
            // as in the .NET name of a generic type such as List`1.
            Assert.DoesNotMatch(@"^\(|`\d|\(\w+`", help[family.Key]);
        });

        Assert.Equal("histogram", types["kelpmoa_server_request_duration_seconds"]);
        Assert.Equal("counter", types["kelpmoa_server_network_received_bytes_total"]);
        Assert.Equal("gauge", types["kelpmoa_server_store_journal_size_bytes"]);
        Assert.Equal(("counter", "counter", "counter"), (types["kelpmoa_server_logins_total"], types["kelpmoa_server_requests_total"], types["kelpmoa_server_refusals_total"]));
        Assert.Equal(("counter", "gauge", "counter", "gauge"), (types["process_cpu_seconds_total"], types["process_working_set_bytes"],
            types["dotnet_collection_count_total"], types["dotnet_thread_pool_threads"]));
        // An exact count, so adding or removing a server metric means changing this number.
        Assert.Equal(14, types.Keys.Count(name => name.StartsWith("kelpmoa_server_", StringComparison.Ordinal)));
    }

    /// <summary>Sends the request, piece by piece when given in pieces, and reads the answer to its end.</summary>
    private static async Task<string> AskAsync(IPEndPoint page, params string[] pieces)
    {
        // NoDelay stops the system from holding back a small piece to merge it with the next. With
        // the 50 ms pause, the pieces tend to arrive apart.
        using var client = new TcpClient { NoDelay = true };
        await client.ConnectAsync(page);
        var stream = client.GetStream();
        foreach (string piece in pieces)
        {
            // Latin1 sends characters up to 0xff as one byte each; UTF-8 would turn the \xfc of
            // the binary case into two.
            await stream.WriteAsync(Encoding.Latin1.GetBytes(piece));
            await stream.FlushAsync();
            await Task.Delay(pieces.Length > 1 ? 50 : 0);
        }

        using var reader = new StreamReader(stream, Encoding.Latin1);
        // Reading to the end works because the page closes the connection after its answer. If it
        // stayed open, the wait would end in a TimeoutException after ten seconds.
        return await reader.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(10));
    }

    /// <summary>The answer to a health request, or "" when the page closed the connection without one.</summary>
    private static async Task<string> AnswerOrNothingAsync(IPEndPoint page)
    {
        try
        {
            // An empty result can come about in two ways: a clean end with no bytes read, returned
            // from here, or a reset, caught below.
            return await AskAsync(page, "GET /healthz HTTP/1.1\r\n\r\n");
        }
        catch (IOException)
        {
            // Closed with the request unread: the peer sees a reset instead of an end.
            return "";
        }
    }

    /// <summary>An address of this host other than 127.0.0.1: its own network address, or 127.0.0.2 on a host with none.</summary>
    private static IPAddress OtherAddressOfThisHost() =>
        NetworkInterface.GetAllNetworkInterfaces()
            .Where(nic => nic.OperationalStatus == OperationalStatus.Up && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback)
            .SelectMany(nic => nic.GetIPProperties().UnicastAddresses)
            .Select(unicast => unicast.Address)
            .FirstOrDefault(address => address.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(address))
        ?? IPAddress.Parse("127.0.0.2");

    [GeneratedRegex(@"^# HELP (\S+) (.*)$", RegexOptions.Multiline)]
    private static partial Regex HelpLine();

    /// <summary>
    /// The type must be the last thing on its line, so trailing text or a carriage return would
    /// keep the family out of the map and fail the comparison with the HELP lines.
    /// </summary>
    [GeneratedRegex(@"^# TYPE (\S+) (\S+)$", RegexOptions.Multiline)]
    private static partial Regex TypeLine();
}
