using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace TwirlIsles.Server.Tests;

/// <summary>tools/postgres.sh from .NET: a private cluster in a folder of its own, on a free loopback port.
/// Shared by the server tests and the server's load benchmark.</summary>
public static class LocalPostgres
{
    /// <summary>Runs `tools/postgres.sh COMMAND DIR PORT`; its exit code and what it printed (the connection
    /// string on the last line of a start). <paramref name="fast"/> turns fsync off; <paramref name="install"/>
    /// lets it install PostgreSQL through apt-get when missing.</summary>
    public static (int Code, string Output) Run(string command, string dir, int port, bool fast, bool install)
    {
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { Path.Combine(RepoRoot(), "tools", "postgres.sh"), command, dir, port.ToString() }) start.ArgumentList.Add(arg);
        start.Environment["TWIRL_PG_FAST"] = fast ? "1" : "0";
        start.Environment["TWIRL_PG_NO_INSTALL"] = install ? "0" : "1";
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(300_000)) { process.Kill(true); return (-1, "tools/postgres.sh took over five minutes"); }
        return (process.ExitCode, process.ExitCode == 0 ? stdout.Result : stderr.Result + stdout.Result);
    }

    /// <summary>Starts `tools/postgres.sh reap PID DIR` in a session of its own, no longer a child of this process,
    /// so that stopping this process and its children leaves the reaper to do its work.</summary>
    public static void StartReaper(int pid, string dir)
    {
        var start = new ProcessStartInfo("bash") { UseShellExecute = false };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add("setsid bash \"$0\" reap \"$1\" \"$2\" </dev/null >/dev/null 2>&1 &");
        foreach (var arg in new[] { Path.Combine(RepoRoot(), "tools", "postgres.sh"), pid.ToString(), dir }) start.ArgumentList.Add(arg);
        using var launcher = Process.Start(start)!;
        launcher.WaitForExit(10_000);
    }

    public static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    public static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "TwirlIsles.slnx"))) return d.FullName;
        throw new InvalidOperationException("Cannot find the repository above " + AppContext.BaseDirectory);
    }
}
