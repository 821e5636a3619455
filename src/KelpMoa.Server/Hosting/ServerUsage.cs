using System.Reflection;
using KelpMoa.Server.Common;

namespace KelpMoa.Server.Hosting;

/// <summary>What <c>KelpMoa.Server --help</c> and <c>--version</c> print.</summary>
public static class ServerUsage
{
    public static string Version =>
        "KelpMoa.Server " + typeof(ServerUsage).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;

    public static string Text => Version + ", the KelpMoa game server\n\n" + """
        usage: KelpMoa.Server [options]     run the server until SIGTERM or Ctrl+C, which drain it
               KelpMoa.Server --help | -h   show this text
               KelpMoa.Server --version     show the version
        """ + "\n\n" + ServerOptions.Help();
}
