/*
 * Serves two read-only routes on the signed-in group and leaves the database work to BoardQueries.
 * Each handler turns the route's board text into an index first, so a bad board ends in an
 * ApiException before a query runs. The own-place route takes the player from the request's
 * authentication, not from a parameter, so a caller sees the surroundings of their own best alone.
 */
using System.Globalization;
using Keepshot.Server.Accounts;
using Keepshot.Server.Api;
using Keepshot.Server.Contracts;
using Npgsql;

namespace Keepshot.Server.Scores;

/// <summary>A board's top entries, and my place on it.</summary>
public static class BoardEndpoints
{
    public const int DefaultLimit = 10;
    public const int MaxLimit = 100;

    public static void Map(RouteGroupBuilder signedIn)
    {
        signedIn.MapGet("/boards/{board}", async (HttpContext context, NpgsqlDataSource db, string board) =>
        {
            int index = BoardOf(board);
            int limit = LimitOf(context.Request.Query["limit"]);
            var entries = await BoardQueries.TopAsync(db, index, limit, context.RequestAborted);
            return Results.Ok(new BoardTop(index, entries));
        });
        signedIn.MapGet("/boards/{board}/me", async (HttpContext context, NpgsqlDataSource db, string board) =>
        {
            int index = BoardOf(board);
            var player = Authentication.PlayerOf(context);
            return Results.Ok(await BoardQueries.PlaceAsync(db, index, player.Id, context.RequestAborted));
        });
    }

    private static int BoardOf(string text)
    {
        if (text.Length == 1 && text[0] is >= '0' and <= '5') return text[0] - '0';
        throw new ApiException(404, "board_not_found", "Boards are numbered 0 to 5 (one to six seats).");
    }

    private static int LimitOf(Microsoft.Extensions.Primitives.StringValues values)
    {
        if (values.Count == 0) return DefaultLimit;
        // NumberStyles.None takes digits only, so "+5", " 5" and an empty value are refused. A
        // limit given twice has Count 2 and is refused too, not read as its first value.
        if (values.Count == 1 && int.TryParse(values[0], NumberStyles.None, CultureInfo.InvariantCulture, out int limit)
            && limit is >= 1 and <= MaxLimit)
            return limit;
        throw new ApiException(422, "invalid_limit", $"\"limit\" must be a whole number from 1 to {MaxLimit}.");
    }
}
