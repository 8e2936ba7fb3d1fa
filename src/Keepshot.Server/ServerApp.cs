/*
 * Builds the web server in one pass and runs it as a process with an exit code. Build reads the
 * settings first, because the addresses, rate limits, database pool and choice of hosted services
 * depend on them; it then registers services, adds middleware and maps routes. RunAsync calls
 * Build and blocks until shutdown, while a caller that needs the real port starts the built app
 * itself and then asks BoundAddress.
 */
using Keepshot.Server.Accounts;
using Keepshot.Server.Api;
using Keepshot.Server.Database;
using Keepshot.Server.Events;
using Keepshot.Server.Page;
using Keepshot.Server.Scores;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Npgsql;

namespace Keepshot.Server;

/// <summary>
/// The online boards and analytics server. It keeps nothing in memory between requests, so any number of
/// instances can share one database behind a load balancer.
/// </summary>
public static class ServerApp
{
    /// <summary>
    /// The configured server, not yet started. <paramref name="settings"/> (for tests and tools) override the
    /// environment and appsettings; "Urls" = "http://127.0.0.1:0" picks a free port, read back with <see cref="BoundAddress"/>.
    /// </summary>
    public static WebApplication Build(IDictionary<string, string?>? settings = null, string[]? args = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = args ?? [],
            ContentRootPath = AppContext.BaseDirectory,
        });
        // Added last, so these values win over the command line too; ServerSettings.From reads the
        // configuration at once, so later additions would be missed.
        if (settings != null) builder.Configuration.AddInMemoryCollection(settings);
        var config = ServerSettings.From(builder.Configuration);

        builder.WebHost.UseUrls(config.Urls);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = ServerSettings.MaxBodyBytes;
        });
        builder.Services.AddSingleton(config);
        // The factory runs when the pool is first requested, and the container disposes the pool
        // with the app.
        builder.Services.AddSingleton(_ => NpgsqlDataSource.Create(config.ConnectionString));
        // Hosted services start in registration order by default, so this one must stay ahead of
        // the replay worker.
        builder.Services.AddHostedService<MigrationService>();
        builder.Services.AddSingleton<ReplayCheckQueue>();
        if (config.ChecksEnabled) builder.Services.AddHostedService<ReplayCheckWorker>();
        builder.Services.AddRateLimiter(options => RateLimits.Configure(options, config));

        var app = builder.Build();
        app.UseJsonErrors();
        // Runs only for error statuses without a body, such as the 404 of an unknown route. It
        // sits outside the rate limiter, so a bodiless rejection from there passes through it as
        // well.
        app.UseStatusCodePages(async status =>
        {
            var (code, detail) = ApiErrors.ForStatus(status.HttpContext.Response.StatusCode);
            await ApiErrors.WriteAsync(status.HttpContext, status.HttpContext.Response.StatusCode, code, detail);
        });
        app.UseRateLimiter();

        app.MapGet("/healthz", () => Results.Ok(new { status = "ok" }));
        app.MapGet("/readyz", async (HttpContext context, NpgsqlDataSource db) =>
        {
            // Cancels when the client leaves or after 2 s; the exception filter below turns only
            // the second case into a 503.
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted);
            timeout.CancelAfter(TimeSpan.FromSeconds(2));
            try
            {
                // Querying this table rather than a bare SELECT 1 makes the check fail while the
                // schema is absent.
                await using var command = db.CreateCommand("SELECT 1 FROM schema_migrations LIMIT 1");
                await command.ExecuteScalarAsync(timeout.Token);
                return Results.Ok(new { status = "ready" });
            }
            catch (Exception e) when (e is OperationCanceledException && !context.RequestAborted.IsCancellationRequested)
            {
                throw new ApiException(503, "database_unavailable", "The database did not answer within 2 s.");
            }
        });
        BoardsPage.Map(app);

        var open = app.MapGroup("/v1");
        // Same prefix as the open group, but RequirePlayer covers only routes mapped through this
        // one.
        var signedIn = app.MapGroup("/v1").RequirePlayer();
        PlayerEndpoints.Map(open, signedIn);
        MatchEndpoints.Map(signedIn);
        ScoreEndpoints.Map(signedIn);
        ReplayEndpoints.Map(signedIn);
        BoardEndpoints.Map(signedIn);
        EventEndpoints.Map(signedIn);
        return app;
    }

    /// <summary>The first address the started server listens on, e.g. "http://127.0.0.1:41234".</summary>
    public static string BoundAddress(WebApplication app) =>
        app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();

    /// <summary>
    /// Returns 0 after a normal shutdown, 1 when running fails and 2 when Build refuses the
    /// configuration: RateLimits:WindowSeconds = "0" gives 2.
    /// </summary>
    public static async Task<int> RunAsync(string[] args)
    {
        WebApplication app;
        try
        {
            app = Build(args: args);
        }
        catch (InvalidOperationException e)
        {
            // Goes to the console because no app, and so no logger, exists yet.
            Console.Error.WriteLine($"keepshot-server: {e.Message}");
            return 2;
        }
        try
        {
            await app.RunAsync();
            return 0;
        }
        catch (Exception e) when (e is NpgsqlException or InvalidOperationException or TimeoutException)
        {
            app.Logger.LogCritical("The server could not start: {Reason}", e.Message);
            return 1;
        }
    }
}
