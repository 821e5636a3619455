using Npgsql;

namespace KelpMoa.Server.Tests.Support;

/// <summary>
/// The PostgreSQL the tests use, named by KELPMOA_TEST_PG (.ci/run starts one). Each store under test
/// gets a schema of its own, dropped afterwards, so tests never see each other's roles.
/// </summary>
public sealed class TestPostgres : IDisposable
{
    public const string Variable = "KELPMOA_TEST_PG";

    private readonly string _schema = "test_" + Guid.NewGuid().ToString("N");

    public TestPostgres()
    {
        string server = Environment.GetEnvironmentVariable(Variable) ?? throw new InvalidOperationException(
            Variable + " is not set; CI must run the PostgreSQL tests against a real server (.ci/run starts one)");
        using (var connection = new NpgsqlConnection(server))
        {
            connection.Open();
            using var create = new NpgsqlCommand("CREATE SCHEMA " + _schema, connection);
            create.ExecuteNonQuery();
        }

        ServerConnection = server;
        ConnectionString = new NpgsqlConnectionStringBuilder(server) { SearchPath = _schema }.ToString();
    }

    /// <summary>Why PostgreSQL tests are skipped here, or null when they run (always under CI).</summary>
    public static string? SkipReason =>
        Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } || Environment.GetEnvironmentVariable("CI") == "true"
            ? null
            : "no PostgreSQL: set " + Variable + " to a connection string of a server the tests may create schemas on (.ci/run starts one)";

    /// <summary>A connection string whose tables are this fixture's schema alone.</summary>
    public string ConnectionString { get; }

    private string ServerConnection { get; }

    public void Dispose()
    {
        NpgsqlConnection.ClearAllPools();
        using var connection = new NpgsqlConnection(ServerConnection);
        connection.Open();
        using var drop = new NpgsqlCommand("DROP SCHEMA " + _schema + " CASCADE", connection);
        drop.ExecuteNonQuery();
    }
}

/// <summary>A fact that needs PostgreSQL: skipped, with the reason, on a machine without one (never under CI).</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute() => Skip = TestPostgres.SkipReason;
}
