/*
 * Guards a route group with a filter that turns the Authorization header into a Player before the
 * handler runs. The filter stores the player in the request's Items, and handlers fetch it with
 * PlayerOf, which works only behind RequirePlayer.
 */
using Keepshot.Server.Api;
using Npgsql;

namespace Keepshot.Server.Accounts;

/// <summary>The bearer check in front of every account route; the player it finds travels in the request.</summary>
public static class Authentication
{
    private const string ItemKey = "keepshot.player";

    public static RouteGroupBuilder RequirePlayer(this RouteGroupBuilder group) =>
        group.AddEndpointFilter(async (invocation, next) =>
        {
            var context = invocation.HttpContext;
            string? credential = Credential.FromHeader(context.Request.Headers.Authorization);
            // A missing or malformed header skips the database query.
            Player? player = credential is null ? null : await FindAsync(context, credential);
            // Missing, malformed and unknown credentials end in the same answer, which does not
            // tell them apart.
            if (player is null)
            {
                context.Response.Headers.WWWAuthenticate = "Bearer";
                throw new ApiException(401, "unauthorized",
                    "A valid credential is needed: send \"Authorization: Bearer <credential>\" as given at registration.");
            }
            context.Items[ItemKey] = player;
            return await next(invocation);
        });

    /// <summary>
    /// Not an ApiException, because reaching this means a route was mapped outside the guarded
    /// group, not that the client erred.
    /// </summary>
    public static Player PlayerOf(HttpContext context) =>
        context.Items[ItemKey] as Player ?? throw new InvalidOperationException("Route reached without the bearer check.");

    /// <summary>
    /// Searches by hash, the only form stored; null when no row matches.
    /// </summary>
    private static async Task<Player?> FindAsync(HttpContext context, string credential)
    {
        var db = context.RequestServices.GetRequiredService<NpgsqlDataSource>();
        await using var command = db.CreateCommand("SELECT id, name FROM players WHERE credential_hash = $1");
        command.Parameters.Add(new NpgsqlParameter { Value = Credential.Hash(credential) });
        await using var reader = await command.ExecuteReaderAsync(context.RequestAborted);
        return await reader.ReadAsync(context.RequestAborted) ? new Player(reader.GetGuid(0), reader.GetString(1)) : null;
    }
}
