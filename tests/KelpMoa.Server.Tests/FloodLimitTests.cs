/*
 * Checks the per-second frame limit at three depths. FloodGuard alone runs on a fake clock, so ten
 * minutes of traffic take no real time; whole servers with a limit of 5 are driven through a
 * client; and one Session is built by hand on a loopback socket with a handler that stalls. The
 * last shows that time spent handling a frame does not turn a backlog into a flood.
 */
using System.Net;
using System.Net.Sockets;
using KelpMoa.Protocol;
using KelpMoa.Server.Common;
using KelpMoa.Server.Net;
using KelpMoa.Server.Tests.Support;
using Microsoft.Extensions.Time.Testing;

namespace KelpMoa.Server.Tests;

/// <summary>The frame limit closes a real flood and nothing else: not a long steady session, not a backlog behind a slow request.</summary>
public sealed class FloodLimitTests
{
    private static readonly byte[] _rollFrame = new C2S_Update_Shake_Shaizi_Num { shakeNum = 0 }.Encode().GetMsg().ToArray();

    [Theory]
    [InlineData(20, 600)]
    [InlineData(200, 60)]
    [InlineData(150, 60)]
    public void A_steady_rate_within_the_limit_is_never_a_flood(int framesPerSecond, int seconds)
    {
        var time = new FakeTimeProvider();
        var guard = new FloodGuard(200, time);

        for (int frame = 0; frame < framesPerSecond * seconds; frame++)
        {
            Assert.True(guard.Allow(), "frame " + frame);
            // At 200 frames a second the step is 5 ms, so frame 200 comes exactly one second after
            // frame 0. It must pass, which means a frame one full second old no longer counts
            // against the limit.
            time.Advance(TimeSpan.FromSeconds(1.0 / framesPerSecond));
        }
    }

    [Fact]
    public void More_frames_than_the_limit_within_one_second_are_a_flood()
    {
        var time = new FakeTimeProvider();
        var guard = new FloodGuard(200, time);

        for (int frame = 0; frame < 200; frame++)
        {
            // 200 steps of 4 ms take 800 ms, so the 200 frames fall within one second and still
            // pass. The next call comes with the clock unmoved and is the 201st in that second.
            time.Advance(TimeSpan.FromMilliseconds(4));
            Assert.True(guard.Allow());
        }

        Assert.False(guard.Allow());
    }

    [Fact]
    public async Task A_flood_of_frames_closes_the_session()
    {
        await using var server = TestServer.Start(s => s with { MaxFramesPerSecond = 5 });
        var (client, _) = await server.NewPlayerAsync();
        await using var _c = client;

        await client.SendRawAsync(Enumerable.Repeat(_rollFrame, 200).SelectMany(f => f).ToArray());

        Assert.True(await client.ClosedByServerAsync());
        Assert.Contains("frames in one second", server.LogText);
    }

    [Fact]
    public async Task A_session_below_the_limit_stays_open_past_many_windows()
    {
        await using var server = TestServer.Start(s => s with { MaxFramesPerSecond = 5 });
        var (client, _) = await server.NewPlayerAsync();
        await using var _c = client;
        // Login traffic counts towards the limit of 5 too, so a second passes before the measured
        // requests begin.
        await Task.Delay(1000);

        for (int request = 0; request < 12; request++)
        {
            // Rounds at least 300 ms apart put no more than four in one second (0, 300, 600, 900
            // ms), while twelve in total would trip a count that never expired.
            await client.BarrierAsync();
            await Task.Delay(300);
        }

        Assert.DoesNotContain("frames in one second", server.LogText);
    }

    [Fact]
    public async Task Frames_piled_up_behind_a_slow_request_are_counted_when_they_arrived()
    {
        var settings = new ServerSettings { MaxFramesPerSecond = 10 };
        // During the two-second stall about 16 frames pile up and are then handled in a burst.
        // Counted when handled they would exceed the limit of 10; counted on arrival they stay at
        // 8 a second.
        var handler = new SlowFirstFrame(TimeSpan.FromSeconds(2));
        using var listening = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listening.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listening.Listen(1);
        using var client = new TcpClient();
        await client.ConnectAsync((IPEndPoint)listening.LocalEndPoint!);
        using var metrics = new ServerMetrics();
        var session = new Session(1, await listening.AcceptAsync(), settings, new ServerLog(ServerLogLevel.Warn, TextWriter.Null), TimeProvider.System, metrics);
        var running = session.RunAsync(handler);

        // 8 frames a second for three seconds, while the first one takes two seconds to handle.
        for (int frame = 0; frame < 24; frame++)
        {
            await client.GetStream().WriteAsync(_rollFrame);
            await Task.Delay(125);
        }

        await handler.Handled(24).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.False(session.IsClosed, session.CloseReason);
        // The session is still open here, so the client has to hang up before RunAsync can be
        // expected to finish.
        client.Close();
        await running.WaitAsync(TimeSpan.FromSeconds(10));
    }

    private sealed class SlowFirstFrame(TimeSpan delay) : IFrameHandler
    {
        /// <summary>
        /// Continuations run asynchronously so that the waiting test does not resume inside the
        /// session's call to HandleFrameAsync.
        /// </summary>
        private readonly TaskCompletionSource _enough = new(TaskCreationOptions.RunContinuationsAsynchronously);
        /// <summary>
        /// Until Handled sets a target, int.MaxValue keeps the first frames from completing the
        /// task.
        /// </summary>
        private int _expected = int.MaxValue;
        private int _handled;

        public Task Handled(int count)
        {
            Volatile.Write(ref _expected, count);
            // The target may have been reached before anyone asked for it, and no later frame
            // would then complete the task. TrySetResult tolerates both sides completing it.
            if (Volatile.Read(ref _handled) >= count)
            {
                _enough.TrySetResult();
            }

            return _enough.Task;
        }

        public async ValueTask HandleFrameAsync(Session session, ushort msgId, byte[] body)
        {
            // Frames are counted on entry, so the first one is already in the count while it waits
            // out the delay.
            if (Interlocked.Increment(ref _handled) == 1)
            {
                await Task.Delay(delay);
            }

            if (Volatile.Read(ref _handled) >= Volatile.Read(ref _expected))
            {
                _enough.TrySetResult();
            }
        }

        public void OnSessionClosed(Session session)
        {
        }
    }
}
