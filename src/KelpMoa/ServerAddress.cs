using System.Globalization;

namespace KelpMoa;

/// <summary>A game server's host and port, as given on the command line ("HOST:PORT").</summary>
public sealed record ServerAddress(string Host, ushort Port)
{
    public static bool TryParse(string text, out ServerAddress address)
    {
        address = new ServerAddress("", 0);
        var colon = text.LastIndexOf(':');
        if (colon <= 0) return false;
        if (!ushort.TryParse(text.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port == 0)
            return false;
        address = new ServerAddress(text[..colon], port);
        return true;
    }

    public override string ToString() => Host + ":" + Port;
}
