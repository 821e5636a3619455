/*
 * Builds the version line and the help text anew on each read; Text opens with Version and closes
 * with the options from ServerOptions.Help().
 */
using System.Reflection;
using KelpMoa.Server.Common;

namespace KelpMoa.Server.Hosting;

/// <summary>What <c>KelpMoa.Server --help</c> and <c>--version</c> print.</summary>
public static class ServerUsage
{
    /// <summary>
    /// Without the attribute the null adds nothing, which leaves the program name and a trailing
    /// space.
    /// </summary>
    public static string Version =>
        "KelpMoa.Server " + typeof(ServerUsage).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;

    /// <summary>
    /// The closing quotes' indentation is cut from each line of the raw string, which ends without
    /// a newline, hence the "\n\n" before the options.
    /// </summary>
    public static string Text => Version + ", the KelpMoa game server\n\n" + """
        usage: KelpMoa.Server [options]                    run the server until SIGTERM or Ctrl+C, which drain it
               KelpMoa.Server show-role ROLE_ID [options]  print one role as JSON
               KelpMoa.Server list-roles [options]         list every role: id, name, stage, layer, when reached, last seen
               KelpMoa.Server backup FILE [options]        copy the SQLite database (--db) into the new FILE
               KelpMoa.Server --help | -h                  show this text
               KelpMoa.Server --version                    show the version

        show-role, list-roles and backup read the database the options name (--db, or --pg for PostgreSQL)
        without locking or migrating it, so they run beside a live server.
        """ + "\n\n" + ServerOptions.Help();
}
