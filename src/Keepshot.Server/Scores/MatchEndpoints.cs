using Keepshot.Server.Accounts;
using Keepshot.Server.Api;
using Keepshot.Server.Contracts;
using Npgsql;

namespace Keepshot.Server.Scores;

/// <summary>Starting a match: a single-use id and the server's own start time, against which scores are checked.</summary>
public static class MatchEndpoints
{
    public static void Map(RouteGroupBuilder signedIn) => signedIn.MapPost("/matches", StartAsync);

    private static async Task<IResult> StartAsync(HttpContext context, NpgsqlDataSource db)
    {
        var player = Authentication.PlayerOf(context);
        var body = await JsonBody.ReadObjectAsync(context);
        int board = (int)Fields.Integer(body, "board", 0, Boards.Count - 1);
        var id = Guid.NewGuid();
        await using var command = db.CreateCommand(
            "INSERT INTO matches (id, player_id, board, started_at) VALUES ($1, $2, $3, clock_timestamp()) RETURNING started_at");
        command.Parameters.Add(new NpgsqlParameter { Value = id });
        command.Parameters.Add(new NpgsqlParameter { Value = player.Id });
        command.Parameters.Add(new NpgsqlParameter { Value = (short)board });
        var startedAt = (DateTime)(await command.ExecuteScalarAsync(context.RequestAborted))!;
        return Results.Json(new MatchStarted(id, startedAt), statusCode: 201);
    }
}
