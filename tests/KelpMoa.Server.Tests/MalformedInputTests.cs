/*
 * Sends broken, oversized, split and unexpected traffic to a real server and checks which sessions
 * are closed and what is logged. The Frame helpers build raw bytes that the protocol's own encoder
 * would not produce. Most tests wait for the server to close the offending connection before
 * reading LogText, and where others should be unaffected, a BarrierAsync on another session shows
 * that it is still served.
 */
using System.Buffers.Binary;
using KelpMoa.Protocol;
using KelpMoa.Server.Tests.Support;

namespace KelpMoa.Server.Tests;

/// <summary>Abuse closes the session that sent it, with a log line; the server goes on serving everyone else.</summary>
public sealed class MalformedInputTests
{
    /// <summary>
    /// Lays out an 8-byte header, little-endian: length in bytes 0 and 1, id in 2 and 3, the rest
    /// zero. The length is passed separately so that it can be false: Frame(5, 293, []) is 05 00 25
    /// 01 00 00 00 00, eight bytes that claim five. Lengths above 65535 would wrap in the cast.
    /// </summary>
    private static byte[] Frame(int length, ushort id, byte[] body)
    {
        var bytes = new byte[8 + body.Length];
        BinaryPrimitives.WriteUInt16LittleEndian(bytes, (ushort)length);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(2), id);
        body.CopyTo(bytes, 8);
        return bytes;
    }

    /// <summary>
    /// States the true length, header included: a 4-byte body gives 12.
    /// </summary>
    private static byte[] Frame(ushort id, byte[] body) => Frame(8 + body.Length, id, body);

    /// <summary>
    /// A row holds a name, the frame and a piece of the expected log line. The body of message 293
    /// is one 4-byte integer, so two bytes break off and five leave one over. Four 0xff bytes read
    /// as length -1. The map row reads as the integers 5, 2, 1, 1, 1, 2: two entries, both with key
    /// 1.
    /// </summary>
    public static TheoryData<string, byte[], string> BadFrames => new()
    {
        { "length below the header", Frame(5, 293, []), "shorter than the header" },
        { "unknown id", Frame(4242, []), "unknown message id 4242" },
        { "a server message sent by the client", Frame(302, [1, 0, 0, 0]), "unknown message id 302" },
        { "a body that breaks off", Frame(293, [1, 0]), "body of message 293 (2 bytes) does not decode: " },
        { "trailing bytes", Frame(293, [1, 0, 0, 0, 9]), "does not decode" },
        { "a negative string length", Frame(110, [0xff, 0xff, 0xff, 0xff]), "body of message 110 (4 bytes) does not decode: " },
        { "a repeated map key", Frame(295, [5, 0, 0, 0, 2, 0, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0, 2, 0, 0, 0]), "body of message 295 (24 bytes) does not decode: " },
    };

    [Theory]
    [MemberData(nameof(BadFrames))]
    public async Task A_bad_frame_closes_only_its_session(string name, byte[] frame, string logged)
    {
        await using var server = TestServer.Start();
        var (bystander, _) = await server.NewPlayerAsync();
        await using var _b = bystander;
        var (client, _) = await server.NewPlayerAsync();
        await using var _c = client;

        await client.SendRawAsync(frame);

        Assert.True(await client.ClosedByServerAsync(), name);
        // In the server's own log, with the session it closed.
        Assert.Contains(server.LogText.Split('\n'), line => line.Contains(logged) && line.Contains("[s"));
        // Run after the offender is closed, so it shows that the bystander's session outlived the
        // bad frame.
        await bystander.BarrierAsync();
    }

    [Fact]
    public async Task A_body_that_does_not_decode_is_one_line_of_the_json_log_with_its_session()
    {
        await using var server = TestServer.Start(s => s with { LogFormat = Common.ServerLogFormat.Json });
        await using var client = await server.ConnectAsync();

        await client.SendRawAsync(Frame(110, [0xff, 0xff, 0xff, 0xff]));

        Assert.True(await client.ClosedByServerAsync());
        // Parse throws on a line that is not complete JSON, so an exception text spread over
        // several lines would fail here.
        var lines = server.LogText.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line => System.Text.Json.JsonDocument.Parse(line).RootElement).ToList();
        var closing = Assert.Single(lines, line => line.GetProperty("level").GetString() == "warn" &&
                                                   line.GetProperty("message").GetString()!.Contains("body of message 110 (4 bytes) does not decode: "));
        // The client never logged in, yet the line must still carry the number of its session.
        Assert.NotEqual(0, closing.GetProperty("session").GetInt64());
    }

    [Fact]
    public async Task A_frame_above_a_lowered_limit_closes_only_its_session()
    {
        await using var server = TestServer.Start(s => s with { MaxFrameLength = Common.ServerSettings.SmallestFrameLimit });
        var (client, _) = await server.NewPlayerAsync();
        await using var _c = client;

        // Only a header is sent, claiming one byte more than the limit, so the session has to be
        // closed on the claimed length without waiting for a body.
        await client.SendRawAsync(Frame(Common.ServerSettings.SmallestFrameLimit + 1, 293, []));

        Assert.True(await client.ClosedByServerAsync());
        Assert.Contains("frame length " + (Common.ServerSettings.SmallestFrameLimit + 1) + " exceeds the limit", server.LogText);
    }

    [Fact]
    public async Task A_roster_update_of_a_long_played_role_is_not_too_long_a_frame()
    {
        await using var server = TestServer.Start();
        var (client, _) = await server.NewPlayerAsync();
        await using var _c = client;
        var roster = new C2S_Update_Soldier
        {
            soldierInfos = [.. Enumerable.Range(1, 700).Select(id => new tagSoldier_Info { id = id, soldierId = 101, lev = 1 })],
        };
        // Keeps the test meaningful: if 700 soldiers ever encoded to 8192 bytes or fewer, the
        // frame would no longer be a long one.
        Assert.True(roster.Encode().GetMsg().Length > 8192);

        await client.SendAsync(roster);

        // Handled, not closed: the server answers a roster it never granted with the one it keeps.
        Assert.Equal(MsgIDDefines.S2CD_ROLE_SOLDIER_INFOS_ID, (await client.NextAsync()).msgID);
        await client.BarrierAsync();
        Assert.DoesNotContain("exceeds the limit", server.LogText);
    }

    [Fact]
    public async Task A_frame_arriving_byte_by_byte_is_one_frame()
    {
        await using var server = TestServer.Start();
        var (client, _) = await server.NewPlayerAsync();
        await using var _c = client;
        var frame = new C2S_REQUEST_ROLE_RANK { nType = 1 }.Encode().GetMsg().ToArray();

        // The pauses make it likely that the server reads the frame in fragments, with even the
        // header split. The answer awaited below can come only if the pieces were joined.
        foreach (byte b in frame)
        {
            await client.SendRawAsync([b]);
            await Task.Delay(1);
        }

        await client.NextAsync<S2C_RESPONSE_ROLE_RANK>();
    }

    [Fact]
    public async Task Connections_beyond_the_limit_are_turned_away()
    {
        await using var server = TestServer.Start(s => s with { MaxConnections = 2 });
        var (first, _) = await server.NewPlayerAsync();
        var (second, _) = await server.NewPlayerAsync();
        await using var _1 = first;
        await using var _2 = second;

        // Both places are held by logged-in players. The connection itself still succeeds, so
        // being turned away shows as a close by the server and not as an exception here.
        await using var third = await server.ConnectAsync();

        Assert.True(await third.ClosedByServerAsync());
        Assert.Contains("connections open", server.LogText);
        await first.BarrierAsync();
    }

    [Fact]
    public async Task A_connection_that_does_not_log_in_in_time_is_closed_but_a_logged_in_one_never_is()
    {
        await using var server = TestServer.Start(s => s with { LoginDeadline = TimeSpan.FromSeconds(1) });
        await using var silent = await server.ConnectAsync();
        var (player, _) = await server.NewPlayerAsync();
        await using var _p = player;

        Assert.True(await silent.ClosedByServerAsync());
        Assert.Contains("no login within 1 s", server.LogText);
        // The player connected after the silent client, whose deadline has already run out.
        // Another 1.5 s takes the player well past its own one-second deadline.
        await Task.Delay(TimeSpan.FromSeconds(1.5));
        await player.BarrierAsync();
    }
}
