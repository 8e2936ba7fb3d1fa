using Npgsql;

namespace Keepshot.Server.Database;

/// <summary>
/// Runs the schema steps before the server starts listening. A database that is not up yet is tried again
/// for a while (servers and databases often start together); then the start fails with the reason.
/// </summary>
public sealed class MigrationService(NpgsqlDataSource db, ServerSettings settings, ILogger<MigrationService> log) : IHostedService
{
    public async Task StartAsync(CancellationToken cancel)
    {
        var deadline = DateTime.UtcNow.AddSeconds(settings.StartupTimeoutSeconds);
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                int applied = await Migrator.MigrateAsync(db, log, cancel);
                log.LogInformation("Schema is up to date ({Applied} step(s) applied now)", applied);
                return;
            }
            catch (Exception e) when (Api.ErrorMiddleware.IsDatabaseUnavailable(e)
                                      && DateTime.UtcNow < deadline && !cancel.IsCancellationRequested)
            {
                log.LogWarning("Database not reachable yet (attempt {Attempt}): {Reason}", attempt, e.Message);
                await Task.Delay(TimeSpan.FromMilliseconds(Math.Min(2000, 200 * attempt)), cancel);
            }
        }
    }

    public Task StopAsync(CancellationToken cancel) => Task.CompletedTask;
}
