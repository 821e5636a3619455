using System.Buffers;
using System.IO.Pipelines;
using KelpMoa.Server.Common;

namespace KelpMoa.Server.Net;

/// <summary>
/// Cuts frames off the socket as they arrive and queues them for the handler loop. The flood guard
/// counts them here, at arrival, so a slow request or a client that does not read its replies is not
/// taken for a flood; the queue's size limit pushes back on the socket instead.
/// </summary>
public sealed class FrameReceiver(PipeReader socket, PipeWriter queue, FloodGuard flood, int maxFrameLength, int maxFramesPerSecond, ServerMetrics metrics)
{
    /// <summary>Runs until the peer closes or <paramref name="stop"/> is cancelled; a bad frame or a flood throws <see cref="FrameException"/>.</summary>
    public async Task PumpAsync(CancellationToken stop)
    {
        while (true)
        {
            ReadResult result = await socket.ReadAsync(stop);
            var buffer = result.Buffer;
            try
            {
                while (PipeFrameReader.TrySlice(ref buffer, maxFrameLength, out var frame))
                {
                    if (!flood.Allow())
                    {
                        throw new FrameException("more than " + maxFramesPerSecond + " frames in one second");
                    }

                    metrics.Received((int)frame.Length);
                    foreach (var segment in frame)
                    {
                        queue.Write(segment.Span);
                    }
                }
            }
            finally
            {
                socket.AdvanceTo(buffer.Start, buffer.End);
            }

            await queue.FlushAsync(stop);
            if (result.IsCompleted)
            {
                return;
            }
        }
    }
}
