/*
 * Drives a live test server over loopback sockets with hand-built PROXY headers in the text (v1)
 * and binary (v2) forms. A trusted peer's header goes out in three pieces with a login behind it,
 * and the login code shows which address the new-account limit was charged to. Headers from other
 * peers, and malformed ones, must end in a close by the server, with the reason in its log. Tests
 * that pass a fake clock hold it still, so a close there comes from the bytes received unless the
 * test advances the time itself.
 */
using System.Buffers.Binary;
using System.Net;
using System.Text;
using KelpMoa.Protocol;
using KelpMoa.Server.Tests.Support;
using Microsoft.Extensions.Time.Testing;

namespace KelpMoa.Server.Tests;

/// <summary>
/// Behind a load balancer that sends PROXY headers, the account limits count the client the header
/// names; only the balancer's own address may send one. The balancer is 127.0.0.1 here, another
/// machine is 127.0.0.3.
/// </summary>
public sealed class ProxyProtocolTests
{
    private static readonly IPAddress _elsewhere = IPAddress.Parse("127.0.0.3");

    /// <summary>
    /// Each row runs one header form with one address family. With a limit of 2, three logins under
    /// the first address must give 0, 0 and the full code. The second address then still gets 0
    /// over the same balancer, which shows that the count belongs to the named client and not to
    /// the peer.
    /// </summary>
    [Theory]
    [InlineData("v1", "203.0.113.7", "203.0.113.8")]
    [InlineData("v1", "2001:db8::7", "2001:db8::8")]
    [InlineData("v2", "203.0.113.7", "203.0.113.8")]
    [InlineData("v2", "2001:db8::7", "2001:db8::8")]
    public async Task The_header_of_a_trusted_balancer_names_the_client_the_account_limit_counts(string version, string first, string second)
    {
        await using var server = TestServer.Start(s => s with { ProxyProtocolFrom = [IPNetwork.Parse("127.0.0.0/30")], MaxNewAccountsPerAddress = 2 });
        var one = IPAddress.Parse(first);
        byte[] header = version == "v1" ? TextHeader(one) : BinaryHeader(1, one);
        var codes = new List<int>();
        for (int attempt = 0; attempt < 3; attempt++)
        {
            codes.Add(await NewAccountInPiecesAsync(server, header));
        }

        Assert.Equal([0, 0, (int)eLogin_Error_Info.E_Login_Gateway_Full], codes);

        var other = IPAddress.Parse(second);
        Assert.Equal(0, await NewAccountInPiecesAsync(server, version == "v1" ? TextHeader(other) : BinaryHeader(1, other)));
        Assert.Contains("refusing new accounts from " + one + " ", server.LogText);
        // Port 40000 is the source port both header builders write. IPEndPoint puts an IPv6
        // address in brackets, as the log must too.
        Assert.Contains("logged in from " + new IPEndPoint(one, 40000) + " via 127.0.0.1:", server.LogText);
    }

    [Theory]
    [InlineData("PROXY UNKNOWN\r\n")]
    [InlineData("PROXY UNKNOWN 203.0.113.7 192.0.2.1 40000 9910\r\n")]
    [InlineData("v2 LOCAL")]
    [InlineData("v2 unspecified family")]
    public async Task A_header_that_names_no_client_counts_the_balancer_itself(string kind)
    {
        await using var server = TestServer.Start(s => s with { ProxyProtocolFrom = [IPNetwork.Parse("127.0.0.1/32")], MaxNewAccountsPerAddress = 1 });
        // Command 0 is LOCAL, so the addresses behind it do not count. The unspecified-family
        // header is 0x21 (version 2, command 1), family 0x00 and length 0, 16 bytes in all. Other
        // kinds are the literal text of a v1 line.
        byte[] header = kind switch
        {
            "v2 LOCAL" => BinaryHeader(0, IPAddress.Parse("203.0.113.7")),
            "v2 unspecified family" => [.. BinarySignature, 0x21, 0x00, 0, 0],
            _ => Encoding.ASCII.GetBytes(kind),
        };
        Assert.Equal(0, await NewAccountInPiecesAsync(server, header));
        Assert.Equal((int)eLogin_Error_Info.E_Login_Gateway_Full, await NewAccountInPiecesAsync(server, header));
        Assert.Contains("refusing new accounts from 127.0.0.1 ", server.LogText);
    }

    /// <summary>
    /// With a limit of 1, the close of the first connection must leave the peer's allowance
    /// untouched: the plain login after it gets 0, and only the next one is refused. Each
    /// connection is disposed before the next opens.
    /// </summary>
    [Fact]
    public async Task A_client_that_is_not_a_trusted_balancer_cannot_claim_another_address()
    {
        await using var server = TestServer.Start(s => s with { ProxyProtocolFrom = [IPNetwork.Parse("127.0.0.1/32")], MaxNewAccountsPerAddress = 1 });
        await using (var spoofer = await server.ConnectAsync(_elsewhere))
        {
            // Header and login go out together, so a server that skipped the header and read on
            // would find a valid login behind it.
            await spoofer.SendRawAsync(TextHeader(IPAddress.Parse("203.0.113.7")), TestClient.LoginRequest());
            Assert.True(await spoofer.ClosedByServerAsync());
        }

        // Its own connections are counted as its own, header or not.
        await using (var plain = await server.ConnectAsync(_elsewhere))
        {
            Assert.Equal(0, (await plain.LoginAsync()).result);
        }

        await using (var again = await server.ConnectAsync(_elsewhere))
        {
            Assert.Equal((int)eLogin_Error_Info.E_Login_Gateway_Full, (await again.LoginAsync()).result);
        }

        Assert.Contains("closing session from 127.0.0.3:", server.LogText);
        Assert.Contains("refusing new accounts from 127.0.0.3 ", server.LogText);
        // The claimed address must not reach the log at all, not even in the line about the close.
        Assert.DoesNotContain("203.0.113.7", server.LogText);
    }

    [Theory]
    [InlineData("v1")]
    [InlineData("v2")]
    public async Task A_header_from_a_peer_that_is_no_trusted_balancer_closes_its_connection_at_once(string version)
    {
        // The clock stands still: only recognising the header can close the connection, not the login deadline.
        var time = new FakeTimeProvider(new DateTimeOffset(2026, 12, 25, 12, 0, 0, TimeSpan.Zero));
        await using var server = TestServer.Start(s => s with { ProxyProtocolFrom = [IPNetwork.Parse("127.0.0.1/32")] }, time);
        await using var spoofer = await server.ConnectAsync(_elsewhere);
        var client = IPAddress.Parse("203.0.113.7");

        // No login follows, so the header bytes alone must bring about the close.
        await spoofer.SendRawAsync(version == "v1" ? TextHeader(client) : BinaryHeader(1, client));

        Assert.True(await spoofer.ClosedByServerAsync());
        Assert.Contains("bad input: PROXY header from a peer not named by --proxy-protocol-from", server.LogText);
    }

    /// <summary>
    /// Each row holds a label, the bytes to send and the start of the expected reason. The lengths
    /// in the v2 reasons include the 16 fixed bytes: a stated length of 4 gives 20, and 0xFFFF
    /// gives 16 + 65535 = 65551. The endless v1 line is 14 + 100 = 114 bytes, past the 107 allowed.
    /// The last row is a sound beginning that never ends, so only the time-out can reject it.
    /// </summary>
    public static TheoryData<string, byte[], string> MalformedHeaders => new()
    {
        { "a bare login", TestClient.LoginRequest().Encode(SnLen.MID_MSG_LEN).GetMsg().ToArray(), "missing (the connection does not start with one)" },
        { "v1 short", Encoding.ASCII.GetBytes("PROXY TCP4 203.0.113.7 192.0.2.1 40000\r\n"), "v1 line has 5 fields, not 6" },
        { "v1 bad address", Encoding.ASCII.GetBytes("PROXY TCP4 203.0.113.700 192.0.2.1 40000 9910\r\n"), "v1 addresses are not both TCP4" },
        { "v1 family mismatch", Encoding.ASCII.GetBytes("PROXY TCP4 2001:db8::7 192.0.2.1 40000 9910\r\n"), "v1 addresses are not both TCP4" },
        { "v1 bad port", Encoding.ASCII.GetBytes("PROXY TCP4 203.0.113.7 192.0.2.1 70000 9910\r\n"), "v1 ports are not both numbers" },
        { "v1 bare LF", Encoding.ASCII.GetBytes("PROXY TCP4 203.0.113.7 192.0.2.1 40000 9910\n"), "v1 line is not printable text ending in CR LF" },
        { "v1 protocol", Encoding.ASCII.GetBytes("PROXY UDP4 203.0.113.7 192.0.2.1 40000 9910\r\n"), "v1 protocol is not" },
        { "v1 endless", Encoding.ASCII.GetBytes("PROXY UNKNOWN " + new string('x', 100)), "v1 line has no end within 107 bytes" },
        { "v2 version 1", [.. BinaryHeader(1, IPAddress.Parse("203.0.113.7"))[..12], 0x11, .. BinaryHeader(1, IPAddress.Parse("203.0.113.7"))[13..]], "v2 header has an unknown version (1)" },
        { "v2 command 2", [.. BinarySignature, 0x22, 0x11, 0, 0], "v2 header has an unknown version (2), command (2)" },
        { "v2 too short", [.. BinarySignature, 0x21, 0x11, 0, 4, 203, 0, 113, 7], "v2 header of 20 bytes is too short for its addresses" },
        { "v2 too long", [.. BinarySignature, 0x21, 0x11, 0xFF, 0xFF], "v2 header of 65551 bytes is longer than 1040" },
        { "late", Encoding.ASCII.GetBytes("PROXY TCP4 203.0.113.7"), "missing after 5 s" },
    };

    /// <summary>
    /// Rows other than "late" must be closed while the fake clock stands still. The label picks out
    /// the "late" row and is the message when an assertion on the close fails, so renaming that row
    /// would stop its clock from advancing.
    /// </summary>
    [Theory]
    [MemberData(nameof(MalformedHeaders))]
    public async Task A_trusted_balancer_without_a_sound_header_is_closed_with_the_reason(string name, byte[] sent, string reason)
    {
        var time = new FakeTimeProvider(new DateTimeOffset(2026, 12, 25, 12, 0, 0, TimeSpan.Zero));
        await using var server = TestServer.Start(s => s with { ProxyProtocolFrom = [IPNetwork.Parse("127.0.0.1/32")] }, time);
        await using var balancer = await server.ConnectAsync();
        await balancer.SendRawAsync(sent);

        // Started before the clock moves and awaited after it, so the loop can stop as soon as the
        // server closes.
        var closed = balancer.ClosedByServerAsync();
        for (int second = 0; second < 12 && !closed.IsCompleted && name == "late"; second++)
        {
            // Until the header's time-out, which started when the connection came in, not before the login deadline (15 s).
            await Task.Delay(100);
            // The real 100 ms before each step let the server act on the time reached so far. At
            // most 12 fake seconds pass: beyond the 5 s for the header, short of the 15 s for the
            // login.
            time.Advance(TimeSpan.FromSeconds(1));
        }

        Assert.True(await closed, name);
        Assert.True(server.LogText.Contains(": bad input: PROXY header from a trusted balancer: " + reason), server.LogText);
        Assert.DoesNotContain("logged in", server.LogText);
    }

    /// <summary>The header in three pieces (the last with the login behind it), as a slow network may cut it; the answer's code.</summary>
    private static async Task<int> NewAccountInPiecesAsync(TestServer server, byte[] header)
    {
        // The cuts fall after bytes 1 and 13, so the header needs at least 13 bytes. In v2 the
        // second piece ends just after the version and command byte, before the length is known.
        // In "PROXY UNKNOWN\r\n" it ends just before the CR LF.
        await using var client = await server.ConnectAsync();
        await client.SendRawAsync(header[..1]);
        await Task.Delay(20);
        await client.SendRawAsync(header[1..13]);
        await Task.Delay(20);
        await client.SendRawAsync(header[13..], TestClient.LoginRequest());
        return (await client.NextAsync<S2C_Response_Login>()).result;
    }

    /// <summary>
    /// Twelve bytes open a v2 header, which puts the version and command at index 12, the family at
    /// 13 and the length at 14 and 15.
    /// </summary>
    private static byte[] BinarySignature => [0x0D, 0x0A, 0x0D, 0x0A, 0x00, 0x0D, 0x0A, 0x51, 0x55, 0x49, 0x54, 0x0A];

    private static byte[] TextHeader(IPAddress client)
    {
        // The second address must be of the client's family, because a v1 line that mixes the two
        // is rejected.
        string family = client.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork ? "TCP4" : "TCP6";
        string balancer = family == "TCP4" ? "192.0.2.1" : "2001:db8::1";
        return Encoding.ASCII.GetBytes("PROXY " + family + " " + client + " " + balancer + " 40000 9910\r\n");
    }

    /// <summary>A v2 header for a stream from <paramref name="client"/> port 40000, with a TLV behind the addresses to skip.</summary>
    private static byte[] BinaryHeader(byte command, IPAddress client)
    {
        byte[] source = client.GetAddressBytes();
        // After the two addresses come the source port 0x9C40 = 40000, a destination port, and a
        // five-byte TLV: type 0x04, length 2, two bytes of value. For IPv4 that makes 4 + 4 + 4 +
        // 5 = 17 bytes, and for IPv6 16 + 16 + 4 + 5 = 41. The destination address stays all zero.
        byte[] addresses = [.. source, .. new byte[source.Length], 0x9C, 0x40, 0x26, 0xAB, 0x04, 0x00, 0x02, 0x61, 0x62];
        var header = new byte[16 + addresses.Length];
        BinarySignature.CopyTo(header, 0);
        // The high half is version 2 and the low half the command, so command 1 gives 0x21 and
        // LOCAL gives 0x20.
        header[12] = (byte)(0x20 | command);
        header[13] = (byte)(source.Length == 4 ? 0x11 : 0x21);
        // The length is big-endian and counts what follows the 16 fixed bytes, TLV included.
        // Leaving the TLV out would make its bytes look like the start of the login.
        BinaryPrimitives.WriteUInt16BigEndian(header.AsSpan(14), (ushort)addresses.Length);
        addresses.CopyTo(header, 16);
        return header;
    }
}
