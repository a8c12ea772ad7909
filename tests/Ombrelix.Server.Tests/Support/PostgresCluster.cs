using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Ombrelix.Server.Tests.Support;

/// <summary>
/// A throw-away PostgreSQL cluster of Debian's package for the test run: initdb into a temporary folder, pg_ctl on
/// a free loopback port, stopped and removed when the test process ends. PostgreSQL refuses to run as root, so
/// as root (CI) the cluster belongs to the package's "postgres" user. Each test asks for a database of its own.
/// </summary>
public sealed class PostgresCluster
{
    private const string User = "ombrelix";
    private static readonly Lazy<Task<PostgresCluster>> s_shared = new(StartAsync);
    private static int s_databases;

    private readonly string _folder;
    private readonly string _bin;

    private PostgresCluster(string folder, string bin, int port)
    {
        _folder = folder;
        _bin = bin;
        Port = port;
    }

    public int Port { get; }

    public static Task<PostgresCluster> SharedAsync() => s_shared.Value;

    /// <summary>A new empty database; returns its connection string.</summary>
    public async Task<string> NewDatabaseAsync()
    {
        var name = $"test_{Environment.ProcessId}_{Interlocked.Increment(ref s_databases)}";
        await using (var connection = new NpgsqlConnection(ConnectionString("postgres")))
        {
            await connection.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE DATABASE {name};", connection);
            await create.ExecuteNonQueryAsync();
        }
        return ConnectionString(name);
    }

    private string ConnectionString(string database) => $"Host=127.0.0.1;Port={Port};Username={User};Database={database};Pooling=true;Maximum Pool Size=40";

    private static async Task<PostgresCluster> StartAsync()
    {
        var bin = FindBin();
        RemoveStoppedClusters();
        var folder = Directory.CreateTempSubdirectory("ombrelix-pg-").FullName;
        var asRoot = Environment.IsPrivilegedProcess;
        if (asRoot)
            Run("chown", "postgres", folder);
        var data = Path.Combine(folder, "data");
        Run(asRoot, Path.Combine(bin, "initdb"), "-D", data, "-U", User, "-A", "trust", "-E", "UTF8", "--no-sync");
        var port = FreePort();
        Run(asRoot, Path.Combine(bin, "pg_ctl"), "-D", data, "-l", Path.Combine(folder, "log"), "-w", "-t", "60",
            "-o", $"-p {port} -k {folder} -c listen_addresses=127.0.0.1 -c fsync=off -c max_connections=300", "start");
        var cluster = new PostgresCluster(folder, bin, port);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => cluster.Stop(asRoot);
        await Task.CompletedTask;
        return cluster;
    }

    private void Stop(bool asRoot)
    {
        try
        {
            Run(asRoot, Path.Combine(_bin, "pg_ctl"), "-D", Path.Combine(_folder, "data"), "-m", "immediate", "-w", "stop");
        }
        finally
        {
            // The server may still be removing its own files for a moment after pg_ctl returned.
            for (var attempt = 0; attempt < 20 && Directory.Exists(_folder); attempt++)
            {
                try { Directory.Delete(_folder, recursive: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Thread.Sleep(50); }
            }
        }
    }

    /// <summary>
    /// Clusters of earlier runs that are no longer running: the test process may be ended before its exit handler
    /// has removed the folder.
    /// </summary>
    private static void RemoveStoppedClusters()
    {
        foreach (var folder in Directory.EnumerateDirectories(Path.GetTempPath(), "ombrelix-pg-*"))
            if (!File.Exists(Path.Combine(folder, "data", "postmaster.pid")))
            {
                try { Directory.Delete(folder, recursive: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
    }

    /// <summary>Debian keeps the server's programs under /usr/lib/postgresql/{version}/bin; the newest wins.</summary>
    private static string FindBin()
    {
        var root = "/usr/lib/postgresql";
        var bin = Directory.Exists(root)
            ? Directory.GetDirectories(root).Select(d => Path.Combine(d, "bin")).Where(d => File.Exists(Path.Combine(d, "initdb")))
                .OrderByDescending(d => int.TryParse(Path.GetFileName(Path.GetDirectoryName(d)), out var v) ? v : 0).FirstOrDefault()
            : null;
        return bin ?? throw new InvalidOperationException("PostgreSQL is not installed (Debian's postgresql package; scripts/setup.sh installs it).");
    }

    private static void Run(bool asPostgres, string program, params string[] args)
        => Run(asPostgres ? "runuser" : program, asPostgres ? ["-u", "postgres", "--", program, .. args] : args);

    private static void Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed ({process.ExitCode}): {error}{output.Result}");
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
