/*
 * Checks how a server comes up: migrating its database, refusing one that is too new, and refusing
 * a bad configuration. The migration tests create a database of their own in the shared cluster
 * and drop it in a finally block, so the schema the other tests use stays untouched. Servers are
 * built with ServerApp.Build and started separately, and the tests rely on that split:
 * configuration errors come from Build, migration errors from StartAsync.
 */
using Keepshot.Server.Database;

namespace Keepshot.Server.Tests;

[Collection(ServerCollection.Name)]
public sealed class MigrationTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    [PostgresFact]
    public async Task Servers_starting_together_on_a_new_database_apply_each_step_once_and_share_the_data()
    {
        var cluster = server.Cluster;
        string database = cluster.CreateDatabase();
        var apps = new List<Microsoft.AspNetCore.Builder.WebApplication>();
        try
        {
            // Port 0 lets the system give each of the four instances its own free port, so they
            // can run side by side in one process.
            for (int i = 0; i < 4; i++)
                apps.Add(ServerApp.Build(new Dictionary<string, string?>
                {
                    ["KEEPSHOT_DB"] = cluster.ConnectionString(database),
                    ["KEEPSHOT_URLS"] = "http://127.0.0.1:0",
                    ["Logging:LogLevel:Default"] = "Warning",
                }));
            // Starting all at once makes the instances compete for the same empty database; one
            // after another, only the first would find work.
            await Task.WhenAll(apps.Select(app => app.StartAsync()));
            // The addresses can only be asked for after the start, when the ports are bound.
            var clients = apps.Select(app => new HttpClient { BaseAddress = new Uri(ServerApp.BoundAddress(app)) }).ToList();

            await using (var connection = new Npgsql.NpgsqlConnection(cluster.ConnectionString(database)))
            {
                await connection.OpenAsync();
                await using var count = new Npgsql.NpgsqlCommand("SELECT count(*), count(DISTINCT version) FROM schema_migrations", connection);
                await using var reader = await count.ExecuteReaderAsync();
                await reader.ReadAsync();
                // Two counts, since a step recorded twice would raise the total but not the number
                // of distinct versions. Both must match the list of steps.
                Assert.Equal(Migrator.Steps.Count, reader.GetInt64(0));
                Assert.Equal(Migrator.Steps.Count, reader.GetInt64(1));
            }

            // Stateless: a player registered on one instance plays and reads the board on the others.
            var ann = await server.RegisterAsync("Ann", clients[0]);
            // Copies Ann with her credentials and changes only the server she talks to, so the
            // second instance must know her from the database.
            var onSecond = ann with { Server = clients[1] };
            var (match, _) = await onSecond.StartMatchAsync(2);
            Assert.Equal(201, (int)(await (ann with { Server = clients[2] }).PostAsync("/v1/scores", new { matchId = match, score = 12, seconds = 1 })).StatusCode);
            var board = await ServerFixture.Json(await (ann with { Server = clients[3] }).GetAsync("/v1/boards/2"));
            Assert.Equal("Ann", board.GetProperty("entries")[0].GetProperty("name").GetString());

            // A later start finds nothing to do.
            var log = new Microsoft.Extensions.Logging.Abstractions.NullLogger<MigrationTests>();
            await using var source = Npgsql.NpgsqlDataSource.Create(cluster.ConnectionString(database));
            // MigrateAsync returns how many steps it applied.
            Assert.Equal(0, await Migrator.MigrateAsync(source, log, CancellationToken.None));
        }
        finally
        {
            foreach (var app in apps)
            {
                await app.StopAsync();
                await app.DisposeAsync();
            }
            // Comes after the servers have stopped, so none of them is still using the database
            // when it goes.
            cluster.DropDatabase(database);
        }
    }

    [PostgresFact]
    public async Task A_database_from_a_newer_server_is_left_alone_and_the_start_says_why()
    {
        var cluster = server.Cluster;
        string database = cluster.CreateDatabase();
        try
        {
            await using var source = Npgsql.NpgsqlDataSource.Create(cluster.ConnectionString(database));
            var log = new Microsoft.Extensions.Logging.Abstractions.NullLogger<MigrationTests>();
            // Brings the database up to date first, so that the invented version 9999 is the one
            // thing that differs from a normal start.
            await Migrator.MigrateAsync(source, log, CancellationToken.None);
            await using (var newer = source.CreateCommand("INSERT INTO schema_migrations (version, name) VALUES (9999, 'from_the_future')"))
                await newer.ExecuteNonQueryAsync();

            var app = ServerApp.Build(new Dictionary<string, string?>
            {
                ["KEEPSHOT_DB"] = cluster.ConnectionString(database),
                ["KEEPSHOT_URLS"] = "http://127.0.0.1:0",
                ["Logging:LogLevel:Default"] = "None",
            });
            // Build succeeds here; the version is only compared once the start reaches the
            // database.
            var failure = await Assert.ThrowsAsync<InvalidOperationException>(() => app.StartAsync());
            Assert.Contains("newer than this server", failure.Message);
            await app.DisposeAsync();
        }
        finally
        {
            cluster.DropDatabase(database);
        }
    }

    /// <summary>
    /// A plain Fact: the three refusals come from Build, before a connection is opened.
    /// </summary>
    [Fact]
    public void A_missing_or_broken_configuration_is_refused_with_a_sentence_that_keeps_secrets()
    {
        var none = Assert.Throws<InvalidOperationException>(() => ServerApp.Build(new Dictionary<string, string?> { ["KEEPSHOT_DB"] = "" }));
        Assert.Contains("KEEPSHOT_DB", none.Message);
        var broken = Assert.Throws<InvalidOperationException>(() =>
            ServerApp.Build(new Dictionary<string, string?> { ["KEEPSHOT_DB"] = "Host=x;Password=hunter2;Bogus Key=1" }));
        // The unknown key makes the connection string unreadable, and the message about it must
        // not repeat the password standing beside it.
        Assert.DoesNotContain("hunter2", broken.Message);
        // Here the connection string is readable, so the negative permit count is what has to be
        // refused.
        Assert.Throws<InvalidOperationException>(() => ServerApp.Build(new Dictionary<string, string?>
        {
            ["KEEPSHOT_DB"] = "Host=127.0.0.1",
            ["RateLimits:AddressPermits"] = "-1",
        }));
    }
}
