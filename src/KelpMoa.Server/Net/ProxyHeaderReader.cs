using System.Buffers;
using System.IO.Pipelines;

namespace KelpMoa.Server.Net;

/// <summary>Takes a trusted balancer's PROXY header off the front of a connection, leaving the client's bytes behind it unread.</summary>
public static class ProxyHeaderReader
{
    /// <summary>How long a balancer may take to send its header.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    /// <summary>
    /// The parsed header; null when the balancer closed before sending a byte (a bare health check).
    /// A missing, malformed, cut-off or late header throws <see cref="FrameException"/>.
    /// </summary>
    public static async Task<ProxyHeader?> ReadAsync(PipeReader input, TimeProvider time, CancellationToken closing)
    {
        using var late = new CancellationTokenSource(Timeout, time);
        using var waiting = CancellationTokenSource.CreateLinkedTokenSource(closing, late.Token);
        while (true)
        {
            ReadResult result;
            try
            {
                result = await input.ReadAsync(waiting.Token);
            }
            catch (OperationCanceledException) when (late.IsCancellationRequested && !closing.IsCancellationRequested)
            {
                throw Refused("missing after " + Timeout.TotalSeconds + " s");
            }

            var buffer = result.Buffer;
            var header = ProxyHeader.Parse(buffer);
            switch (header.State)
            {
                case ProxyHeaderState.Parsed:
                    input.AdvanceTo(buffer.GetPosition(header.Length));
                    return header;
                case ProxyHeaderState.Malformed:
                    input.AdvanceTo(buffer.Start);
                    throw Refused(header.Error!);
            }

            input.AdvanceTo(buffer.Start, buffer.End);
            if (result.IsCompleted)
            {
                return buffer.IsEmpty ? null : throw Refused("cut off by the connection closing");
            }
        }
    }

    /// <summary>
    /// Closes a connection from a peer that is no trusted balancer as soon as it starts with a PROXY header,
    /// instead of waiting for the frame its signature seems to announce. Reads nothing off the input.
    /// </summary>
    public static async Task RefuseUntrustedAsync(PipeReader input, CancellationToken closing)
    {
        while (true)
        {
            var result = await input.ReadAsync(closing);
            var buffer = result.Buffer;
            if (buffer.Length >= ProxyHeader.SignaturePrefixLength || result.IsCompleted)
            {
                Span<byte> front = stackalloc byte[ProxyHeader.SignaturePrefixLength];
                front = front[..(int)Math.Min(buffer.Length, front.Length)];
                buffer.Slice(0, front.Length).CopyTo(front);
                input.AdvanceTo(buffer.Start);
                if (ProxyHeader.StartsLikeHeader(front))
                {
                    throw new FrameException("PROXY header from a peer not named by --proxy-protocol-from");
                }

                return;
            }

            input.AdvanceTo(buffer.Start, buffer.End);
        }
    }

    private static FrameException Refused(string why) => new("PROXY header from a trusted balancer: " + why);
}
