using Keepshot.Server.Accounts;
using Keepshot.Server.Api;
using Keepshot.Server.Contracts;
using Npgsql;

namespace Keepshot.Server.Scores;

/// <summary>
/// Starting a match: a single-use id, the server's own start time, against which scores are checked, and a seed drawn
/// here, so the match cannot be one a player picked for being easy (its replay must start from that seed).
/// </summary>
public static class MatchEndpoints
{
    public static void Map(RouteGroupBuilder signedIn) => signedIn.MapPost("/matches", StartAsync);

    private static async Task<IResult> StartAsync(HttpContext context, NpgsqlDataSource db)
    {
        var player = Authentication.PlayerOf(context);
        var body = await JsonBody.ReadObjectAsync(context);
        int board = (int)Fields.Integer(body, "board", 0, Boards.Count - 1);
        var id = Guid.NewGuid();
        int seed = System.Security.Cryptography.RandomNumberGenerator.GetInt32(int.MaxValue);
        await using var command = db.CreateCommand(
            "INSERT INTO matches (id, player_id, board, started_at, seed) VALUES ($1, $2, $3, clock_timestamp(), $4) RETURNING started_at");
        command.Parameters.Add(new NpgsqlParameter { Value = id });
        command.Parameters.Add(new NpgsqlParameter { Value = player.Id });
        command.Parameters.Add(new NpgsqlParameter { Value = (short)board });
        command.Parameters.Add(new NpgsqlParameter { Value = seed });
        var startedAt = (DateTime)(await command.ExecuteScalarAsync(context.RequestAborted))!;
        return Results.Json(new MatchStarted(id, startedAt, seed), statusCode: 201);
    }
}
