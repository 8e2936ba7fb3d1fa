using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Npgsql;

namespace Keepshot.Server.Tests;

/// <summary>
/// A database of its own for one test class and the real server on it (Kestrel on 127.0.0.1 at a free port).
/// Further servers on the same database (other settings, a second instance) are stopped with the fixture.
/// </summary>
public sealed class ServerFixture : IAsyncLifetime
{
    private readonly List<WebApplication> _servers = [];
    private string? _database;

    public PostgresCluster Cluster => PostgresCluster.Current
        ?? throw new InvalidOperationException("No PostgreSQL cluster: the collection fixture did not start one.");
    public string ConnectionString => Cluster.ConnectionString(_database!);
    public HttpClient Http { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        if (PostgresCluster.Current == null) return;
        _database = Cluster.CreateDatabase();
        Http = await StartServerAsync();
    }

    /// <summary>Another server on this class's database; <paramref name="settings"/> override the defaults.</summary>
    public async Task<HttpClient> StartServerAsync(IDictionary<string, string?>? settings = null)
    {
        var all = new Dictionary<string, string?>
        {
            ["KEEPSHOT_DB"] = ConnectionString,
            ["KEEPSHOT_URLS"] = "http://127.0.0.1:0",
            ["RateLimits:AddressPermits"] = "100000",
            ["RateLimits:CredentialPermits"] = "100000",
            ["Logging:LogLevel:Default"] = "Warning",
        };
        foreach (var (key, value) in settings ?? new Dictionary<string, string?>()) all[key] = value;
        var app = ServerApp.Build(all);
        lock (_servers) _servers.Add(app);
        await app.StartAsync();
        return new HttpClient { BaseAddress = new Uri(ServerApp.BoundAddress(app)), Timeout = TimeSpan.FromSeconds(30) };
    }

    public async Task DisposeAsync()
    {
        foreach (var app in _servers)
        {
            await app.StopAsync();
            await app.DisposeAsync();
        }
        Http?.Dispose();
        if (_database != null) Cluster.DropDatabase(_database);
    }

    /// <summary>Runs SQL straight on the database (for what no client can do, and for counting rows).</summary>
    public async Task<object?> SqlAsync(string sql, params object[] values)
    {
        await using var connection = new NpgsqlConnection(ConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        foreach (var value in values) command.Parameters.Add(new NpgsqlParameter { Value = value });
        return await command.ExecuteScalarAsync();
    }

    public async Task<long> CountAsync(string table) => (long)(await SqlAsync($"SELECT count(*) FROM {table}"))!;

    /// <summary>Registers a player and returns a client that sends its credential.</summary>
    public async Task<SignedIn> RegisterAsync(string name, HttpClient? server = null)
    {
        server ??= Http;
        var response = await server.PostAsJsonAsync("/v1/players", new { name });
        Assert.Equal(201, (int)response.StatusCode);
        var body = await Json(response);
        return new SignedIn(server, body.GetProperty("playerId").GetGuid(), body.GetProperty("credential").GetString()!, body.GetProperty("name").GetString()!);
    }

    public static async Task<JsonElement> Json(HttpResponseMessage response)
    {
        string text = await response.Content.ReadAsStringAsync();
        using var document = JsonDocument.Parse(text);
        return document.RootElement.Clone();
    }

    /// <summary>Asserts a refusal: the status and the JSON {error, detail} with that code.</summary>
    public static async Task AssertRefused(HttpResponseMessage response, int status, string code)
    {
        string text = await response.Content.ReadAsStringAsync();
        Assert.True(status == (int)response.StatusCode, $"Expected {status} {code}, got {(int)response.StatusCode}: {text}");
        Assert.StartsWith("application/json", response.Content.Headers.ContentType?.ToString());
        using var body = JsonDocument.Parse(text);
        Assert.Equal(code, body.RootElement.GetProperty("error").GetString());
        Assert.False(string.IsNullOrWhiteSpace(body.RootElement.GetProperty("detail").GetString()));
    }
}
