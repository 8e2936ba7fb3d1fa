using Keepshot.Server;
using Keepshot.Server.Tests;
using Microsoft.AspNetCore.Builder;
using Npgsql;

namespace Keepshot.Tests.Desktop.Online;

/// <summary>
/// The real online server for a test class: a throwaway PostgreSQL cluster and database, the server on Kestrel at
/// 127.0.0.1:0, and a <see cref="FaultyLink"/> in front of it that the game's client talks to. Without PostgreSQL
/// nothing starts (the tests are skipped by <see cref="PostgresFactAttribute"/>, except under CI=true).
/// </summary>
public sealed class RealServerFixture : IAsyncLifetime
{
    private PostgresCluster? _cluster;
    private string? _database;
    private WebApplication? _server;

    internal FaultyLink Link { get; private set; } = null!;

    public string ConnectionString => _cluster!.ConnectionString(_database!);

    public async Task InitializeAsync()
    {
        if (PostgresCluster.FindBin() == null && !ExternalProgram.InCi) return;
        _cluster = new PostgresCluster();
        _database = _cluster.CreateDatabase();
        _server = ServerApp.Build(new Dictionary<string, string?>
        {
            ["KEEPSHOT_DB"] = ConnectionString,
            ["KEEPSHOT_URLS"] = "http://127.0.0.1:0",
            ["RateLimits:AddressPermits"] = "100000",
            ["RateLimits:CredentialPermits"] = "100000",
            ["Logging:LogLevel:Default"] = "Warning",
            // Re-runs would share the game's statics with the tests running the game here: the server tests check them.
            ["ReplayChecks:Enabled"] = "false",
        });
        await _server.StartAsync();
        Link = await FaultyLink.StartAsync(new Uri(ServerApp.BoundAddress(_server) + "/"));
    }

    /// <summary>The rows a query gives, each as its columns' values (for checking what the server stored).</summary>
    public List<object[]> Rows(string sql, params object[] values)
    {
        using var connection = new NpgsqlConnection(ConnectionString);
        connection.Open();
        using var command = new NpgsqlCommand(sql, connection);
        foreach (var value in values) command.Parameters.Add(new NpgsqlParameter { Value = value });
        using var reader = command.ExecuteReader();
        var rows = new List<object[]>();
        while (reader.Read())
        {
            var row = new object[reader.FieldCount];
            reader.GetValues(row);
            rows.Add(row);
        }
        return rows;
    }

    public async Task DisposeAsync()
    {
        if (Link != null) await Link.DisposeAsync();
        if (_server != null)
        {
            await _server.StopAsync();
            await _server.DisposeAsync();
        }
        if (_database != null) _cluster!.DropDatabase(_database);
        _cluster?.Dispose();
    }
}
