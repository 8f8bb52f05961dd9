using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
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

    static PostgresCluster Start()
    {
        string given = System.Environment.GetEnvironmentVariable("TWIRL_TEST_PG");
        if (!string.IsNullOrEmpty(given)) return new PostgresCluster(given, null);

        string script = Path.Combine(RepoRoot(), "tools", "postgres.sh");
        string dir = Path.Combine(Path.GetTempPath(), $"twirl-pg-tests-{System.Environment.ProcessId}");
        int port = FreePort();
        var (code, output) = RunScript(script, "start", dir, port);
        if (code != 0) return new PostgresCluster(null, output.Trim());

        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            RunScript(script, "stop", dir, port);
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
        string connection = output.Trim().Split('\n')[^1];
        return new PostgresCluster(new NpgsqlConnectionStringBuilder(connection) { Database = "postgres" }.ConnectionString, null);
    }

    static (int Code, string Output) RunScript(string script, string command, string dir, int port)
    {
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { script, command, dir, port.ToString() }) start.ArgumentList.Add(arg);
        start.Environment["TWIRL_PG_FAST"] = "1";
        start.Environment["TWIRL_PG_NO_INSTALL"] = "1";
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000)) { process.Kill(true); return (-1, "tools/postgres.sh took over two minutes"); }
        return (process.ExitCode, process.ExitCode == 0 ? stdout.Result : stderr.Result + stdout.Result);
    }

    static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "TwirlIsles.slnx"))) return d.FullName;
        throw new InvalidOperationException("Cannot find the repository above " + AppContext.BaseDirectory);
    }
}
