using System.Buffers;
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace KelpMoa.Server.Net;

public enum ProxyHeaderState
{
    /// <summary>What arrived so far may still become a header.</summary>
    NeedMore,
    Parsed,
    Malformed,
}

/// <summary>
/// Reads the PROXY protocol header (version 1, text, or version 2, binary) a load balancer sends before
/// the client's bytes. <see cref="Client"/> is the address the balancer stands for; null when the header
/// names none (v1 UNKNOWN, v2 LOCAL or an unspecified family: the balancer's own connection, as a health
/// check). <see cref="Length"/> is how many bytes the header took.
/// </summary>
public readonly record struct ProxyHeader(ProxyHeaderState State, IPEndPoint? Client, int Length, string? Error)
{
    /// <summary>A version 1 line is at most this long, its CR LF included.</summary>
    public const int MaxTextLength = 107;

    /// <summary>The most a version 2 header may take here, its extensions included; real balancers send far less.</summary>
    public const int MaxBinaryLength = 16 + 1024;

    private static ReadOnlySpan<byte> TextSignature => "PROXY "u8;

    private static ReadOnlySpan<byte> BinarySignature => [0x0D, 0x0A, 0x0D, 0x0A, 0x00, 0x0D, 0x0A, 0x51, 0x55, 0x49, 0x54, 0x0A];

    private static readonly ProxyHeader _needMore = new(ProxyHeaderState.NeedMore, null, 0, null);

    /// <summary>Looks at the front of <paramref name="received"/>; reads no further than a header can reach.</summary>
    public static ProxyHeader Parse(ReadOnlySequence<byte> received)
    {
        Span<byte> front = stackalloc byte[MaxBinaryLength];
        front = front[..(int)Math.Min(received.Length, MaxBinaryLength)];
        received.Slice(0, front.Length).CopyTo(front);
        if (front.IsEmpty)
        {
            return _needMore;
        }

        if (StartsLike(front, TextSignature))
        {
            return front.Length < TextSignature.Length ? _needMore : ParseText(front);
        }

        if (StartsLike(front, BinarySignature))
        {
            return front.Length < BinarySignature.Length ? _needMore : ParseBinary(front);
        }

        return Malformed("missing (the connection does not start with one)");
    }

    /// <summary>Bytes enough to tell a header's start from a frame's: no frame begins like either signature.</summary>
    public const int SignaturePrefixLength = 4;

    /// <summary>
    /// Whether <paramref name="front"/> (at least <see cref="SignaturePrefixLength"/> bytes) starts like a
    /// header of either version: read as a frame, v1 spells a length of 21,072 and v2 one of 2,573.
    /// </summary>
    public static bool StartsLikeHeader(ReadOnlySpan<byte> front) =>
        front.Length >= SignaturePrefixLength && (StartsLike(front, TextSignature) || StartsLike(front, BinarySignature));

    private static bool StartsLike(ReadOnlySpan<byte> front, ReadOnlySpan<byte> signature)
    {
        int common = Math.Min(front.Length, signature.Length);
        return front[..common].SequenceEqual(signature[..common]);
    }

    private static ProxyHeader ParseText(ReadOnlySpan<byte> front)
    {
        var window = front[..Math.Min(front.Length, MaxTextLength)];
        int end = window.IndexOf((byte)'\n');
        if (end < 0)
        {
            return window.Length < MaxTextLength ? _needMore : Malformed("v1 line has no end within " + MaxTextLength + " bytes");
        }

        if (end == 0 || window[end - 1] != '\r' || window[..(end - 1)].IndexOfAnyExceptInRange((byte)' ', (byte)'~') >= 0)
        {
            return Malformed("v1 line is not printable text ending in CR LF");
        }

        string[] fields = Encoding.ASCII.GetString(window[..(end - 1)]).Split(' ');
        int length = end + 1;
        if (fields.Length >= 2 && fields[1] == "UNKNOWN")
        {
            return new ProxyHeader(ProxyHeaderState.Parsed, null, length, null);
        }

        var family = fields.Length >= 2 ? fields[1] switch
        {
            "TCP4" => AddressFamily.InterNetwork,
            "TCP6" => AddressFamily.InterNetworkV6,
            _ => AddressFamily.Unknown,
        } : AddressFamily.Unknown;
        if (family == AddressFamily.Unknown)
        {
            return Malformed("v1 protocol is not TCP4, TCP6 or UNKNOWN");
        }

        if (fields.Length != 6)
        {
            return Malformed("v1 line has " + fields.Length + " fields, not 6");
        }

        if (TextAddress(fields[2], family) is not { } source || TextAddress(fields[3], family) is null)
        {
            return Malformed("v1 addresses are not both " + fields[1]);
        }

        if (TextPort(fields[4]) is not { } port || TextPort(fields[5]) is null)
        {
            return Malformed("v1 ports are not both numbers from 0 to 65535");
        }

        return new ProxyHeader(ProxyHeaderState.Parsed, new IPEndPoint(source, port), length, null);
    }

    private static IPAddress? TextAddress(string text, AddressFamily family)
    {
        // Stricter than IPAddress.TryParse, which also takes forms such as "1.2" or a scope id.
        bool shaped = family == AddressFamily.InterNetwork
            ? text.Count(c => c == '.') == 3 && text.All(c => char.IsAsciiDigit(c) || c == '.')
            : text.Contains(':') && text.All(c => char.IsAsciiHexDigit(c) || c is ':' or '.');
        return shaped && IPAddress.TryParse(text, out var address) && address.AddressFamily == family ? address : null;
    }

    private static int? TextPort(string text) =>
        text.Length is >= 1 and <= 5 && text.All(char.IsAsciiDigit) && int.Parse(text) is var port and <= 65535 ? port : null;

    private static ProxyHeader ParseBinary(ReadOnlySpan<byte> front)
    {
        if (front.Length < 16)
        {
            return _needMore;
        }

        int version = front[12] >> 4, command = front[12] & 0xF, family = front[13] >> 4, transport = front[13] & 0xF;
        int length = 16 + BinaryPrimitives.ReadUInt16BigEndian(front[14..]);
        if (version != 2 || command > 1 || family > 3 || transport > 2)
        {
            return Malformed("v2 header has an unknown version (" + version + "), command (" + command + "), family (" + family + ") or transport (" + transport + ")");
        }

        if (length > MaxBinaryLength)
        {
            return Malformed("v2 header of " + length + " bytes is longer than " + MaxBinaryLength);
        }

        if (front.Length < length)
        {
            return _needMore;
        }

        // LOCAL, an unspecified family or transport, or a unix socket: nothing to count but the balancer itself.
        int addressBytes = family switch { 1 => 4, 2 => 16, _ => 0 };
        if (command == 0 || addressBytes == 0 || transport != 1)
        {
            return new ProxyHeader(ProxyHeaderState.Parsed, null, length, null);
        }

        var addresses = front[16..length];
        if (addresses.Length < 2 * addressBytes + 4)
        {
            return Malformed("v2 header of " + length + " bytes is too short for its addresses");
        }

        var source = new IPAddress(addresses[..addressBytes]);
        int port = BinaryPrimitives.ReadUInt16BigEndian(addresses[(2 * addressBytes)..]);
        return new ProxyHeader(ProxyHeaderState.Parsed, new IPEndPoint(source, port), length, null);
    }

    private static ProxyHeader Malformed(string error) => new(ProxyHeaderState.Malformed, null, 0, error);
}
