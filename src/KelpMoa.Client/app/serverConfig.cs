using KelpMoa.Engine;

namespace KelpMoa.Client.App;

/// <summary>
/// Where the game server is and what the login sends, for the current game world. The launcher sets these
/// once the world exists, before the login screen is created; the login screen copies them when it starts.
/// </summary>
public sealed class serverConfig
{
    public const ushort DefaultPort = 9910;

    private string _ip = "127.0.0.1";
    private ushort _port = DefaultPort;
    private string _password = "888";

    /// <summary>The game server's address; the launcher's embedded server listens on loopback.</summary>
    public static string serverIp { get => Current._ip; set => Current._ip = value; }

    public static ushort serverPort { get => Current._port; set => Current._port = value; }

    /// <summary>
    /// The password every client logs in with (only its MD5 digest is sent). It must equal the server's
    /// login password setting, whose default this is.
    /// </summary>
    public static string loginPassword { get => Current._password; set => Current._password = value; }

    private static serverConfig Current => World.Current.GetSystem(static _ => new serverConfig());
}
