using System.Buffers;
using System.Buffers.Binary;
using System.Text;
using KelpMoa.Server.Net;

namespace KelpMoa.Fuzz;

/// <summary>
/// Mutated PROXY headers (v1 and v2) through the server's header parser, the bytes cut into pieces as
/// reads would bring them. Every prefix must give an answer without throwing, an answer other than
/// "need more" must not change as more bytes arrive, and the answer must not depend on how the bytes
/// are split into segments.
/// </summary>
public sealed class ProxyHeaderFuzz(Random random)
{
    private static readonly byte[] _binarySignature = [0x0D, 0x0A, 0x0D, 0x0A, 0x00, 0x0D, 0x0A, 0x51, 0x55, 0x49, 0x54, 0x0A];

    public long Checked { get; private set; }
    public long Parsed { get; private set; }
    public long Malformed { get; private set; }

    /// <summary>A mutated header with the start of a game frame behind it.</summary>
    public byte[] Next() => Mutate(Header());

    /// <summary>Parses every prefix of <paramref name="bytes"/>; returns what went wrong, or null.</summary>
    public string? Check(byte[] bytes)
    {
        Checked++;
        ProxyHeader? settled = null;
        int settledAt = 0;
        for (int end = 0; end <= bytes.Length; end += random.Next(1, 40))
        {
            var whole = ProxyHeader.Parse(new ReadOnlySequence<byte>(bytes, 0, end));
            var split = ProxyHeader.Parse(Segments(bytes.AsMemory(0, end)));
            if (whole != split)
            {
                return "the answer for " + end + " bytes depends on the segments: " + whole + " against " + split;
            }

            if (whole.State == ProxyHeaderState.Parsed && (whole.Length <= 0 || whole.Length > end))
            {
                return "parsed a header of " + whole.Length + " bytes out of " + end;
            }

            if (whole.State == ProxyHeaderState.NeedMore && end >= ProxyHeader.MaxBinaryLength)
            {
                return "still wants more after " + end + " bytes";
            }

            if (settled is { } earlier && earlier != whole)
            {
                return "the answer after " + settledAt + " bytes was " + earlier + ", after " + end + " bytes " + whole;
            }

            if (settled is null && whole.State != ProxyHeaderState.NeedMore)
            {
                (settled, settledAt) = (whole, end);
            }
        }

        if (settled?.State == ProxyHeaderState.Parsed)
        {
            Parsed++;
        }
        else if (settled?.State == ProxyHeaderState.Malformed)
        {
            Malformed++;
        }

        return null;
    }

    private byte[] Header() => random.Next(6) switch
    {
        0 => Encoding.ASCII.GetBytes("PROXY TCP4 203.0.113." + random.Next(256) + " 192.0.2.1 " + random.Next(65536) + " 9910\r\n"),
        1 => Encoding.ASCII.GetBytes("PROXY TCP6 2001:db8::" + random.Next(65536).ToString("x") + " ::1 40000 9910\r\n"),
        2 => Encoding.ASCII.GetBytes("PROXY UNKNOWN\r\n"),
        3 => Binary(0x21, 0x11, 12 + random.Next(20)),
        4 => Binary(0x21, 0x21, 36 + random.Next(20)),
        _ => Binary((byte)(0x20 | random.Next(2)), (byte)random.Next(0x40), random.Next(300)),
    };

    private byte[] Binary(byte command, byte family, int length)
    {
        var header = new byte[16 + length];
        _binarySignature.CopyTo(header, 0);
        header[12] = command;
        header[13] = family;
        BinaryPrimitives.WriteUInt16BigEndian(header.AsSpan(14), (ushort)length);
        random.NextBytes(header.AsSpan(16));
        return header;
    }

    /// <summary>A few changes, then the first bytes of a game frame behind it, as a client's would follow.</summary>
    private byte[] Mutate(byte[] header)
    {
        var bytes = new List<byte>(header);
        for (int change = random.Next(4); change > 0 && bytes.Count > 0; change--)
        {
            int at = random.Next(bytes.Count);
            switch (random.Next(4))
            {
                case 0:
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1:
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                case 2:
                    bytes.Insert(at, (byte)random.Next(256));
                    break;
                default:
                    bytes[at] = (byte)"\r\n :0F."[random.Next(7)];
                    break;
            }
        }

        bytes.AddRange([0x1A, 0x00, 0x6E, 0x00]);
        return [.. bytes];
    }

    /// <summary>The bytes as a chain of segments cut at random places.</summary>
    private ReadOnlySequence<byte> Segments(ReadOnlyMemory<byte> bytes)
    {
        if (bytes.Length < 2)
        {
            return new ReadOnlySequence<byte>(bytes);
        }

        int cut = random.Next(1, bytes.Length);
        var first = new Segment(bytes[..cut], 0);
        var last = first.Append(bytes[cut..]);
        return new ReadOnlySequence<byte>(first, 0, last, last.Memory.Length);
    }

    private sealed class Segment : ReadOnlySequenceSegment<byte>
    {
        public Segment(ReadOnlyMemory<byte> memory, long start)
        {
            Memory = memory;
            RunningIndex = start;
        }

        public Segment Append(ReadOnlyMemory<byte> memory)
        {
            var next = new Segment(memory, RunningIndex + Memory.Length);
            Next = next;
            return next;
        }
    }
}
