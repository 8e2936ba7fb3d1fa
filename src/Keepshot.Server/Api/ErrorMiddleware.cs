/*
 * Wraps the rest of the request pipeline in one try block and turns what escapes it into an answer
 * written by ApiErrors. The catch clauses are tried from top to bottom, so the specific types and
 * the database test must stay above the general clause. The answering clauses apply only while the
 * response has not started; after that, status and headers are fixed and the exception travels on.
 * IsDatabaseUnavailable is public because MigrationService uses the same test to decide whether to
 * retry at startup.
 */
using Npgsql;

namespace Keepshot.Server.Api;

/// <summary>
/// Turns every failure into a JSON answer: refusals into their 4xx, a database that cannot be reached into 503,
/// and anything else into a logged 500. Nothing is half-stored: each write is one transaction.
/// </summary>
public static class ErrorMiddleware
{
    public static IApplicationBuilder UseJsonErrors(this IApplicationBuilder app)
    {
        var log = app.ApplicationServices.GetRequiredService<ILoggerFactory>().CreateLogger("Keepshot.Server.Errors");
        return app.Use(async (context, next) =>
        {
            try
            {
                await next(context);
            }
            catch (ApiException e) when (!context.Response.HasStarted)
            {
                await ApiErrors.WriteAsync(context, e.Status, e.Code, e.Detail);
            }
            catch (BadHttpRequestException e) when (!context.Response.HasStarted)
            {
                var (code, detail) = ApiErrors.ForStatus(e.StatusCode);
                await ApiErrors.WriteAsync(context, e.StatusCode, code, detail);
            }
            catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
            {
                // The client went away; its transaction was rolled back and it will ask again.
            }
            catch (Exception e) when (!context.Response.HasStarted && IsDatabaseUnavailable(e))
            {
                log.LogWarning("Database unavailable for {Method} {Path}: {Reason}", context.Request.Method, context.Request.Path, e.Message);
                context.Response.Headers.RetryAfter = "5";
                await ApiErrors.WriteAsync(context, 503, "database_unavailable", "The database cannot be reached just now; try again shortly.");
            }
            catch (Exception e) when (!context.Response.HasStarted)
            {
                log.LogError(e, "Unexpected failure in {Method} {Path}", context.Request.Method, context.Request.Path);
                await ApiErrors.WriteAsync(context, 500, "internal", "Something went wrong on the server; nothing was stored.");
            }
        });
    }

    /// <summary>
    /// A PostgresException also is an NpgsqlException, so its arm must come first: a unique
    /// violation (23505) then gives false instead of matching the next arm. Class 08 covers
    /// connection failures, 57P shutdowns and the like, 53300 too many connections. Other exception
    /// types are judged by their inner exception, level by level, until one matches or none is
    /// left.
    /// </summary>
    public static bool IsDatabaseUnavailable(Exception e) => e switch
    {
        PostgresException pg => pg.SqlState.StartsWith("08", StringComparison.Ordinal)
                                || pg.SqlState.StartsWith("57P", StringComparison.Ordinal)
                                || pg.SqlState == "53300",
        NpgsqlException => true,
        TimeoutException => true,
        System.Net.Sockets.SocketException => true,
        _ => e.InnerException is { } inner && IsDatabaseUnavailable(inner),
    };
}
