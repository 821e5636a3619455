using System.Buffers;
using KelpMoa.Protocol;
using KelpMoa.Server.Net;

namespace KelpMoa.Fuzz;

/// <summary>
/// The server's side in process: frames cut off the received pieces as a session cuts them, each body
/// through the strict decoder of its request. A bad frame must end in <see cref="FrameException"/>,
/// which closes the session; anything else thrown is a crash.
/// </summary>
public sealed class ServerDecoding(MessageCatalog catalog, int maxFrameLength)
{
    public long Frames { get; private set; }
    public long Decoded { get; private set; }
    public long Refused { get; private set; }

    /// <summary>Feeds one input; hands every request that decodes to <paramref name="decoded"/>.</summary>
    public void Feed(FuzzInput input, Action<ushort, byte[]> decoded)
    {
        var buffer = Pieces.Sequence(input);
        try
        {
            while (PipeFrameReader.TryTake(ref buffer, maxFrameLength, out ushort msgId, out byte[] body))
            {
                Frames++;
                if (!catalog.ServerDecoders.TryGetValue(msgId, out var decode))
                {
                    // The router closes the session on an unknown id.
                    Refused++;
                    return;
                }

                decode(body);
                Decoded++;
                decoded(msgId, body);
            }
        }
        catch (FrameException)
        {
            Refused++;
        }
    }
}

/// <summary>Builds the received bytes as the multi-segment buffer a pipe hands over when data arrives in pieces.</summary>
public static class Pieces
{
    public static ReadOnlySequence<byte> Sequence(FuzzInput input)
    {
        if (input.Pieces.Length <= 1)
        {
            return new ReadOnlySequence<byte>(input.Bytes);
        }

        Piece? first = null;
        Piece? last = null;
        int offset = 0;
        foreach (int length in input.Pieces)
        {
            var piece = new Piece(input.Bytes.AsMemory(offset, length), offset);
            first ??= piece;
            last?.Append(piece);
            last = piece;
            offset += length;
        }

        return new ReadOnlySequence<byte>(first!, 0, last!, last!.Memory.Length);
    }

    private sealed class Piece : ReadOnlySequenceSegment<byte>
    {
        public Piece(ReadOnlyMemory<byte> memory, long runningIndex)
        {
            Memory = memory;
            RunningIndex = runningIndex;
        }

        public void Append(Piece next) => Next = next;
    }
}
