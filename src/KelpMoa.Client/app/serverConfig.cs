namespace KelpMoa.Client.App;

/// <summary>
/// Where the game server is and what the login sends. The launcher sets these before the login screen is
/// created; the login screen copies them when it starts.
/// </summary>
public static class serverConfig
{
    public const ushort DefaultPort = 9910;

    /// <summary>The game server's address; the launcher's embedded server listens on loopback.</summary>
    public static string serverIp = "127.0.0.1";

    public static ushort serverPort = DefaultPort;

    /// <summary>
    /// The password every client logs in with (only its MD5 digest is sent). It must equal the server's
    /// login password setting, whose default this is.
    /// </summary>
    public static string loginPassword = "888";
}
