/*
 * Handles the posting of event batches: the body is read and fully checked first, and only then is
 * a connection opened. A batch with an id first claims that id in event_batches; the events follow
 * in one INSERT, and both become visible with the same commit. If anything fails before that
 * commit, the claim is undone too, so a resend is treated as new.
 */
using Keepshot.Server.Accounts;
using Keepshot.Server.Api;
using Keepshot.Server.Contracts;
using Npgsql;
using NpgsqlTypes;

namespace Keepshot.Server.Events;

/// <summary>
/// Batches of analytics events, stored with the server's receive time. A batch sent with a "batchId" is stored
/// once however often it is sent; a repeat gets the first answer.
/// </summary>
public static class EventEndpoints
{
    public static void Map(RouteGroupBuilder signedIn) => signedIn.MapPost("/events", AcceptAsync);

    private static async Task<IResult> AcceptAsync(HttpContext context, NpgsqlDataSource db)
    {
        var body = await JsonBody.ReadObjectAsync(context);
        var batchId = Fields.OptionalId(body, "batchId");
        var events = EventBatchReader.Read(body);

        var cancel = context.RequestAborted;
        await using var connection = await db.OpenConnectionAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        if (batchId is { } id)
        {
            // The affected row count tells the cases apart: 1 means the id is new, 0 that it is
            // already taken. When two requests with the same id overlap, the later one waits here
            // until the first commits or rolls back.
            await using var claim = new NpgsqlCommand(
                "INSERT INTO event_batches (batch_id, accepted) VALUES ($1, $2) ON CONFLICT DO NOTHING",
                connection, transaction);
            claim.Parameters.Add(new NpgsqlParameter { Value = id });
            claim.Parameters.Add(new NpgsqlParameter { Value = events.Count });
            if (await claim.ExecuteNonQueryAsync(cancel) == 0)
            {
                // The stored count is answered, not the count of the repeat: if 3 events were
                // accepted first, a resend holding 5 still gets 3.
                await using var earlier = new NpgsqlCommand(
                    "SELECT accepted FROM event_batches WHERE batch_id = $1", connection, transaction);
                earlier.Parameters.Add(new NpgsqlParameter { Value = id });
                int accepted = (int)(await earlier.ExecuteScalarAsync(cancel))!;
                // Leaving without a commit is fine here, as this transaction has written nothing.
                return Results.Json(new EventsAccepted(accepted), statusCode: 202);
            }
        }
        // An empty batch skips the insert but still commits its claim, with 0 accepted.
        if (events.Count > 0)
        {
            // unnest zips three arrays of equal length into rows, so up to 500 events need one
            // statement and four parameters. The arrays must keep the same order, as position
            // alone ties a name to its time and parameters.
            await using var insert = new NpgsqlCommand(
                "INSERT INTO events (batch_id, name, client_time, received_at, params) " +
                "SELECT $1, e.name, e.client_time, clock_timestamp(), e.params " +
                "FROM unnest($2, $3, $4) AS e (name, client_time, params)", connection, transaction);
            // The type is given because a DBNull value carries none; a batch without an id stores
            // NULL here.
            insert.Parameters.Add(new NpgsqlParameter { Value = (object?)batchId ?? DBNull.Value, NpgsqlDbType = NpgsqlDbType.Uuid });
            insert.Parameters.Add(new NpgsqlParameter { Value = events.Select(e => e.Name).ToArray(), NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text });
            insert.Parameters.Add(new NpgsqlParameter { Value = events.Select(e => e.ClientTime).ToArray(), NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.TimestampTz });
            insert.Parameters.Add(new NpgsqlParameter { Value = events.Select(e => e.ParamsJson).ToArray(), NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Jsonb });
            await insert.ExecuteNonQueryAsync(cancel);
        }
        await transaction.CommitAsync(cancel);
        return Results.Json(new EventsAccepted(events.Count), statusCode: 202);
    }
}
