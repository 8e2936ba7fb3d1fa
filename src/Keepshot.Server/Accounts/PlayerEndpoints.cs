/*
 * Maps the player routes and answers them from the players table. Registration creates an id and a
 * credential, while the other routes rely on the bearer check having put the player in the
 * request.
 */
using Keepshot.Server.Api;
using Keepshot.Server.Contracts;
using Npgsql;

namespace Keepshot.Server.Accounts;

/// <summary>Registration, who am I, and renaming.</summary>
public static class PlayerEndpoints
{
    /// <summary>
    /// The second group must already have RequirePlayer applied, or PlayerOf throws; registration
    /// goes in the open one because a new client has no credential yet.
    /// </summary>
    public static void Map(RouteGroupBuilder open, RouteGroupBuilder signedIn)
    {
        open.MapPost("/players", RegisterAsync);
        signedIn.MapGet("/players/me", (HttpContext context) =>
        {
            var player = Authentication.PlayerOf(context);
            return Results.Ok(new PlayerInfo(player.Id, player.Name));
        });
        signedIn.MapPatch("/players/me", RenameAsync);
    }

    private static async Task<IResult> RegisterAsync(HttpContext context, NpgsqlDataSource db, ILoggerFactory logs)
    {
        var body = await JsonBody.ReadObjectAsync(context);
        // Validation comes before anything is created, and its trimmed, normalized result is what
        // gets stored.
        string name = PlayerName.Validate(Fields.Text(body, "name"));
        var id = Guid.NewGuid();
        string credential = Credential.Create();
        await using var command = db.CreateCommand("INSERT INTO players (id, name, credential_hash) VALUES ($1, $2, $3)");
        command.Parameters.Add(new NpgsqlParameter { Value = id });
        command.Parameters.Add(new NpgsqlParameter { Value = name });
        // Parameters are positional, so they must be added in the order $1, $2, $3.
        command.Parameters.Add(new NpgsqlParameter { Value = Credential.Hash(credential) });
        await command.ExecuteNonQueryAsync(context.RequestAborted);
        logs.CreateLogger("Keepshot.Server.Players").LogInformation("Registered player {PlayerId}", id);
        // This reply is the one chance to hand over the credential, since the table keeps only its
        // hash.
        return Results.Json(new PlayerCreated(id, credential, name), statusCode: 201);
    }

    /// <summary>
    /// The id comes from the credential, not the body, so a player can rename only their own
    /// account.
    /// </summary>
    private static async Task<IResult> RenameAsync(HttpContext context, NpgsqlDataSource db)
    {
        var player = Authentication.PlayerOf(context);
        var body = await JsonBody.ReadObjectAsync(context);
        string name = PlayerName.Validate(Fields.Text(body, "name"));
        await using var command = db.CreateCommand("UPDATE players SET name = $2 WHERE id = $1");
        command.Parameters.Add(new NpgsqlParameter { Value = player.Id });
        command.Parameters.Add(new NpgsqlParameter { Value = name });
        await command.ExecuteNonQueryAsync(context.RequestAborted);
        // Uses the new name, as player still holds the one read before the update.
        return Results.Ok(new PlayerInfo(player.Id, name));
    }
}
