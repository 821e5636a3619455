using System.Buffers.Binary;
using KelpMoa.Protocol;

namespace KelpMoa.Fuzz;

/// <summary>One fuzz input: the bytes a peer sends, and the sizes of the pieces they arrive in.</summary>
public sealed record FuzzInput(byte[] Bytes, int[] Pieces);

/// <summary>
/// Turns valid frames of every message into inputs: fresh messages with edge values, and encoded frames
/// with counts, lengths and ids rewritten, bytes flipped, cut short, doubled or spliced, delivered in pieces.
/// </summary>
public sealed class FrameMutator(MessageCatalog catalog, Random random)
{
    private static readonly int[] _limits = [0, 1, -1, int.MaxValue, int.MinValue, 0x7FFF, 0xFFFF, 300, 65536, 1 << 24];

    private readonly MessageMaker _maker = new(random);
    private readonly List<byte[]> _seeds = [];

    /// <summary>Encodes a few ordinary and edge instances of every message as the starting frames.</summary>
    public void Seed(int perMessage)
    {
        foreach (var type in catalog.All)
        {
            for (int i = 0; i < perMessage; i++)
            {
                _seeds.Add(Encode(type, edges: i % 2 == 1) ?? Encode(type, edges: false)!);
            }
        }
    }

    public FuzzInput Next()
    {
        byte[] bytes = random.Next(8) switch
        {
            0 => Encode(catalog.All[random.Next(catalog.All.Count)], edges: true) ?? SeedFrame(),
            1 => Concat(SeedFrame(), SeedFrame()),
            _ => SeedFrame(),
        };
        int operations = random.Next(0, 4);
        for (int i = 0; i < operations; i++)
        {
            bytes = Mutate(bytes);
        }

        return new FuzzInput(bytes, Pieces(bytes.Length));
    }

    private byte[] SeedFrame() => _seeds[random.Next(_seeds.Count)];

    private byte[] Mutate(byte[] frame)
    {
        var bytes = (byte[])frame.Clone();
        switch (random.Next(8))
        {
            case 0 when bytes.Length > 0:
                bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                return bytes;
            case 1 when bytes.Length >= MsgHead.HeadSize + 4:
                // A count or a length: any four bytes of the body set to a value at some limit.
                BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(random.Next(MsgHead.HeadSize, bytes.Length - 3)), _limits[random.Next(_limits.Length)]);
                return bytes;
            case 2 when bytes.Length > 1:
                return bytes[..random.Next(1, bytes.Length)];
            case 3 when bytes.Length >= 2:
                BinaryPrimitives.WriteUInt16LittleEndian(bytes, (ushort)Pick(0, 7, 8, bytes.Length - 1, bytes.Length + 1, 8193, 0xFFFF, random.Next(0x10000)));
                return bytes;
            case 4 when bytes.Length >= 4:
                ushort id = random.Next(4) == 0 ? (ushort)random.Next(0x10000) : catalog.KnownIds[random.Next(catalog.KnownIds.Count)];
                BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(2), id);
                return bytes;
            case 5:
                int at = random.Next(bytes.Length + 1);
                var extra = new byte[random.Next(1, 9)];
                random.NextBytes(extra);
                return [.. bytes[..at], .. extra, .. bytes[at..]];
            case 6 when bytes.Length > MsgHead.HeadSize:
                int from = random.Next(MsgHead.HeadSize, bytes.Length);
                return [.. bytes[..from], .. bytes[Math.Min(bytes.Length, from + random.Next(1, 9))..]];
            default:
                return Concat(bytes, SeedFrame());
        }
    }

    /// <summary>Mostly whole, sometimes one byte at a time or cut at random places.</summary>
    private int[] Pieces(int length)
    {
        if (length == 0 || random.Next(3) != 0)
        {
            return [length];
        }

        var pieces = new List<int>();
        for (int left = length; left > 0;)
        {
            int piece = Math.Min(left, random.Next(4) == 0 ? 1 : random.Next(1, length + 1));
            pieces.Add(piece);
            left -= piece;
        }

        return [.. pieces];
    }

    private int Pick(params int[] values) => values[random.Next(values.Length)];

    private static byte[] Concat(byte[] first, byte[] second) => [.. first, .. second];

    /// <summary>A new message of <paramref name="type"/> as a frame, or null when its values make it longer than a frame can be.</summary>
    private byte[]? Encode(Type type, bool edges)
    {
        try
        {
            return _maker.Make(type, edges).Encode(SnLen.MID_MSG_LEN).GetMsg().ToArray();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}
