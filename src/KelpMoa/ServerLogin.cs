using KelpMoa.Client.App;

namespace KelpMoa;

/// <summary>The game server a start logs in to, and the password it logs in with (null: the client's default).</summary>
public sealed record ServerLogin(ServerAddress Address, string? Password = null)
{
    /// <summary>Points the current world's client at the server: once the world exists, before its start scene.</summary>
    public void Apply()
    {
        serverConfig.serverIp = Address.Host;
        serverConfig.serverPort = Address.Port;
        if (Password is { } password) serverConfig.loginPassword = password;
    }
}
