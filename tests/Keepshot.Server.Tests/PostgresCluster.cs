using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Keepshot.Server.Tests;

/// <summary>
/// A throwaway PostgreSQL cluster for the test run: initdb into a temporary folder, started on 127.0.0.1 at a free
/// port (as the postgres user when the tests run as root, since PostgreSQL refuses root), removed at the end.
/// </summary>
public sealed class PostgresCluster : IDisposable
{
    private const string SystemUser = "postgres";
    private readonly string _folder;
    private readonly string _bin;
    private readonly string? _runAs;
    private readonly string _durability;
    private bool _disposed;

    public static PostgresCluster? Current { get; private set; }
    public int Port { get; }

    /// <param name="durable">Write through to the disk on every commit; tests leave it off for speed, benchmarks turn it on.</param>
    public PostgresCluster(bool durable = false)
    {
        _durability = durable ? "" : " -c fsync=off -c synchronous_commit=off";
        _bin = FindBin() ?? throw new InvalidOperationException(
            "PostgreSQL is not installed (apt-get install postgresql): no initdb under /usr/lib/postgresql/*/bin or on PATH.");
        _runAs = ExternalProgram.IsRoot ? SystemUser : null;
        _folder = Path.Combine(Path.GetTempPath(), "keepshot-pg-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(_folder);
        if (_runAs != null) Check(ExternalProgram.Run("chown", [_runAs, _folder], TimeSpan.FromSeconds(10)), "chown");
        string data = Path.Combine(_folder, "data");
        Check(ExternalProgram.Run(Path.Combine(_bin, "initdb"),
            ["-D", data, "-A", "trust", "-U", "postgres", "-E", "UTF8", "--no-sync", "--no-instructions"],
            TimeSpan.FromSeconds(60), _runAs), "initdb");
        Port = FreePort();
        Start();
        Current = this;
        // A run that ends without disposing (an unhandled failure, Ctrl+C) still stops its cluster.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Dispose();
    }

    public string ConnectionString(string database) =>
        new NpgsqlConnectionStringBuilder
        {
            Host = "127.0.0.1", Port = Port, Username = "postgres", Database = database, Pooling = true, Timeout = 10,
        }.ConnectionString;

    /// <summary>A new empty database; drop it with <see cref="DropDatabase"/>.</summary>
    public string CreateDatabase()
    {
        string name = "ks_" + Guid.NewGuid().ToString("N")[..16];
        Admin($"CREATE DATABASE {name}");
        return name;
    }

    public void DropDatabase(string name)
    {
        NpgsqlConnection.ClearAllPools();
        Admin($"DROP DATABASE IF EXISTS {name} WITH (FORCE)");
    }

    /// <summary>Starts (or starts again) the cluster on its port; returns when it takes connections.</summary>
    public void Start() =>
        Check(ExternalProgram.Run(Path.Combine(_bin, "pg_ctl"),
            ["-D", Path.Combine(_folder, "data"), "-l", Path.Combine(_folder, "postgres.log"), "-w", "-t", "60",
             "-o", $"-c listen_addresses=127.0.0.1 -p {Port} -k {_folder}{_durability} -c max_connections=300",
             "start"],
            TimeSpan.FromSeconds(90), _runAs), "pg_ctl start");

    /// <summary>Stops the cluster (fast shutdown): open sessions are ended, the data stays for <see cref="Start"/>.</summary>
    public void Stop() => ExternalProgram.Run(Path.Combine(_bin, "pg_ctl"), ["-D", Path.Combine(_folder, "data"), "-m", "fast", "-w", "stop"], TimeSpan.FromSeconds(60), _runAs);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Stop();
        Current = null;
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    public static string? FindBin()
    {
        if (Directory.Exists("/usr/lib/postgresql"))
        {
            var versions = Directory.GetDirectories("/usr/lib/postgresql")
                .Where(d => File.Exists(Path.Combine(d, "bin", "initdb")))
                .OrderByDescending(d => int.TryParse(Path.GetFileName(d), out int v) ? v : 0);
            if (versions.FirstOrDefault() is { } newest) return Path.Combine(newest, "bin");
        }
        return ExternalProgram.OnPath("initdb") is { } initdb ? Path.GetDirectoryName(initdb) : null;
    }

    private void Admin(string sql)
    {
        using var connection = new NpgsqlConnection(ConnectionString("postgres"));
        connection.Open();
        using var command = new NpgsqlCommand(sql, connection);
        command.ExecuteNonQuery();
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static void Check((int Code, string Output, string Error) result, string step)
    {
        if (result.Code != 0) throw new InvalidOperationException($"{step} failed ({result.Code}): {result.Error}{result.Output}");
    }
}
