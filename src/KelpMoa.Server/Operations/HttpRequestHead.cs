using System.Text;

namespace KelpMoa.Server.Operations;

/// <summary>
/// The request line of one HTTP/1.x request: all the operations page needs. Headers are read to their end
/// but not looked at, so any Host name reaches the same page.
/// </summary>
internal static class HttpRequestHead
{
    /// <summary>Longest request head taken; a scraper's is a few hundred bytes.</summary>
    public const int MaxLength = 8 * 1024;

    private static readonly byte[] _end = "\r\n\r\n"u8.ToArray();

    /// <summary>Reads up to the blank line ending the head; null when the peer closes first or the head is too long.</summary>
    public static async Task<(string Method, string Path)?> ReadAsync(Stream input, CancellationToken cancel)
    {
        var buffer = new byte[MaxLength];
        int length = 0;
        while (length < buffer.Length)
        {
            int read = await input.ReadAsync(buffer.AsMemory(length), cancel);
            if (read == 0)
            {
                return null;
            }

            int searchFrom = Math.Max(0, length - (_end.Length - 1));
            length += read;
            if (buffer.AsSpan(searchFrom, length - searchFrom).IndexOf(_end) >= 0)
            {
                return Parse(buffer.AsSpan(0, length));
            }
        }

        return null;
    }

    /// <summary>"GET /metrics?x HTTP/1.1" gives ("GET", "/metrics"); anything else null.</summary>
    public static (string Method, string Path)? Parse(ReadOnlySpan<byte> head)
    {
        int lineEnd = head.IndexOf("\r\n"u8);
        string[] parts = Encoding.ASCII.GetString(head[..Math.Max(0, lineEnd)]).Split(' ');
        if (parts.Length != 3 || parts[0].Length == 0 || !parts[1].StartsWith('/') || !parts[2].StartsWith("HTTP/1.", StringComparison.Ordinal))
        {
            return null;
        }

        int query = parts[1].IndexOf('?');
        return (parts[0], query < 0 ? parts[1] : parts[1][..query]);
    }
}
