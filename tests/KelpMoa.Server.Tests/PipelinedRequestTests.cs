/*
 * Sends several encoded requests in one write and then reads the store to see which took effect.
 * In the first test a request that gets an answer follows three reports that get none; in the
 * second a frame with an unknown id follows a good report.
 */
using KelpMoa.Protocol;
using KelpMoa.Server.Tests.Support;

namespace KelpMoa.Server.Tests;

/// <summary>Requests that arrive in one piece are handled in order under one commit, and nothing is answered before it.</summary>
public sealed class PipelinedRequestTests
{
    /// <summary>
    /// Joins the encoded frames back to back in argument order, with nothing between them.
    /// </summary>
    private static byte[] OneWrite(params MsgHead[] messages) =>
        messages.SelectMany(m => m.Encode().GetMsg().ToArray()).ToArray();

    [Fact]
    public async Task Reports_sent_together_are_all_stored_before_the_answer_that_follows_them()
    {
        await using var server = TestServer.Start();
        var (client, _) = await server.NewPlayerAsync();
        await using var _ = client;
        await StageOne.EnterAsync(client);

        await client.SendRawAsync(OneWrite(
            new C2S_Update_Shake_Shaizi_Num { shakeNum = 1 },
            new C2S_Update_Shake_Shaizi_Num { shakeNum = 2 },
            new C2S_Update_Shake_Shaizi_Num { shakeNum = 3 },
            new C2S_REQUEST_ROLE_RANK { nType = 1 }));
        // Only the rank request is answered, so once this arrives the store must already hold the
        // last count, 3.
        await client.NextAsync<S2C_RESPONSE_ROLE_RANK>();

        Assert.Equal(3, (await server.Store.LoadRoleAsync(client.RoleId))!.ShakeCount);
        Assert.DoesNotContain("refused", server.LogText);
    }

    [Fact]
    public async Task A_bad_frame_after_good_reports_closes_the_session_but_keeps_what_came_before()
    {
        await using var server = TestServer.Start();
        var (client, _) = await server.NewPlayerAsync();
        await using var _ = client;
        await StageOne.EnterAsync(client);
        // The id is stored low byte first: 0x0F, 0x27 is 0x270F, which is 9999.
        byte[] unknown = [8, 0, 0x0F, 0x27, 0, 0, 0, 0]; // a bare header with message id 9999

        await client.SendRawAsync([.. OneWrite(new C2S_Update_Shake_Shaizi_Num { shakeNum = 1 }), .. unknown]);

        // Waiting for the close first means the store is read after the server is done with both
        // frames.
        Assert.True(await client.ClosedByServerAsync());
        Assert.Equal(1, (await server.Store.LoadRoleAsync(client.RoleId))!.ShakeCount);
    }
}
