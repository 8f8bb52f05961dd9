using Npgsql;

namespace TwirlIsles.Server.Tests;

/// <summary>The real PostgreSQL the server tests run against: the cluster named by TWIRL_TEST_PG (a connection
/// string), or else a private one that tools/postgres.sh starts for this test run on a free port and that is
/// stopped when the run ends. Each test gets a database of its own.</summary>
public sealed class PostgresCluster
{
    static readonly Lazy<PostgresCluster> shared = new(Start);
    public static PostgresCluster Shared => shared.Value;

    readonly string admin;
    public string Unavailable { get; }

    PostgresCluster(string admin, string unavailable)
    {
        this.admin = admin;
        Unavailable = unavailable;
    }

    /// <summary>Skips the test, visibly, when there is no PostgreSQL here; under CI its absence is a failure.</summary>
    public static PostgresCluster Require()
    {
        var cluster = Shared;
        if (cluster.Unavailable != null && System.Environment.GetEnvironmentVariable("CI") == "true")
            throw new InvalidOperationException("PostgreSQL is needed under CI: " + cluster.Unavailable);
        Skip.If(cluster.Unavailable != null, "No PostgreSQL for the server tests: " + cluster.Unavailable);
        return cluster;
    }

    /// <summary>A new, empty database; its connection string.</summary>
    public async Task<string> CreateDatabaseAsync()
    {
        string name = "t_" + Guid.NewGuid().ToString("N");
        await using (var conn = new NpgsqlConnection(admin))
        {
            await conn.OpenAsync();
            // A name we made ourselves from hex digits: identifiers cannot be parameters.
            await using var cmd = new NpgsqlCommand($"CREATE DATABASE {name}", conn);
            await cmd.ExecuteNonQueryAsync();
        }
        return new NpgsqlConnectionStringBuilder(admin) { Database = name, MaxPoolSize = 40 }.ConnectionString;
    }

    const string FolderPrefix = "twirl-pg-tests-";

    /// <summary>Removes the clusters of earlier test runs whose process is gone (one killed before it could clean
    /// up after itself), so that they never pile up in the temporary folder.</summary>
    static void SweepLeftovers()
    {
        foreach (var dir in Directory.GetDirectories(Path.GetTempPath(), FolderPrefix + "*"))
        {
            if (!int.TryParse(Path.GetFileName(dir)[FolderPrefix.Length..], out int pid)) continue;
            bool alive;
            try { using var p = System.Diagnostics.Process.GetProcessById(pid); alive = !p.HasExited; }
            catch (ArgumentException) { alive = false; }
            if (!alive) LocalPostgres.Run("destroy", dir, 0, fast: true, install: false);
        }
    }

    /// <summary>Drops a database made by <see cref="CreateDatabaseAsync"/>, connections and all.</summary>
    public async Task DropDatabaseAsync(string connection)
    {
        string name = new NpgsqlConnectionStringBuilder(connection).Database;
        if (name is null || !name.StartsWith("t_", StringComparison.Ordinal) || !name[2..].All(char.IsAsciiHexDigitLower)) return;
        await using var conn = new NpgsqlConnection(admin);
        await conn.OpenAsync();
        await using var cmd = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE)", conn);
        await cmd.ExecuteNonQueryAsync();
    }

    static PostgresCluster Start()
    {
        string given = System.Environment.GetEnvironmentVariable("TWIRL_TEST_PG");
        if (!string.IsNullOrEmpty(given)) return new PostgresCluster(given, null);

        SweepLeftovers();
        string dir = Path.Combine(Path.GetTempPath(), $"{FolderPrefix}{System.Environment.ProcessId}");
        int port = LocalPostgres.FreePort();
        // A fresh machine needs nothing else: where PostgreSQL is missing, the script installs it (as root,
        // through apt-get); where it cannot, the tests are skipped visibly.
        var (code, output) = LocalPostgres.Run("start", dir, port, fast: true, install: true);
        if (code != 0) return new PostgresCluster(null, output.Trim());

        // A reaper beside the test run removes the cluster once the run's process has ended, however it ends
        // (the test host may be stopped before any exit handler of ours has run).
        LocalPostgres.StartReaper(System.Environment.ProcessId, dir);
        string connection = output.Trim().Split('\n')[^1];
        return new PostgresCluster(new NpgsqlConnectionStringBuilder(connection) { Database = "postgres" }.ConnectionString, null);
    }

}
